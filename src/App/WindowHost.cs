using System.Diagnostics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Tour;
using Raylib_cs;

namespace DorvaneTour.App;

/// <summary>The native window: the main loop with input, the world's frame, rendering and window requests.</summary>
internal static class WindowHost
{
    public const string Title = "Dorvane Tour";

    /// <summary>
    /// Runs until the window closes, the world quits or a limit is reached; returns the game seconds run, or
    /// null when no window could be opened.
    /// </summary>
    /// <remarks>With an <paramref name="autoplay"/> source the window's own mouse and keyboard are not read.</remarks>
    public static double? Run(World world, ArtPreparation art, AppOptions options, FrameStats? stats, IInputSource? autoplay = null,
        AheadOfChanges? ahead = null)
    {
        if (!HasDisplay()) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High multisamples into a frame of our own, so the window opens the same for both qualities and a
        // change in the options takes effect at once. Without a choice, ask what renders: a software renderer
        // would pay 2-3 times the work for High.
        var quality = options.Quality ?? GraphicsSettings.Read(world.Settings);
        if (!OpenWindow(WindowSize(world, options), options)) return null;
        stats?.Step("window open");
        // Joins the mixer before the first scene frame; until then the loading screen does not wait for it.
        using var soundCard = options.Mute ? null : SoundCardOutput.OpenInBackground(world.Audio, world.Log);
        if (quality is null)
        {
            var renderer = GlInfo.Renderer();
            quality = GlInfo.IsSoftware(renderer) ? GraphicsQuality.Low : GraphicsQuality.High;
            world.Log.Info($"Graphics quality {quality.Value.ToString().ToLowerInvariant()} for the renderer '{renderer ?? "unknown"}'.");
        }
        if (GraphicsSettings.Read(world.Settings) != quality) GraphicsSettings.Write(world.Settings, quality.Value);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the tour (pause), not to closing the window
        try
        {
            if (options.FullScreen) SetFullScreen(world, true);
            // A gamepad plays the desktop variant beside the keyboard and mouse.
            IInputSource keysAndMouse = new RaylibInput(world.Log);
            world.Input.Source = autoplay ?? (options.Variant == TourVariant.Desktop ? new GamepadInput(keysAndMouse, new RaylibGamepad()) : keysAndMouse);
            if (options.Mute) world.Log.Info("Muted: nothing is sent to the sound card.");
            using (var loading = new LoadingScreen(Scenes.Art.Pictures.FaceNeutral.Sprite))
            {
                ShowLoading(loading, art.Progress, stats);
                var renderer = new SceneRenderer(AssetsFolder(), world.Log) { Quality = quality.Value, LeaveOutHidden = !options.DrawHidden };
                try
                {
                    // While the art is still being made, the shaders' first use is paid behind the loading screen.
                    if (!art.IsDone)
                    {
                        ShowLoading(loading, art.Progress, stats, renderer);
                        stats?.Step("shaders warmed");
                    }
                    while (!art.Wait(10) && !Raylib.WindowShouldClose()) ShowLoading(loading, art.Progress, stats);
                    stats?.Step("art ready");
                    ShowLoading(loading, 1f, stats);
                    var sound = soundCard?.Take();
                    world.EndFrame(); // builds the first scene from the art just made
                    renderer.PrepareScene(world);
                    stats?.Step("first scene built");
                    return Loop(world, options, stats, renderer, sound, autoplay is not null, ahead, art.FirstSceneShown);
                }
                finally
                {
                    renderer.Dispose();
                }
            }
        }
        finally
        {
            world.Input.Source = null;
            WindowEvents.Forget();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The size given on the command line, else the one the player chose last time, else the default.</summary>
    internal static (int Width, int Height) WindowSize(World world, AppOptions options) =>
        options.WindowGiven ? (options.Width, options.Height)
        : WindowSettings.Read(world.Settings, AppOptions.MaxWidth, AppOptions.MaxHeight) ?? (options.Width, options.Height);

    private static bool OpenWindow((int Width, int Height) size, AppOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size.Width, size.Height, Title);
        return Raylib.IsWindowReady();
    }

    private static double Loop(World world, AppOptions options, FrameStats? stats, SceneRenderer renderer, SoundCardOutput? sound, bool showPointer,
        AheadOfChanges? ahead, Action? firstFrameShown = null)
    {
        Action<Platform.Mesh> upload = renderer.Upload;
        long frames = 0;
        var shotNumber = 0;
        var nextShotAt = options.ScreenshotEvery ?? double.PositiveInfinity;
        var last = Stopwatch.GetTimestamp();
        var closing = false;
        long changeFrom = 0; // when the last frame before a scene change was presented
        long changeLoad = 0; // how long the end of that frame took: the old scene's teardown and the new one's build
        var changeProbe = default(RuntimeProbe);
        using var passes = options.PassCosts ? PassCosts.Create(FrameStats.WarmUpFrames) : null;
        if (options.PassCosts && passes is null) world.Log.Warning("This renderer cannot count fragment shader runs: no pass costs.");
        // The passes count the frame's fragments between them (one count at a time).
        using var fragments = stats is null || passes is not null ? null : FragmentCounter.Create();
        renderer.Passes = passes;
        using var multisample = MultisampleTarget.Create();
        stats?.SceneLoaded(world.Scenes.Active?.Path);
        if (multisample is null) world.Log.Warning("This renderer cannot multisample a frame of our own: edges stay hard at high quality.");
        while (true)
        {
            // A close from the window still gets one last frame, so --screenshot has something to save.
            if (!closing && Raylib.WindowShouldClose()) closing = true;
            // F11 is read by the scenes' FullScreenKey, which asks through the window requests below.
            world.Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
            world.Screen.Height = Math.Max(1, Raylib.GetRenderHeight());

            var now = Stopwatch.GetTimestamp();
            var dt = options.Step ?? (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;

            // The options may have switched the quality: light and distance follow at once.
            if (GraphicsSettings.Read(world.Settings) is { } quality && quality != renderer.Quality) renderer.Quality = quality;

            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Update(dt);
            var t1 = Stopwatch.GetTimestamp();
            var uploads = renderer.MeshUploads;
            var pictures = renderer.PictureUploads;

            frames++;
            var done = closing || TourApp.Done(world, options, frames);
            Raylib.BeginDrawing();
            fragments?.Begin();
            passes?.BeginFrame(world.Screen.Width * world.Screen.Height, DrawPass.Clear);
            var smooth = renderer.Quality == GraphicsQuality.High && multisample is not null
                && multisample.Begin(world.Screen.Width, world.Screen.Height);
            HeadsetView.Draw(renderer, world);
            passes?.Begin(DrawPass.Resolve);
            if (smooth) multisample!.Resolve();
            passes?.Begin(DrawPass.Present);
            // The autoplay's pointer is not the system's cursor; draw it so screenshots show where it points.
            if (showPointer) DrawPointer(world.Input.PointerPosition, world.Input.GetMouseButton(Platform.MouseButton.Left));
            if (stats is not null && passes is null)
            {
                Rlgl.DrawRenderBatchActive();
                stats.AddWork(renderer.Triangles, fragments?.End(), world.Screen.Width * world.Screen.Height, renderer.MeshBytes, renderer.PiecesLeftOut);
            }
            if (world.Time.UnscaledTime >= nextShotAt - 1e-9)
            {
                while (world.Time.UnscaledTime >= nextShotAt - 1e-9) nextShotAt += options.ScreenshotEvery!.Value;
                Save(world, AppOptions.NumberedShot(options.Screenshot, ++shotNumber));
            }
            if (done && options.Screenshot is not null) Save(world, options.Screenshot);
            Raylib.EndDrawing();
            if (frames == 1) firstFrameShown?.Invoke();
            if (passes is not null) stats?.AddWork(renderer.Triangles, passes.EndFrame(), world.Screen.Width * world.Screen.Height, renderer.MeshBytes, renderer.PiecesLeftOut);
            var t2 = Stopwatch.GetTimestamp();
            if (stats is not null)
            {
                stats.Presented(loading: false);
                if (changeFrom != 0)
                    stats.SceneChange(world.Scenes.Active?.Path, new SceneGap(t2 - changeFrom, changeLoad, world.Scenes.LastLoadTimes, t1 - t0,
                        t2 - t1, renderer.MeshUploads - uploads, changeProbe, RuntimeProbe.Take(), renderer.PictureUploads - pictures));
                changeFrom = world.Scenes.IsLoadPending ? t2 : 0;
                if (changeFrom != 0) changeProbe = RuntimeProbe.Take();
            }

            var loads = world.Scenes.IsLoadPending;
            world.EndFrame();
            if (loads) renderer.PrepareScene(world);
            sound?.Pump();
            ahead?.AfterFrame(upload);
            var t3 = Stopwatch.GetTimestamp();
            if (changeFrom == t2) changeLoad = t3 - t2;
            stats?.Add(t1 - t0 + (t3 - t2), t2 - t1, GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (loads) stats?.SceneLoaded(world.Scenes.Active?.Path);

            CarryOutWindowRequests(world);
            if (done) break;
        }
        stats?.Finish();
        if (stats is not null && passes is not null) stats.PassCosts = passes.Report();
        return world.Time.UnscaledTime;
    }

    private static void ShowLoading(LoadingScreen loading, float progress, FrameStats? stats, SceneRenderer? warmUp = null)
    {
        Raylib.BeginDrawing();
        if (warmUp is not null) ShaderWarmUp.Draw(warmUp, ShaderWarmUp.Scene());
        loading.Draw(progress); // clears what the warm-up drew
        Raylib.EndDrawing();
        stats?.Presented(loading: true);
    }

    private static void DrawPointer(System.Numerics.Vector2 p, bool pressed)
    {
        var tip = new System.Numerics.Vector2(p.X, p.Y);
        var left = tip + new System.Numerics.Vector2(0f, 26f);
        var right = tip + new System.Numerics.Vector2(18f, 19f);
        Raylib.DrawTriangle(tip, left, right, pressed ? new Color(255, 200, 40, 255) : Color.White);
        Raylib.DrawTriangleLines(tip, left, right, Color.Black);
    }

    /// <summary>Saves the finished frame (before it is presented) as a PNG, as the window shows it.</summary>
    private static void Save(World world, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) world.Log.Info($"Saved a screenshot to '{path}'.");
            else world.Log.Error($"Could not save a screenshot to '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void CarryOutWindowRequests(World world)
    {
        var (size, fullScreen) = world.App.TakeWindowRequests();
        if (fullScreen is { } fs && fs != world.App.IsFullScreen) SetFullScreen(world, fs);
        if (size is { } s && !world.App.IsFullScreen)
        {
            Raylib.SetWindowSize(s.Width, s.Height);
            WindowSettings.Write(world.Settings, s.Width, s.Height);
        }
    }

    private static (int Width, int Height) _windowed = (AppOptions.DefaultWidth, AppOptions.DefaultHeight);

    private static void SetFullScreen(World world, bool on)
    {
        if (on == Raylib.IsWindowFullscreen()) { world.App.IsFullScreen = on; return; }
        if (on)
        {
            // Full screen at the monitor's own size rather than switching its video mode.
            _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }
        world.App.IsFullScreen = Raylib.IsWindowFullscreen();
        world.Log.Info(world.App.IsFullScreen ? "Full screen." : $"Windowed at {_windowed.Width}x{_windowed.Height}.");
    }

    /// <summary>
    /// Whether a window can be opened at all: raylib crashes rather than failing when it has no display, so
    /// on Linux look for one first (a Wayland socket name, or an X display whose local socket exists).
    /// </summary>
    internal static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        if (!display.StartsWith(':')) return true; // a remote display: let the window system decide
        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    /// <summary>The assets folder copied beside the executable, else the repository's (when run from a checkout).</summary>
    internal static string AssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
