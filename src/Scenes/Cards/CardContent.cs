/*
 * Holds the words and pictures of the tour's card screens in fixed lists, built once when the
 * static class is initialised, and picks the set that belongs to a screen. A caller passes a build
 * index to At, which wraps the matching lists in a new CardScreenContent. Index 0 alone gets a
 * deck as well as facts; 1, negative numbers and anything above 8 give null, which the caller must
 * handle. The lists themselves are shared between calls, not copied. Titles are plain, while texts
 * carry colour tags put in by Key, so whatever draws Text must understand that markup.
 */
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Cards;

/// <summary>One card: a title, a short text (rich-text markup) and a picture.</summary>
public sealed record Card(string Title, string Text, Picture Picture);

/// <summary>
/// What a card screen shows: its heading, the fact cards a key shuffles and, on the start menu's screen, the
/// deck paged with Forward and Back (entry 0 shown first).
/// </summary>
public sealed record CardScreenContent(string Heading, IReadOnlyList<Card> Facts, IReadOnlyList<Card>? Deck = null);

/// <summary>
/// The slideshow's cards: the tour's places and what the guide tells about each, by the build index of the
/// screen that shows them.
/// </summary>
public static class CardContent
{
    /// <summary>
    /// Opening half of the highlight, with the colour as red, green and blue in hex. Only Key uses
    /// it, so changing the value here recolours the marked terms on all cards at once. It must stay
    /// paired with End.
    /// </summary>
    private const string Gold = "<color=#9A5B12>";
    /// <summary>
    /// Closes the tag opened by Gold; without it the colour would have no end mark and the rest of
    /// the sentence would belong to the highlight too.
    /// </summary>
    private const string End = "</color>";

    /// <summary>
    /// Wraps a term in the colour tags by plain concatenation, keeping its spelling and case and
    /// escaping nothing, so pass words without markup. The tags count towards the string's length:
    /// Key("zinc") is 15 + 4 + 8 = 27 characters for 4 visible ones, which matters to code that
    /// measures or cuts Text. Because this is a method call, the card texts are built at run time
    /// and cannot be constants.
    /// </summary>
    private static string Key(string term) => Gold + term + End;

    /// <summary>The start menu's deck: a cover, then one page for each of the seven places.</summary>
    public static readonly IReadOnlyList<Card> Places =
    [
        new("The Dorvane Tour", $"Seven places in the valley, each with its own story. Page with {Key("Forward")} and {Key("Back")}, or the arrow keys.",
            Pictures.FaceNeutral),
        new("1  Wrenmoor House", $"Dorvane's home, where the trail begins: a {Key("green building")} and the headquarters of the Wrenmoor Nature Centre.",
            Pictures.HomeHouse),
        new("2  The Trailhead", $"Shiny pieces of {Key("zinc")} still lie on the ground near the old Callory Zinc Company.",
            Pictures.TrailZincPlant),
        new("3  The Broken Bridge", $"Stone piers of the {Key("Quill Line")}, a railway bridge built in 1868 and later abandoned.",
            Pictures.Pic1),
        new("4  Transportation", $"For more than 150 years {Key("railways")}, {Key("canals")} and the river carried goods through this valley.",
            Pictures.CorridorTracks),
        new("5  The Zinc Plant", $"The Callory zinc plant and {Key("Callorton")}, the town the company built for its workers.",
            Pictures.TownPlant),
        new("6  Acid Rain", $"The plant's smoke turned the rain into {Key("acid rain")}, and the forest above the valley died.",
            Pictures.AcidRainClouds),
        new("7  The Ending", $"{Key("Kettleback Mountain")}, slowly turning green again after the smelting stopped.",
            Pictures.RecoveryPlanting),
    ];

    /// <summary>The start menu's fact cards: a fun fact from across the tour.</summary>
    public static readonly IReadOnlyList<Card> DidYouKnow =
    [
        new("Heat from the earth", $"Wrenmoor House has solar panels, insulation and {Key("geothermal heating")}: its heat comes from the earth itself.",
            Pictures.HomeGreenBuilding),
        new("A bumpy first crossing", $"On {Key("May 4, 1869")} the first train over the Quill Line bridge jumped the track halfway over!",
            Pictures.Pic1),
        new("Pulled by mules", $"Before the railroads, {Key("mules")} pulled long, flat boats full of coal along the canals.",
            Pictures.CorridorCanalBoat),
        new("A town's first", $"Callorton built the first {Key("public bathhouse")} in the area.",
            Pictures.TownBathhouse),
        new("Seeds from the sky", $"To re-green Kettleback Mountain's steep upper slopes, {Key("planes")} dropped the seeds from the air.",
            Pictures.RecoverySeedPlane),
    ];

    /// <summary>
    /// Reached only through At(2), which matches page 2 of Places. Static fields are initialised
    /// from top to bottom, so a list that took cards from one declared further down would find null
    /// there; each list here builds its own cards instead. In the third card Key is called once for
    /// each metal, which leaves the comma and the "and" between them uncoloured.
    /// </summary>
    private static readonly IReadOnlyList<Card> Trailhead =
    [
        new("A shiny rock", $"{Key("Zinc")} is a metal found in nature, and pieces of it lie on the ground at the trailhead.",
            Pictures.ZincPieces),
        new("Left by people", $"Most zinc in the environment gets there through {Key("human activity")}, like mining and smelting ore to get metal.",
            Pictures.TrailZincPlant),
        new("Zinc, lead and cadmium", $"Smelting releases {Key("zinc")}, {Key("lead")} and {Key("cadmium")}. Steel making and even car tyres add some too.",
            Pictures.TownFurnaces),
        new("The company nearby", $"The pieces come from the {Key("Callory Zinc Company")}, which turned zinc into batteries, paint and more.",
            Pictures.TownPlant),
    ];

    /// <summary>
    /// Returned for index 3. The cards are written in order of time: built in 1868, first crossing
    /// in 1869, second train, then abandonment. The 1868 date also stands on page 3 of Places and
    /// the crossing of May 4, 1869 in DidYouKnow, so a correction has to be made in both places.
    /// Pic1 and SignPhoto each appear twice, so a picture does not identify a card.
    /// </summary>
    private static readonly IReadOnlyList<Card> Bridge =
    [
        new("The Quill Line", $"The bridge was built in {Key("1868")} for the Quillow Valley Railroad, or the Quill Line for short.",
            Pictures.SignPhoto),
        new("Zinc and coal", $"The railroad's trains carried {Key("zinc")} and {Key("coal")} along the valley.",
            Pictures.Pic1),
        new("May 4, 1869", $"The first train across was full of railroad officials and town leaders. Halfway over, it {Key("jumped the track")}!",
            Pictures.Pic1),
        new("Second time lucky", $"A {Key("second train")} tried again, and made it safely across.",
            Pictures.Pic2),
        new("Only the piers", $"Later the railroad moved its line. The bridge was {Key("abandoned")} and most of it was removed.",
            Pictures.SignPhoto),
    ];

    /// <summary>
    /// Returned for index 4. The span of 150 years is repeated on page 4 of Places, and the mules
    /// and flat boats in DidYouKnow, as separate strings that must be kept in step by hand. "Mules"
    /// is passed with its capital because it opens the sentence and Key leaves case alone.
    /// </summary>
    private static readonly IReadOnlyList<Card> Corridor =
    [
        new("A busy valley", $"For over 150 years, companies and visitors passed along this {Key("transport corridor")}.",
            Pictures.CorridorTracks),
        new("Tracks of their own", $"Each railroad company had its very own set of {Key("tracks")}!",
            Pictures.CorridorTracks),
        new("Before the railroads", $"The {Key("river")} and the {Key("canals")} carried goods on long, flat boats.",
            Pictures.CorridorCanalBoat),
        new("Coal from the hills", $"{Key("Mules")} pulled the boats, bringing coal down from the mountains to the factories and cities beyond.",
            Pictures.CorridorLock),
    ];

    /// <summary>
    /// Returned for index 5. The dates depend on each other: opening in 1889 and closing in 1989
    /// make the "whole century" of the last card, and the first Mountain card gives 1989 again for
    /// the end of smelting. Change one and the others need checking. The bathhouse sentence is also
    /// written out in DidYouKnow.
    /// </summary>
    private static readonly IReadOnlyList<Card> Plant =
    [
        new("1889", $"The {Key("Callory Zinc Company")} opened its plant, once one of the biggest zinc plants in the land.",
            Pictures.TownPlant),
        new("Metal and powder", $"The plant made {Key("zinc metal")} and {Key("zinc oxide")}, a white powder, from ore brought by rail from the hills.",
            Pictures.TownFurnaces),
        new("Tyres, paint and brass", $"Other companies used the plant's zinc in car {Key("tyres")}, {Key("paint")} and {Key("brass")}.",
            Pictures.TownFurnaces),
        new("A company town", $"The company built a whole town, {Key("Callorton")}, with a hospital, schools, a library, a fire station, parks and stores.",
            Pictures.TownStreet),
        new("A town's bathhouse", $"Callorton built the first {Key("public bathhouse")} in the area.",
            Pictures.TownBathhouse),
        new("A century of work", $"For a whole century the plant gave thousands of people jobs, until it {Key("closed in 1989")}.",
            Pictures.TownPlant),
    ];

    /// <summary>
    /// Returned for index 6. The cards follow cause to effect, from the gas and the metals to the
    /// soil and then the forest. The three metals are the same ones named in the Trailhead list, so
    /// the two should agree.
    /// </summary>
    private static readonly IReadOnlyList<Card> AcidRain =
    [
        new("Sulfur dioxide", $"Getting zinc out of its ore made a gas, {Key("sulfur dioxide")}, that turned the rain into acid rain.",
            Pictures.AcidRainClouds),
        new("Heavy metals", $"The plant also gave off {Key("zinc")}, {Key("lead")} and {Key("cadmium")}, which got into the water and the air.",
            Pictures.TownPlant),
        new("Washed-out soil", $"{Key("Acid rain")} washed the nutrients out of the soil.",
            Pictures.RecoverySoil),
        new("A dying forest", $"Plants {Key("withered")}, and then the animals left, as their food disappeared as well.",
            Pictures.BareForest),
    ];

    /// <summary>
    /// Returned for index 7, the last one that has a page in Places. It picks up where Plant ends,
    /// with the 1989 closure, and its card on seeds dropped by plane tells the same fact as the
    /// last card of DidYouKnow in other words.
    /// </summary>
    private static readonly IReadOnlyList<Card> Mountain =
    [
        new("1989", $"The {Key("smelting")} finally stopped, but the damage had already been done.",
            Pictures.RecoveryScientists),
        new("A moonscape", $"{Key("Kettleback Mountain")} turned bare and grey. Its ground was so toxic that not even fungi could live in it.",
            Pictures.RecoveryMoonscape),
        new("Re-greening", $"People planted tough {Key("grasses")} to revegetate the land, and they keep growing and spreading.",
            Pictures.RecoveryPlanting),
        new("Seeds by plane", $"On the steep upper slopes, {Key("planes")} dropped the seeds from the air!",
            Pictures.RecoverySeedPlane),
        new("New neighbours", $"Rare species live here again, like the {Key("duskcrest warbler")} and the {Key("glimmerbell")} flower.",
            Pictures.RecoveryWarbler),
    ];

    /// <summary>
    /// Returned for index 8, which has no page in the deck, since Places stops at 7. The last card
    /// quotes the menu choice "Start the tour" as plain text; nothing links it to the menu, so
    /// renaming that entry means editing this card too. The moonscape card retells the story of the
    /// Mountain list and shares its picture.
    /// </summary>
    private static readonly IReadOnlyList<Card> DorvanesStory =
    [
        new("Dorvane's home", $"Wrenmoor House first opened its doors in {Key("2009")}. The nature centre there runs field trips with schools.",
            Pictures.HomeHouse),
        new("Watching the boats", $"Dorvane's {Key("ancestors")} loved watching the boats glide along the canals.",
            Pictures.CorridorCanalBoat),
        new("Leaving home", $"When the mountain became a moonscape, Dorvane's {Key("grandparents")} had to leave their home.",
            Pictures.RecoveryMoonscape),
        new("Back again", $"Dorvane and its {Key("parents")} moved back recently, now that the mountain is healing.",
            Pictures.RecoveryWarbler),
        new("Thank you!", $"Thanks for watching. Choose {Key("Start the tour")} in the menu to walk the whole trail with Dorvane.",
            Pictures.FaceNeutral),
    ];

    /// <summary>The content of the card screen at a build index; null where no card screen stands.</summary>
    public static CardScreenContent? At(int buildIndex) => buildIndex switch
    {
        0 => new("Welcome to the valley", DidYouKnow, Places),
        2 => new("The Trailhead", Trailhead),
        3 => new("The Broken Bridge", Bridge),
        4 => new("Transportation", Corridor),
        5 => new("The Zinc Plant", Plant),
        6 => new("Acid Rain", AcidRain),
        7 => new("The Ending", Mountain),
        8 => new("Dorvane's story", DorvanesStory),
        _ => null,
    };
}
