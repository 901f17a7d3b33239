using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>
/// In the headset a sign's card opens in the world, among the panels that float around the head: the scene's
/// prompts and the task hint must not lie over it.
/// </summary>
public sealed class HeadsetPromptTests
{
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void While_a_sign_is_open_the_hint_and_the_prompts_keep_quiet_and_come_back_after(string path)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, TourVariant.Headset);
        var quiet = scene.PromptHosts.Append(scene.Rig.Hint).ToList();
        static bool Shown(SceneObject o) => o.ActiveInHierarchy && OpacityGroup.AlphaAt(o) > 0f;
        foreach (var sign in scene.Signs)
        {
            // The hint as the scene shows it once the guide is silent and nothing else holds it back.
            scene.Rig.Hint.SetActive(true);
            tour.T.Frames(2);
            var before = quiet.Where(Shown).ToList();
            Assert.NotEmpty(before);
            sign.Owner.SetActive(true); // scene 1 shows its sign with the story's end; a hidden one does not open
            sign.Open();
            tour.T.Frames(3);
            Assert.True(scene.Reading);
            Assert.All(quiet, o => Assert.False(Shown(o), o.Name + " is shown over the open sign"));
            Assert.All(quiet, o => Assert.False(OpacityGroup.InteractableAt(o), o.Name + " can be pressed through the open sign"));
            sign.Close();
            tour.T.Frames(3);
            Assert.All(before, o => Assert.True(Shown(o), o.Name + " did not come back"));
        }
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Scene_1s_stage_prompts_stand_clear_of_the_panels_shown_with_them()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene1, TourVariant.Headset);
        tour.T.Frames(5);
        var camera = scene.Rig.View;
        var others = new[] { scene.Rig.Checklist, scene.Rig.Subtitles.Background, scene.Rig.Hint, scene.TextBubble1 };
        var host = tour.World.Find("Tutorial Prompts")!;
        var prompts = host.GetComponentsInChildren<Image>(includeInactive: true)
            .Select(i => i.Owner).Where(o => o.Find("Text") is not null).ToList();
        Assert.Equal(4 + 3, prompts.Count);

        // Each measured as if shown, with everything that may be up beside it.
        var shown = others.Concat(prompts).SelectMany(o => new[] { o, o.Parent! }).Where(o => !o.ActiveSelf).Distinct().ToList();
        foreach (var o in shown) o.SetActive(true);
        var problems = new List<string>();
        foreach (var prompt in prompts)
        {
            var at = ScreenRects.Of(tour.World, prompt, camera);
            Assert.NotNull(at);
            foreach (var other in others)
                if (ScreenRects.Of(tour.World, other, camera) is { } r && ScreenRects.Shared(at.Value, r) is { } shared)
                    problems.Add($"'{prompt.Name}' {at} lies over '{other.Name}' {r} by {shared.Width:0} x {shared.Height:0} px");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The aim and click prompts follow the head lazily, so where they hang depends on the way the head came
    /// round to the guide: from either side, near or far, level or looking up or down, with the guide anywhere
    /// in the view, the prompt leaves the guide and its "AIM" bubble clear.
    /// </summary>
    [Fact]
    public void Scene_1s_aim_prompt_leaves_the_guide_and_its_bubble_clear_however_the_head_turns_to_it()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene1, TourVariant.Headset);
        var headset = (SimulatedHeadset)tour.World.XR.Device!;
        var aim = tour.World.Find("Aim Canvas")!;
        var guideHeading = MathX.Heading(scene.Place.Guide1Spot - scene.Place.PlayerSpot);
        var rigHeading = MathX.Heading(scene.Rig.View.Transform.Parent!.Rotation);
        aim.SetActive(true);
        scene.TextBubble1.SetActive(true);
        var problems = new List<string>();
        foreach (var from in new[] { -120f, -60f, -30f, 30f, 60f, 120f })
            foreach (var off in new[] { -25f, -15f, -5f, 0f, 5f, 15f, 25f })
                foreach (var pitch in new[] { -20f, 0f, 20f })
                {
                    headset.LookAt(guideHeading - rigHeading + from, pitch);
                    tour.T.RunFor(3);
                    // Turned over a second, as a hand on the mouse turns it.
                    for (var i = 1; i <= 30; i++)
                    {
                        headset.LookAt(guideHeading - rigHeading + from + (off - from) * i / 30f, pitch);
                        tour.T.Frames(1);
                    }
                    tour.T.RunFor(2);
                    var camera = scene.Rig.View;
                    if (ScreenRects.Of(tour.World, aim, camera) is not { } a) continue;
                    var guideParts = new List<(string, InterfaceRect?)>
                    {
                        ("figure", DorvaneTour.Scenes.Ui.ScreenBoxes.OfCollider(scene.Figure1.Collider, camera)),
                        ("bubble", ScreenRects.Of(tour.World, scene.TextBubble1, camera)),
                    };
                    foreach (var (name, box) in guideParts)
                        if (box is { } b && ScreenRects.Shared(a, b) is { } shared)
                            problems.Add($"from {from}, to {off}, pitch {pitch}: the prompt {a} lies over the {name} {b} by {shared.Width:0} x {shared.Height:0} px");
                }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A headset has no keyboard: its sign cards (scene 6 has none). close button and close prompt name no key.</summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_headset_s_sign_cards_name_no_key(string path)
    {
        var (_, scene) = NarratedSceneTests.Load(path, TourVariant.Headset);
        foreach (var card in scene.SignCards)
        {
            var texts = card.GetComponentsInChildren<RichTextLabel>(includeInactive: true).Select(l => l.text)
                .Concat(card.GetComponentsInChildren<PlainLabel>(includeInactive: true).Select(l => l.text)).ToList();
            Assert.Contains(texts, t => t.Contains("Close", StringComparison.Ordinal));
            Assert.All(texts, t => Assert.False(t.Contains("(E)", StringComparison.Ordinal) || t.Contains("<b>E</b>", StringComparison.Ordinal), $"'{t}' names a key"));
        }
    }
}
