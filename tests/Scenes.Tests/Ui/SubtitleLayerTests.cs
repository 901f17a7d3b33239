/*
 * Checks that the subtitle band and the panels leave each other usable. The first class opens each
 * panel in turn and compares positions in the interface draw list, where a later command is
 * painted over an earlier one, and also looks for buttons under the band. The second opens each
 * sign at each subtitle size and compares screen rectangles only. Both force the band on by
 * activating its parents and setting dialogActive, so no narration has to be played.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>A line the guide speaks is drawn over whatever panel the player has open, in both variants.</summary>
public class SubtitleLayerTests
{
    /// <summary>
    /// Collects the names of failing panels and asserts after the last one, so a single run reports
    /// them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void The_subtitle_is_drawn_over_every_panel(string scene, TourVariant variant)
    {
        var tour = new TourWorld(scene, variant);
        var controller = tour.World.Query<NarrationController>()[0];
        // An object shows only if all its parents are active, so the whole chain is switched on.
        for (var o = controller.subsBG; o is not null; o = o.Parent) o.SetActive(true);
        var subtitle = controller.subsBG.GetComponentInChildren<TextElement>()!;
        subtitle.text = "over here!";
        controller.dialogActive = true; // the per-frame subtitle rule shows the band while the guide talks
        if (controller is SubsScene7 last) last.subsActive = true; // there, while its subtitles are on
        tour.T.Frames(1);
        Assert.True(controller.subsBG.ActiveInHierarchy);

        var commands = new List<InterfaceDrawCommand>();
        var hidden = new List<string>();
        var covered = new List<string>();
        var metrics = MonospaceFontMetrics.Default;
        tour.OpenEachPanel(panel =>
        {
            // The headset's speaker icon is the subtitles' own layer, beside the band.
            if (IsUnder(subtitle.Owner, panel) || IsUnder(panel, controller.subsBG.Parent!) || panel.GetComponentInParent<SpeakerIconFollower>() is not null) return;
            InterfaceDrawList.Collect(tour.World, metrics, commands);
            // Compares the subtitle's text with the last rectangle the panel draws. Text at 12 and
            // rectangle at 9 is fine; a rectangle at 15 would cover it. A text index of -1 means
            // the line was not drawn at all, which also counts as hidden.
            var line = commands.FindIndex(c => c.Kind == InterfaceDrawKind.Text && c.Source == subtitle.Owner);
            var cover = commands.FindLastIndex(c => c.Kind == InterfaceDrawKind.Rect && IsUnder(c.Source, panel));
            if (line < 0 || cover > line) hidden.Add(panel.Name);
            // The band over the panel must not hide the panel's own buttons.
            if (controller.subsBG.GetComponent<RectTransform>() is { Canvas.IsOverlay: true } band)
            {
                var b = band.GetScreenRect();
                foreach (var button in panel.GetComponentsInChildren<Button>())
                {
                    var r = button.GetComponent<RectTransform>()!.GetScreenRect();
                    // The rectangles overlap only if they share some width and some height.
                    // Touching edges do not count: a button from 100 to 200 beside a band starting
                    // at 200 gives 200 > 200, which is false.
                    if (Math.Min(r.Max.X, b.Max.X) > Math.Max(r.X, b.X) && Math.Min(r.Max.Y, b.Max.Y) > Math.Max(r.Y, b.Y))
                        covered.Add($"{panel.Name}/{button.Owner.Name}");
                }
            }
        });

        Assert.Empty(hidden);
        Assert.Empty(covered.Distinct());
    }

    /// <summary>
    /// The object itself counts, so a panel that is the band's parent is skipped as well as those
    /// inside it.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }
}

/// <summary>At every subtitle size, a line spoken while a sign is open leaves the sign's Close button in sight.</summary>
public class SubtitleOverSignTests
{
    /// <summary>
    /// Pairs each scene with each subtitle size, so a failure names the exact combination.
    /// </summary>
    public static TheoryData<string, SubtitleTextSize> Rows()
    {
        var data = new TheoryData<string, SubtitleTextSize>();
        foreach (var scene in BuiltScenes.Paths)
            foreach (var size in Enum.GetValues<SubtitleTextSize>()) data.Add(scene, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_two_line_subtitle_leaves_the_signs_close_button_clear(string scene, SubtitleTextSize size)
    {
        var tour = new TourWorld(scene);
        // The settings are written after the scene is built, so each SubtitleStyle is told to
        // apply them again below.
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, (int)size);
        // The speaker's name makes the line longer, and so the band harder to fit.
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SpeakerNameKey, 1);
        foreach (var style in tour.World.Query<DorvaneTour.Scenes.Kit.SubtitleStyle>()) style.Apply();
        var kit = DorvaneTour.Scenes.Kit.NarratedScene.Of(tour.World)!;
        var controller = kit.Narration;
        var covered = new List<string>();
        foreach (var sign in kit.Signs)
        {
            sign.Open();
            for (var o = controller.subsBG; o is not null; o = o.Parent) o.SetActive(true);
            controller.dialogActive = true;
            if (controller is SubsScene7 last) last.subsActive = true;
            controller.SetSubtitle("When you are done looking around, <color=#DEB638>come with me</color> over here!");
            tour.T.Frames(2);
            // Measured only after the frames have run, since the band's place can depend on the
            // text just set.
            var band = controller.subsBG.GetComponent<RectTransform>()!.GetScreenRect();
            // Takes in all the buttons on the sign's panel, not Close alone.
            foreach (var button in sign.panel!.GetComponentsInChildren<Button>())
            {
                var r = button.GetComponent<RectTransform>()!.GetScreenRect();
                if (Math.Min(r.Max.X, band.Max.X) > Math.Max(r.X, band.X) && Math.Min(r.Max.Y, band.Max.Y) > Math.Max(r.Y, band.Y))
                    covered.Add($"{sign.Owner.Name}/{button.Owner.Name} under the band {band}");
            }
            // Ends the pretended talk and closes the sign, so the next one opens from a quiet
            // state.
            controller.dialogActive = false;
            sign.Close();
            tour.T.Frames(1);
        }
        Assert.Empty(covered);
    }
}
