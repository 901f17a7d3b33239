using System.Numerics;
using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;

namespace DorvaneTour.Bench.Interface;

/// <summary>
/// Laying out a subtitle line of the tour's kind (colour and bold tags, a five-blank gap for an icon) that
/// wraps to three lines at the subtitle size: once when the text changes, and every frame after that.
/// </summary>
[MemoryDiagnoser]
public class RichTextLayoutBench
{
    private const string LineA =
        "Hi, I'm <color=#B36C25><b>Dorvane</b></color>! Today we will follow the water of the <color=#DEB638>watershed</color> " +
        "from the hills to the river. <color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> to go on.";
    private const string LineB =
        "Hi, I'm <color=#B36C25><b>Dorvane</b></color>! Today we will follow the water of the <color=#DEB638>watershed</color> " +
        "from the hills to the river. <color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> to go on!";

    private readonly IFontMetrics _metrics = new MonospaceFontMetrics(0.5f, 0.55f, 1.2f);
    private readonly TextLayoutSettings _settings = new(46f, 1100f, 200f, Alignment: TextAlignment.Top);
    private TextLayout _layout = null!;
    private bool _flip;
    private World _world = null!;
    private readonly List<InterfaceDrawCommand> _commands = new();

    [GlobalSetup]
    public void Setup()
    {
        _layout = new TextLayout();
        _layout.Update(LineA, true, _settings, _metrics);
        if (_layout.LineCount != 3) throw new InvalidOperationException($"expected three lines, got {_layout.LineCount}");

        _world = new World();
        var canvas = _world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var bg = canvas.CreateChild("subsBG");
        bg.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1160, 240), new Vector2(0.5f, 1f)));
        bg.AddComponent<Image>(i => i.colour = new Colour(0, 0, 0, 0.6f));
        var subs = bg.CreateChild("subs");
        subs.AddComponent<RectTransform>(r => r.Stretch(30, 20, 30, 20));
        subs.AddComponent<RichTextLabel>(l => { l.text = LineA; l.fontSize = 46; l.alignment = TextAlignment.Top; });
    }

    /// <summary>The text changed: parse and lay out again.</summary>
    [Benchmark]
    public int ChangedSubtitle()
    {
        _flip = !_flip;
        _layout.Update(_flip ? LineB : LineA, true, _settings, _metrics);
        return _layout.Runs.Count;
    }

    /// <summary>The text is the same as last frame: the cached layout is used.</summary>
    [Benchmark(Baseline = true)]
    public int UnchangedSubtitle()
    {
        _layout.Update(LineA, true, _settings, _metrics);
        return _layout.Runs.Count;
    }

    /// <summary>A whole overlay with the subtitle panel turned into draw commands.</summary>
    [Benchmark]
    public int DrawListOfSubtitlePanel()
    {
        InterfaceDrawList.Collect(_world, _metrics, _commands);
        return _commands.Count;
    }
}
