/*
 * Plays the main menu scene in a headless test world and checks what its buttons, keys and text do
 * in both tour variants. The headset tests share the world in _t: Start loads the menu there and
 * RayClick drives it through the pointer, so Start has to come first. The other tests build a
 * world of their own, and those that use keys send them through Tap. In each case the catalogue is
 * set before the scene is loaded, and the frame is ended and two more are run before the menu is
 * read.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.MainMenu;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.MainMenu;

/// <summary>The headset's main menu on the simulated headset, clicked through the right controller's ray.</summary>
public class MainMenuSceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so settings and the loaded scene
    /// do not carry over between tests.
    /// </summary>
    private readonly TestWorld _t = new();

    /// <summary>
    /// Stores the given settings before the scene loads, so a test can see what loading does to
    /// values that are already there. A null argument leaves that setting untouched.
    /// </summary>
    private MainMenuScene.Built Start(int? subs = null, float? volume = null)
    {
        if (subs is { } s) _t.World.Settings.SetInt(TourSettings.SubsKey, s);
        if (volume is { } v) _t.World.Settings.SetFloat(TourSettings.VolumeKey, v);
        _t.World.XR.Device = new SimulatedHeadset();
        _t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Headset);
        _t.World.Scenes.Load(SceneStrings.ScenesMainMenu);
        _t.World.EndFrame();
        _t.Frames(2);
        return MainMenuScene.Of(_t.World)!;
    }

    /// <summary>Points the ray at the middle of a world control and pulls the trigger.</summary>
    private void RayClick(Component control)
    {
        // The rectangle's centre is in canvas space, so it goes through the canvas matrix to the
        // world and then through the main camera to a pixel. The control must be in the camera's
        // view, because a null screen point makes Value throw.
        var rect = control.GetComponent<RectTransform>()!;
        var canvas = control.Owner.GetComponentInParent<Canvas>()!;
        var centre = Vector3.Transform(new Vector3(rect.GetCanvasRect().Centre, 0f), canvas.CanvasToWorld);
        var pixel = Camera.Main(_t.World)!.WorldToScreenPoint(centre)!.Value;
        _t.Input.Pointer = new Vector2(pixel.X, pixel.Y);
        // The pointer rests on the control for two frames before the button goes down, so the ray
        // has moved there from its last target. The three frames after the tap let the click take
        // effect before the caller asserts.
        _t.Frames(2);
        _t.Input.Tap(MouseButton.Left);
        _t.Frames(3);
    }

    [Fact]
    public void Starting_the_story_by_the_ray_loads_the_headset_scene_1()
    {
        var menu = Start();
        Assert.IsType<XRInterfaceInputModule>(_t.World.Pointer.CurrentInputModule);
        RayClick(menu.Story);
        Assert.Equal(SceneStrings.Scene1, _t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void The_options_put_the_defaults_back_each_time_and_the_toggle_flips_the_stored_choice()
    {
        // Both values are stored before the load, and the two asserts below expect loading the
        // menu to have replaced them with the defaults.
        var menu = Start(subs: 0, volume: 0.2f);
        Assert.Equal(TourSettings.SubsOn, _t.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.DefaultVolume, _t.World.Settings.GetFloat(TourSettings.VolumeKey));

        RayClick(menu.Options);
        Assert.True(menu.OptionsPage.ActiveSelf);
        Assert.Equal("Volume: 50", menu.Settings.VolText.text);
        // The toggle starts from SubsOn, as asserted above, so one click must give SubsOff in the
        // settings and in the label alike.
        RayClick(menu.Settings.SubsToggle);
        Assert.Equal(TourSettings.SubsOff, _t.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.SubtitlesOffLabel, menu.Settings.SubsOption.text);

        RayClick(menu.Back);
        Assert.True(menu.MainPage.ActiveSelf);
    }

    [Fact]
    public void Esc_backs_out_of_the_sound_page_and_the_options_a_page_at_a_time()
    {
        // Found by the monkey: the options page could be left by the ray alone.
        var menu = Start();
        RayClick(menu.Options);
        RayClick(menu.SubtitlesAndSound);
        Assert.True(menu.SoundPage.ActiveSelf);

        _t.Input.Tap(Key.Escape);
        _t.Frames(2);
        Assert.False(menu.SoundPage.ActiveSelf);
        // ActiveInHierarchy asks more than ActiveSelf: the parents of the options page must be
        // showing too, so the page is really back in view.
        Assert.True(menu.OptionsPage.ActiveInHierarchy);

        _t.Input.Tap(Key.Escape);
        _t.Frames(2);
        Assert.True(menu.MainPage.ActiveSelf);
        Assert.False(menu.OptionsPage.ActiveSelf);
        // The second Escape must only go back a page; the menu scene has to stay loaded.
        Assert.Equal(SceneStrings.ScenesMainMenu, _t.World.Scenes.Active?.Path);
    }

    /// <summary>
    /// The two phrases swap places between the cases, so a line that named the controls of both
    /// variants would fail each of them.
    /// </summary>
    [Theory]
    [InlineData(TourVariant.Headset, "ray", "left mouse button and move")]
    [InlineData(TourVariant.Desktop, "left mouse button and move", "ray")] // where the desktop tour ends
    public void The_line_under_the_buttons_tells_the_variants_own_controls(TourVariant variant, string says, string never)
    {
        var t = new TestWorld();
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        t.World.Scenes.Load(SceneStrings.ScenesMainMenu);
        t.World.EndFrame();
        t.Frames(2);
        var how = MainMenuScene.Of(t.World)!.MainPage.Find("How")!.GetComponent<RichTextLabel>()!.text;
        Assert.Contains(says, how);
        Assert.DoesNotContain(never, how);
    }

    /// <summary>
    /// The screen size is set before the load, so the menu is built and laid out for that window
    /// from its first frame.
    /// </summary>
    private static (TestWorld T, MainMenuScene.Built Menu) Desktop(int width = 1280, int height = 720)
    {
        var t = new TestWorld();
        t.World.Screen.Width = width;
        t.World.Screen.Height = height;
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        t.World.Scenes.Load(SceneStrings.ScenesMainMenu);
        t.World.EndFrame();
        t.Frames(2);
        return (t, MainMenuScene.Of(t.World)!);
    }

    /// <summary>The name of the item the page's keyboard focus is on.</summary>
    private static Func<string?> Keys(SceneObject page)
    {
        // The component is looked up once, but the returned function reads Focused afresh at each
        // call, so one call to Keys serves a whole test. It gives null while nothing has the
        // focus.
        var keys = page.GetComponent<DorvaneTour.Scenes.Ui.MenuKeyboard>()!;
        return () => keys.Focused?.Owner.Name;
    }

    /// <summary>Taps each key in turn, a frame or two apart, as a person would.</summary>
    private static void Tap(TestWorld t, params Key[] keys)
    {
        foreach (var key in keys)
        {
            // The frames after each tap keep repeated keys apart, so two Downs in a row count as
            // two moves.
            t.Input.Tap(key);
            t.Frames(2);
        }
    }

    [Fact]
    public void On_the_desktop_the_end_menu_answers_Up_Down_and_Enter_with_a_ring_on_the_focused_button()
    {
        var (t, menu) = Desktop();
        var main = Keys(menu.MainPage);
        Assert.Equal("Story Mode", main());
        var ring = menu.MainPage.Find("Focus")!.GetComponent<RectTransform>()!;
        Assert.True(ring.GetCanvasRect().Contains(menu.Story.GetComponent<RectTransform>()!.GetCanvasRect().Centre), "the ring is round the first button");

        Tap(t, Key.Down, Key.Down);
        Assert.Equal("Options", main());
        Tap(t, Key.Enter);
        Assert.True(menu.OptionsPage.ActiveSelf);

        // The options page: the toggle by Enter, then up round to Back.
        var options = Keys(menu.OptionsPage);
        // The value is read first and only has to differ afterwards, so this step does not depend
        // on which choice the menu starts with.
        var subs = t.World.Settings.GetInt(TourSettings.SubsKey);
        Tap(t, Key.Enter);
        Assert.NotEqual(subs, t.World.Settings.GetInt(TourSettings.SubsKey));
        // The toggle has the focus here, and one Up from it is expected to wrap round to Back.
        Tap(t, Key.Up);
        Assert.Equal("Back", options());
        Tap(t, Key.Enter);
        Assert.True(menu.MainPage.ActiveSelf);
        // Back on the main page the focus is on the button that opened the options.
        Assert.Equal("Options", main());

        // Two Ups undo the two Downs from the start of the test, which puts Enter on Story Mode
        // again.
        Tap(t, Key.Up, Key.Up, Key.Enter);
        Assert.Equal(SceneStrings.Scene1, t.World.Scenes.Active?.Path);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void On_the_desktop_the_end_menu_is_on_the_screen_and_its_text_reads_at_the_window_size(int width, int height)
    {
        var (t, menu) = Desktop(width, height);
        Assert.True(menu.Story.GetComponent<RectTransform>()!.Canvas!.IsOverlay, "the desktop menu is a screen panel");
        var commands = new List<InterfaceDrawCommand>();
        // Collect gathers the interface of the whole world, so the filter keeps only non-empty
        // text that lies under the menu's panel.
        InterfaceDrawList.Collect(t.World, new MonospaceFontMetrics(0.56f, 0.62f), commands);
        var sizes = commands.Where(c => c.Kind == InterfaceDrawKind.Text && c.Length > 0 && LayoutCheck.IsUnder(c.Source, menu.Panel))
            .Select(c => c.FontSize).ToList();
        // An empty list would make Min throw, so it is ruled out first. The limit below grows with
        // the window's height alone: 18 px at 720 and 27 px at 1080.
        Assert.NotEmpty(sizes);
        // The smallest, the line under the buttons, as large as the start menu's at this size.
        Assert.True(sizes.Min() >= 18f * height / 720f, $"the smallest text is {sizes.Min():0.#} px at {width}x{height}");
    }
}
