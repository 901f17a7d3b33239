/*
 * Turns the command line into one options object, or into a one-line problem for the caller to
 * show. Parse walks the arguments once from left to right, and the helpers that read values throw
 * an OptionException, which Parse catches and hands back as text. Rules that span several options
 * wait for Check, which runs after the loop, so the order of the options does not matter to them.
 * Check ends by probing the output paths on disk, so a parse can briefly create a file. The
 * setters are private: once Parse has returned, the object no longer changes.
 */
using System.Globalization;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Tour;

namespace DorvaneTour.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Holds for the desktop only: without --scene, Parse swaps in the headset's main menu when
    /// that variant is chosen.
    /// </summary>
    public const string DefaultScene = Scenes.StartMenu.StartMenuScene.Path;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultStep = 1f / 60f;

    public bool Help { get; private set; }
    public TourVariant Variant { get; private set; } = TourVariant.Desktop;
    /// <summary>
    /// The text as typed: a path, a bare name or a build index. ResolveScene turns it into an
    /// entry; a run that passed Check is known to resolve against the catalogue given to Parse.
    /// </summary>
    public string Scene { get; private set; } = DefaultScene;
    public bool Headless { get; private set; }
    /// <summary>The fixed step, when one was given; headless runs use <see cref="DefaultStep"/> otherwise.</summary>
    public float? Step { get; private set; }
    /// <summary>
    /// Null sets no limit. Zero is accepted here, as Count refuses negatives only, whereas Seconds
    /// must be more than 0.
    /// </summary>
    public long? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public double? ScreenshotEvery { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? LogFile { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The size came from the command line; otherwise the size the player chose last time is used.</summary>
    public bool WindowGiven { get; private set; }
    public bool FullScreen { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>With the stats, each drawing pass's processor time and fragment runs.</summary>
    public bool PassCosts { get; private set; }
    public bool VSync { get; private set; } = true;
    /// <summary>Draw every piece in view, also those found hidden behind others (--draw-hidden).</summary>
    public bool DrawHidden { get; private set; }
    public string? AudioOut { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>
    /// Set by --autoplay and also by --monkey, so it does not prove that the player typed
    /// --autoplay.
    /// </summary>
    public bool Autoplay { get; private set; }
    public bool Stereo { get; private set; }
    /// <summary>
    /// Kept apart from Scene because the text alone cannot tell: someone may type the desktop's
    /// default path together with --variant headset, and that choice must stand.
    /// </summary>
    private bool _sceneGiven;
    /// <summary>The graphics quality asked for; it is kept as the setting. Null: the stored one, else the machine's default.</summary>
    public GraphicsQuality? Quality { get; private set; }
    /// <summary>The seed of the random input that plays before the autoplay takes over (--monkey).</summary>
    public int? MonkeySeed { get; private set; }
    public bool Version { get; private set; }
    public bool ListScenes { get; private set; }
    /// <summary>Start the slideshow for an unattended screen (--slideshow).</summary>
    public bool Slideshow { get; private set; }

    /// <summary>Bounds of the fixed step: below it a float step is no step at all (a run that never ends).</summary>
    public const double MinStep = 1e-4;
    /// <summary>
    /// The shortest interval accepted, itself included: 0.001 passes and 0.0009 is refused.
    /// </summary>
    public const double MinScreenshotEvery = 1e-3;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    /// <summary>
    /// Always gives a usable step. Code that must know whether one was asked for has to look at
    /// Step, where null is kept.
    /// </summary>
    public float FixedStepOrDefault => Step ?? DefaultStep;

    /// <summary>
    /// A plain raw string, not an interpolated one: the sizes, the step and the scene names in it
    /// are copies. Changing a constant above or a case in Parse means changing this text by hand.
    /// The indentation of the closing quotes is stripped from the lines.
    /// </summary>
    public const string Usage = """
        Usage: dorvane-tour [options]

          --help                   show this text and exit
          --version                show the version and exit
          --list-scenes            list every scene string with its build index and whether it is
                                   built or a preview for authors, and exit
          --variant desktop|headset
                                   the variant of the tour (default desktop)
          --scene SCENE            the start scene: its path, bare name or build index (default the
                                   start menu; for the headset "Scenes/Main Menu")
          --headless               no window and no sound card; the world is stepped on the fixed step
                                   as fast as it goes
          --step SECONDS           a fixed frame step (headless default 1/60; in a window, real frame
                                   times unless this is given)
          --frames N               quit after N frames
          --seconds S              quit after S seconds of game time (the frame clock, unscaled)
          --screenshot FILE.png    save the last frame as a PNG
          --screenshot-every S     save a numbered PNG every S seconds of game time, named after
                                   --screenshot's FILE (FILE-0001.png), else dorvane-tour-0001.png
          --settings FILE          the settings file (default $XDG_CONFIG_HOME/dorvane-tour/settings.json)
          --log FILE               append the log to FILE as well as to the console
          --window WxH             the window size in pixels (default 1280x720)
          --fullscreen             start in full screen (F11 toggles it)
          --no-vsync               don't wait for the display's refresh (for measurements)
          --draw-hidden            draw every piece of scenery in view, also those found hidden
                                   behind others (to compare; the picture is the same)
          --stats                  print frame-time and memory figures at exit
          --pass-costs             --stats with each drawing pass's processor time and fragment shader
                                   runs per frame (waits for the renderer after every pass, so frames
                                   run slower)
          --audio-out FILE.wav     write everything the mixer plays to a WAV file
          --mute                   send no sound to the sound card
          --stereo                 headset: draw the two eyes side by side, as a headset's mirror
                                   window shows them
          --autoplay               play the scenes as a visitor would (look, point, click, keys) and
                                   quit at the menu after the last scene (or after explore mode)
          --quality high|low       the graphics quality, kept as the setting (default the stored one,
                                   else low on a software renderer and high otherwise)
          --monkey SEED            random input from the seed (clicks, drags, keys, the wheel; on the
                                   headset also head turns, the grip and the hand switch) for
                                   --seconds S, through the same path as a person's; then the
                                   autoplay finishes the scene. Needs --seconds; checks that no error
                                   is logged and that every menu and panel can be left
          --slideshow              desktop: start the slideshow, the card screens of the tour's places
                                   that move on by themselves every ten seconds, in a loop (at the
                                   start menu, or at --scene if it is one of the loop: index 0, 2 to 8);
                                   with --autoplay, watch the loop once, leave it and quit

        Exit codes: 0 done, 1 no window could be opened (or a font is unusable), 2 a bad command line,
        3 the autoplay was stuck (no progress for 120 s of game time), 4 the run ended before the
        autoplay did, 5 the --log file could not be written, 6 the --audio-out file could not be
        written, 7 both, 8 the --monkey run broke a check (the log says which).
        """;

    /// <summary>Parses the arguments; on a bad value returns null and the one-line problem.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, SceneCatalogue catalogue, out string? problem)
    {
        // Filled as the loop goes and dropped on the first problem, so a caller never sees a
        // half-read set of options.
        var o = new AppOptions();
        problem = null;
        // The header is not the only place that moves i: Value() advances it too, so that a value
        // is not read again as an option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // A following word that starts with two dashes counts as the next option: "--log
                // --mute" reports that --log needs a value instead of logging to a file named
                // --mute. A single dash passes, so "--monkey -5" gives the seed -5 and "--frames
                // -1" gets as far as Count's own message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"{arg} needs a value");
                return args[++i];
            }
            try
            {
                // Names match exactly, case included, and a value must be an argument of its own:
                // "--frames=5" ends in the default case. When an option with a value is repeated,
                // the last one wins.
                switch (arg)
                {
                    case "--help" or "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    case "--list-scenes": o.ListScenes = true; break;
                    case "--monkey":
                        var seed = Value();
                        // A sign and digits only: "1e3", "1,000" and numbers outside the range of
                        // an int are refused, whatever the machine's locale.
                        if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                            throw new OptionException($"--monkey '{seed}' is not a whole number (the seed)");
                        o.MonkeySeed = s;
                        o.Autoplay = true; // the autoplay finishes what the monkey leaves
                        break;
                    case "--variant":
                        var v = Value();
                        o.Variant = v switch
                        {
                            "desktop" => TourVariant.Desktop,
                            "headset" => TourVariant.Headset,
                            _ => throw new OptionException($"unknown variant '{v}' (desktop or headset)"),
                        };
                        break;
                    // Not looked up yet; Check does that once the arguments have been read.
                    case "--scene": o.Scene = Value(); o._sceneGiven = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--step":
                        // Judged as a double against the frame cap first, then as the float that
                        // is stored.
                        var step = PositiveDouble(arg, Value());
                        if (step > FrameTime.MaxFrameTime) throw new OptionException($"--step {step} is longer than the frame cap of 1/3 s");
                        // Checked as the float it becomes: 1e-50 would be a step of 0 and a run that never ends.
                        if ((float)step < MinStep) throw new OptionException($"--step {step} is shorter than {MinStep} s");
                        o.Step = (float)step;
                        break;
                    case "--frames": o.Frames = Count(arg, Value()); break;
                    case "--seconds": o.Seconds = PositiveDouble(arg, Value()); break;
                    // Only the ending is judged here; whether the file can be written is tried in
                    // Check.
                    case "--screenshot": o.Screenshot = PngPath(arg, Value()); break;
                    case "--screenshot-every":
                        var every = PositiveDouble(arg, Value());
                        if (every < MinScreenshotEvery) throw new OptionException($"--screenshot-every {every} is shorter than {MinScreenshotEvery} s");
                        o.ScreenshotEvery = every;
                        break;
                    case "--settings": o.SettingsFile = Value(); break;
                    case "--log": o.LogFile = Value(); break;
                    // WindowGiven is set even when the size equals the default, so "--window
                    // 1280x720" still overrides the size remembered from last time.
                    case "--window": (o.Width, o.Height) = WindowSize(Value()); o.WindowGiven = true; break;
                    case "--fullscreen": o.FullScreen = true; break;
                    case "--stats": o.Stats = true; break;
                    // Switches the stats on as well, since the pass costs are part of them.
                    case "--pass-costs": o.Stats = o.PassCosts = true; break;
                    case "--no-vsync": o.VSync = false; break;
                    case "--draw-hidden": o.DrawHidden = true; break;
                    case "--audio-out":
                        var wav = Value();
                        if (!wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) throw new OptionException($"--audio-out '{wav}' is not a .wav file");
                        o.AudioOut = wav;
                        break;
                    case "--mute": o.Mute = true; break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--stereo": o.Stereo = true; break;
                    case "--slideshow": o.Slideshow = true; break;
                    case "--quality":
                        var q = Value();
                        o.Quality = q switch
                        {
                            "high" => GraphicsQuality.High,
                            "low" => GraphicsQuality.Low,
                            _ => throw new OptionException($"unknown quality '{q}' (high or low)"),
                        };
                        break;
                    // Stray words land here too, as there are no positional arguments: "foo" is
                    // reported as an unknown option.
                    default: throw new OptionException($"unknown option '{arg}'");
                }
            }
            catch (OptionException e)
            {
                // The first bad argument ends the parse, so one problem is reported at a time and
                // the rest are not read.
                problem = e.Message;
                return null;
            }
        }
        // These skip Check, so "--help --scene nowhere" still shows the help and no file is
        // probed. A malformed argument elsewhere on the line has already failed in the loop.
        if (o.Help || o.Version || o.ListScenes) return o;
        // Has to wait for the end of the loop: --variant may come after --scene, or the other way
        // round.
        if (!o._sceneGiven && o.Variant == TourVariant.Headset) o.Scene = Tour.SceneStrings.ScenesMainMenu;

        problem = o.Check(catalogue);
        return problem is null ? o : null;
    }

    /// <summary>
    /// Returns the first broken rule, or null. The order counts: the scene must resolve before the
    /// slideshow rule uses its build index, and the path probes come last because they touch the
    /// disk, so contradictory options are reported before that.
    /// </summary>
    private string? Check(SceneCatalogue catalogue)
    {
        if (ResolveScene(catalogue) is null) return $"unknown scene '{Scene}'";
        if (Stereo && Variant != TourVariant.Headset) return "--stereo needs --variant headset";
        if (Slideshow && Variant != TourVariant.Desktop) return "--slideshow needs the desktop variant";
        if (Slideshow && !Scenes.Cards.Slideshow.InLoop(ResolveScene(catalogue)!.BuildIndex))
            return $"--slideshow starts at a scene of its loop (build index 0 or 2 to 8), not at '{Scene}'";
        if (MonkeySeed is not null && Seconds is null) return "--monkey needs --seconds (how long the random input plays)";
        if (Headless && (Screenshot is not null || ScreenshotEvery is not null)) return "--screenshot needs a window (not --headless)";
        // Probing now makes a bad path stop the start, rather than surface when the file is due to
        // be written.
        foreach (var (option, path) in new[] { ("--screenshot", Screenshot), ("--settings", SettingsFile), ("--log", LogFile), ("--audio-out", AudioOut) })
        {
            if (path is null) continue;
            // The settings store judges its own file (a FIFO would block this probe); it refuses anything odd.
            if (option == "--settings" && FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular)) continue;
            var why = WritableProblem(path);
            if (why is not null) return $"{option} '{path}' is not writable: {why}";
        }
        // Without --screenshot the numbered files go to the current folder, so the first name,
        // dorvane-tour-0001.png, is probed there. With it they land beside that file, whose folder
        // the loop above has already tried.
        if (ScreenshotEvery is not null && Screenshot is null)
        {
            var why = WritableProblem(NumberedShot(null, 1));
            if (why is not null) return $"--screenshot-every cannot write in the current folder: {why}";
        }
        return null;
    }

    /// <summary>The start scene: by path or bare name, else a build index.</summary>
    public SceneEntry? ResolveScene(SceneCatalogue catalogue)
    {
        // Names go first, so a scene whose name is a number would win over the build index. The
        // index takes bare digits only: "7" is looked up, while "-1" or "+7" gives null and
        // becomes an unknown scene.
        var entry = catalogue.Find(Scene);
        if (entry is not null) return entry;
        return int.TryParse(Scene, NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? catalogue.Find(index) : null;
    }

    /// <summary>The numbered file of the n-th periodic screenshot.</summary>
    public static string NumberedShot(string? screenshot, int n)
    {
        // Four digits is a minimum: 12 gives 0012 and 12345 stays whole, so sorting by name holds
        // up to 9999.
        var number = n.ToString("0000", CultureInfo.InvariantCulture);
        if (screenshot is null) return $"dorvane-tour-{number}.png";
        // Empty for a bare file name, and Combine then returns the name alone. For example
        // "out/run.png" with n = 12 gives "run-0012.png" in the folder "out".
        var dir = Path.GetDirectoryName(screenshot) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(screenshot)}-{number}.png");
    }

    /// <summary>Why the file cannot be written, or null: tries to create it (and removes it again if it was new).</summary>
    private static string? WritableProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Asked first because opening a folder as a file fails with a misleading access error.
            if (Directory.Exists(full)) return "it is a folder";
            // Must be read before the open below, which creates a missing file; afterwards a new
            // file could not be told from the player's own, and that one must not be deleted.
            var existed = File.Exists(full);
            // OpenOrCreate does not truncate, so an existing log or settings file keeps its
            // content. The wide sharing lets the probe coexist with another program that has the
            // file open, if that one shares it too.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing folder arrives as a kind of IOException and gets a plainer text; the
            // others keep the system's message.
            return e is DirectoryNotFoundException ? "its folder does not exist" : e.Message;
        }
    }

    /// <summary>
    /// Lets a minus sign through the parse so that "-3" is called negative rather than not a
    /// number. Zero passes; a number too large for a long is reported as not whole.
    /// </summary>
    private static long Count(string option, string text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new OptionException($"{option} '{text}' is not a whole number");
        if (n < 0) throw new OptionException($"{option} {n} is negative");
        return n;
    }

    /// <summary>
    /// Reads a dot as the decimal sign in any locale, so "0.5" and "5e-1" work and "0,5" is
    /// refused. The finite test is needed besides the sign test: NaN is not &lt;= 0 and would slip
    /// past it, and so would infinity.
    /// </summary>
    private static double PositiveDouble(string option, string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new OptionException($"{option} '{text}' is not a number");
        if (v <= 0) throw new OptionException($"{option} {text} must be more than 0");
        return v;
    }

    private static string PngPath(string option, string text)
    {
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OptionException($"{option} '{text}' is not a .png file");
        return text;
    }

    /// <summary>
    /// Takes digits, an x of either case and digits, with no spaces or signs: "1280X720" passes,
    /// "1280 x 720" and "1280x720x2" do not. Both bounds are inclusive, so 64x64 is the smallest
    /// window.
    /// </summary>
    private static (int, int) WindowSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= MaxWidth && h is >= 64 and <= MaxHeight)
            return (w, h);
        throw new OptionException($"--window '{text}' is not a size like 1280x720 (64 to {MaxWidth} wide, 64 to {MaxHeight} high)");
    }

    /// <summary>
    /// Carries a message from the value readers up to Parse, the only place that catches it. Check
    /// runs outside that try, so a rule there must return its text instead of throwing this.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
