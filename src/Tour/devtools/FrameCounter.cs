using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// An on-screen frame counter for developers: a key (F3) shows or hides the frame time and the frames per
/// second, averaged over half a second of real time. It builds its own small overlay in the bottom-left corner
/// that never catches the pointer.
/// </summary>
public sealed class FrameCounter : Component
{
    public const Key DefaultKey = Key.F3;
    public const int SortOrder = 900;

    public Key toggleKey = DefaultKey;

    /// <summary>Real seconds each shown figure is averaged over.</summary>
    public float sampleSeconds = 0.5f;

    private SceneObject _panel = null!;
    private PlainLabel _label = null!;
    private double _elapsed;
    private int _frames;

    public bool Shown => _panel.ActiveSelf;
    public string Text => _label.text;

    /// <summary>The last averaged figures.</summary>
    public float FrameMilliseconds { get; private set; }
    public float FramesPerSecond { get; private set; }

    protected override void OnCreate()
    {
        var canvas = Owner.CreateChild("Frame Counter Canvas");
        canvas.AddComponent<Canvas>(c => c.sortOrder = SortOrder);
        _panel = canvas.CreateChild("Frame Counter");
        _panel.AddComponent<RectTransform>(r => r.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(300f, 56f), new Vector2(0f, 1f)));
        _panel.AddComponent<Image>(i => { i.colour = new Colour(0f, 0f, 0f, 0.6f); i.pointerTarget = false; });
        var text = _panel.CreateChild("Frame Counter Text");
        text.AddComponent<RectTransform>(r => r.Stretch(12f, 8f, 12f, 8f));
        _label = text.AddComponent<PlainLabel>(l =>
        {
            l.text = "";
            l.fontSize = 32f;
            l.alignment = TextAlignment.Left;
            l.wrap = false;
            l.pointerTarget = false;
        });
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(toggleKey)) Toggle();

        _elapsed += Time.UnscaledDeltaTime;
        _frames++;
        if (_elapsed < sampleSeconds) return;
        FrameMilliseconds = (float)(_elapsed * 1000.0 / _frames);
        FramesPerSecond = (float)(_frames / _elapsed);
        _elapsed = 0;
        _frames = 0;
        // The text is made only while it is shown, twice a second: no allocation per frame.
        if (Shown) UpdateText();
    }

    public void Toggle()
    {
        _panel.SetActive(!_panel.ActiveSelf);
        if (Shown) UpdateText();
    }

    // Written into a buffer first: at a steady frame rate the figures read the same and no new string is made.
    private void UpdateText()
    {
        if (FramesPerSecond <= 0f)
        {
            _label.text = "-- ms   -- fps";
            return;
        }
        Span<char> buffer = stackalloc char[64];
        if (!buffer.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{FrameMilliseconds:0.0} ms   {FramesPerSecond:0} fps", out var n))
        {
            _label.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FrameMilliseconds:0.0} ms   {FramesPerSecond:0} fps");
            return;
        }
        if (!buffer[..n].SequenceEqual(_label.text)) _label.text = new string(buffer[..n]);
    }
}
