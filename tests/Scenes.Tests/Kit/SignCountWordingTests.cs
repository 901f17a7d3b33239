using System.Text.RegularExpressions;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// Whatever asks the player to read signs (the task hint at the top and the "Need a hand?" row) names as many
/// signs as the scene has to read: a scene with two must never say "the info sign".
/// </summary>
public class SignCountWordingTests
{
    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void Every_hint_about_signs_names_how_many_there_are(string scene, TourVariant variant)
    {
        var tour = new TourWorld(scene, variant);
        var kit = NarratedScene.Of(tour.World)!;
        var texts = kit.HintTexts.Select(t => ("task hint", t)).ToList();
        var row = tour.World.Query<RichTextLabel>().SingleOrDefault(l => l.Owner.Name == "Info Help");
        // A scene with no sign to read never shows the row.
        if (row is not null && kit.TaskSigns > 0) texts.Add(("Need a hand? row", row.text));

        var wrong = new List<string>();
        foreach (var (where, text) in texts)
        {
            var plain = Regex.Replace(text, "<[^>]*>", "").ToLowerInvariant();
            if (!plain.Contains("info sign")) continue;
            var namesMany = plain.Contains("info signs");
            // With some read, the one left is "the other".
            var fits = plain.Contains("the other info sign") ? kit.TaskSigns >= 2 : kit.TaskSigns switch
            {
                1 => !namesMany,
                2 => plain.Contains("two info signs") || plain.Contains("both info signs"),
                var n => plain.Contains($"{n} info signs"),
            };
            if (!fits) wrong.Add($"{where} \"{plain}\" in a scene with {kit.TaskSigns} signs to read");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
