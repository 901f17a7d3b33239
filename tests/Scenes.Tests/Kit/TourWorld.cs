using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests;

/// <summary>A headless tour: the desktop catalogue in a test world, with clicks where things are drawn.</summary>
internal sealed class TourWorld
{
    public readonly TestWorld T = new();
    public World World => T.World;

    public TourWorld(string scene, TourVariant variant = TourVariant.Desktop)
    {
        // The headset variant is played on the simulated headset, as the App does.
        if (variant == TourVariant.Headset) World.XR.Device = new SimulatedHeadset();
        World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        Assert.True(World.Scenes.Load(scene));
        World.EndFrame();
        T.Frames(2);
    }

    /// <summary>
    /// Shows each hidden interface object in turn (and the hidden ones inside it), hands it to
    /// <paramref name="check"/> while it is open, and hides it again.
    /// </summary>
    public void OpenEachPanel(Action<SceneObject> check)
    {
        // The overlays, and the world canvases that hang below a follower or a sign's stand, hidden until shown.
        var roots = World.Query<Canvas>()
            .Where(c => c.Owner.Parent is null || (!c.IsOverlay && c.Owner.Parent.GetComponent<RectTransform>() is null))
            .Select(c => c.Owner).ToList();
        foreach (var root in roots)
        {
            var shown = new List<SceneObject>();
            for (var o = root; o is not null; o = o.Parent)
                if (!o.ActiveSelf) shown.Add(o);
            foreach (var o in shown) o.SetActive(true);
            // A parentless overlay is a layer rather than a panel: its hidden children are what opens. A canvas
            // shown by a hidden holder (the headset pause menu) opens as a whole.
            if (root.Parent is not null && shown.Count > 0) check(root);
            OpenEach(root, check);
            foreach (var o in shown) o.SetActive(false);
        }
    }

    private static void OpenEach(SceneObject parent, Action<SceneObject> check)
    {
        foreach (var child in parent.Children.ToList())
        {
            if (child.GetComponent<RectTransform>() is null) continue;
            var hidden = !child.ActiveSelf;
            if (hidden)
            {
                child.SetActive(true);
                check(child);
            }
            OpenEach(child, check);
            if (hidden) child.SetActive(false);
        }
    }

    public string? ActiveScene => World.Scenes.Active?.Path;

    public IReadOnlyList<string> Problems =>
        T.Log.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>Clicks at a window pixel through the pointer, as the mouse would, and lets the click land.</summary>
    public void ClickAt(Vector2 pixel)
    {
        T.Input.ClickAt(pixel);
        T.Frames(3);
    }

    /// <summary>Clicks the middle of an interface element's screen rectangle.</summary>
    public void Click(Component element) => ClickAt(element.GetComponent<RectTransform>()!.GetScreenRect().Centre);

    /// <summary>Clicks where a world point is drawn by the main camera.</summary>
    public void ClickWorld(Vector3 point)
    {
        var camera = Camera.Main(World);
        Assert.NotNull(camera);
        var screen = camera.WorldToScreenPoint(point);
        Assert.NotNull(screen);
        ClickAt(new Vector2(screen.Value.X, screen.Value.Y));
    }

    /// <summary>Clicks the centre of an object's box collider.</summary>
    public void ClickCollider(SceneObject o)
    {
        var box = o.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        ClickWorld(o.Transform.TransformPoint(box.center));
    }

    public void Press(Key key)
    {
        T.Input.Tap(key);
        T.Frames(2);
    }
}
