using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;

namespace DorvaneTour.Scenes.Kit;

/// <summary>An information sign's readable panel: a title, a picture with its caption and the text, closed with its button or a key.</summary>
public static class SignPanel
{
    // Tall enough for the text, short enough to end above the subtitle band, which is drawn over it.
    public static readonly Vector2 CardSize = new(1560f, 870f);

    /// <summary>
    /// Makes <paramref name="signObject"/> (a board with a collider) an information sign whose panel, made by the
    /// rig, shows <paramref name="content"/>. While it is open the controls hold back the pause and
    /// <paramref name="opened"/> / <paramref name="closed"/> hold and free the view.
    /// </summary>
    public static InfoSign Make(World world, PlayerRig rig, SceneControls controls, SceneObject signObject, SignContent content,
        Action opened, Action closed, out Button close) =>
        Make(world, rig, controls, signObject, content, opened, closed, out close, out _);

    /// <summary>The same, with the card the panel shows.</summary>
    public static InfoSign Make(World world, PlayerRig rig, SceneControls controls, SceneObject signObject, SignContent content,
        Action opened, Action closed, out Button close, out SceneObject card)
    {
        signObject.AddComponent<ColliderClick>(c => c.hoverScale = 1.04f);
        card = rig.SignCard(world, signObject, CardSize, out var panel);
        Fill(world, card, content, out close, rig.CloseLabel);
        var ring = FocusRing.Create(world, card);
        card.AddComponent<MenuKeyboard>(k => k.marker = ring).items.Add(close);
        panel.SetActive(false);
        var sign = signObject.AddComponent<InfoSign>(s => s.panel = panel);
        sign.onOpened.Add(opened);
        sign.onOpened.Add(controls.SignOpen);
        sign.onClosed.Add(closed);
        sign.onClosed.Add(controls.SignClose);
        close.AddClick(sign.Close);
        return sign;
    }

    /// <summary>Fills the card the rig made for the sign.</summary>
    public static void Fill(World world, SceneObject card, SignContent content, out Button close, string closeLabel = "Close (E)")
    {
        var title = UiKit.Rect(world, "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1460f, 76f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#7A4A16>" + content.Title + "</color>", 60f, TextAlignment.Top, UiColours.DarkText, bold: true);
        var picture = UiKit.Rect(world, "Picture", card, new Vector2(0f, 0f), new Vector2(50f, 130f), new Vector2(600f, 375f), Vector2.Zero);
        UiKit.Fill(picture, Colour.White, content.Picture, pointerTarget: false);
        // Room for a caption of two lines.
        var caption = UiKit.Rect(world, "Caption", card, new Vector2(0f, 0f), new Vector2(50f, 515f), new Vector2(600f, 76f), Vector2.Zero);
        UiKit.Rich(caption, content.Caption, 28f, TextAlignment.Centre, UiColours.DarkText);
        var text = UiKit.Rect(world, "Text", card, new Vector2(1f, 0f), new Vector2(-50f, 130f), new Vector2(810f, 610f), new Vector2(1f, 0f));
        // The key terms' gold is darkened to read on the light card.
        UiKit.Rich(text, content.Text.Replace("#DEB638", "#9A5B12"), 34f, TextAlignment.TopLeft, UiColours.DarkText).lineSpacing = 1.04f;
        // Under the caption, above where the largest subtitle band reaches: a line spoken while the sign is
        // open (the guide's call-back) leaves it in sight.
        close = UiKit.ImageButton(world, "Close Sign", card, closeLabel, new Vector2(0f, 0f), new Vector2(50f + (600f - 320f) / 2f, 620f), new Vector2(320f, 78f), pivot: Vector2.Zero).Button;
    }
}
