using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.MainMenu;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.MainMenu;

/// <summary>The headset's main menu on the simulated headset, clicked through the right controller's ray.</summary>
public class MainMenuSceneTests
{
    private readonly TestWorld _t = new();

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
        var rect = control.GetComponent<RectTransform>()!;
        var canvas = control.Owner.GetComponentInParent<Canvas>()!;
        var centre = Vector3.Transform(new Vector3(rect.GetCanvasRect().Centre, 0f), canvas.CanvasToWorld);
        var pixel = Camera.Main(_t.World)!.WorldToScreenPoint(centre)!.Value;
        _t.Input.Pointer = new Vector2(pixel.X, pixel.Y);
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
        var menu = Start(subs: 0, volume: 0.2f);
        Assert.Equal(TourSettings.SubsOn, _t.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.DefaultVolume, _t.World.Settings.GetFloat(TourSettings.VolumeKey));

        RayClick(menu.Options);
        Assert.True(menu.OptionsPage.ActiveSelf);
        Assert.Equal("Volume: 50", menu.Settings.VolText.text);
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
        Assert.True(menu.OptionsPage.ActiveInHierarchy);

        _t.Input.Tap(Key.Escape);
        _t.Frames(2);
        Assert.True(menu.MainPage.ActiveSelf);
        Assert.False(menu.OptionsPage.ActiveSelf);
        Assert.Equal(SceneStrings.ScenesMainMenu, _t.World.Scenes.Active?.Path);
    }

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
}
