/*
 * Builds a whole scene in the constructor and then replays a recorded lap of mouse input over it.
 * The lap lives in three arrays of equal length, _path, _held and _lookDelta, with _frame as the
 * shared position. Frame feeds one entry to the scripted input, steps the world and wraps at the
 * end of the lap. StartNarration restarts the controller and runs its lead-in through Frame, so it
 * moves the lap on as well. Construction order matters: later parts reuse objects that the
 * controller's setup made, and the world must run a frame before positions are projected to the
 * screen.
 */
using System.Numerics;
using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Bench.Tour;

/// <summary>
/// The busiest scene's logic in one world: scene 7's narration controller with its real wording, a checklist
/// manager with two panels that pop on hover, twenty flat buttons (image, button, popper, sounds) whose labels
/// carry text poppers, the interface sound player, the desktop controls and mouse look on the main camera, the
/// guide and the arrow as colliders in view, and a scripted mouse that sweeps a fixed path over all of them,
/// clicks one button and drags the view a little and back once per lap.
/// </summary>
public sealed class BusyTourScene
{
    public const int Columns = 5;
    public const int Rows = 4;
    public const int ButtonCount = Columns * Rows;

    /// <summary>Frames between two waypoints of the mouse path.</summary>
    private const int FramesPerLeg = 6;

    public readonly TestWorld T = new();
    public readonly SubsScene7 Controller;
    public readonly ChecklistManager Checklist;
    public readonly GameControlManager Controls;
    public readonly FirstPersonCam Look;
    public readonly UIAudioManager Sounds;
    public readonly List<ButtonPopper> Poppers = new();

    /// <summary>
    /// One entry per frame. The lap is 173 frames: 24 waypoints at 6 frames each make 144, the way
    /// to the click 6, press and release 6, the way to empty ground 6, the drag 10 and the final
    /// release 1.
    /// </summary>
    private readonly Vector2[] _path;
    private readonly bool[] _held;
    private readonly float[] _lookDelta;
    /// <summary>
    /// Index of the entry the next Frame call will use. StartNarration does not reset it, so
    /// narration can begin anywhere in the lap.
    /// </summary>
    private int _frame;

    public World World => T.World;

    /// <summary>Frames in one lap of the mouse path.</summary>
    public int LapFrames => _path.Length;

    public BusyTourScene(string assetsRoot)
    {
        var w = T.World;
        // A fixed seed keeps the world's random choices the same from run to run.
        w.Random.Reseed(7);
        w.Settings.SetInt(TourSettings.SubsKey, TourSettings.SubsOn);
        w.Settings.SetFloat(TourSettings.VolumeKey, 0.5f);

        var head = T.Create("Main Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();
        Look = head.AddComponent<FirstPersonCam>();

        var bird = T.Create("Dorvane");
        bird.Transform.Position = new Vector3(-1.5f, 0f, 6f);
        bird.AddComponent<SphereCollider>();
        var arrow = T.Create("Arrow");
        arrow.Transform.Position = new Vector3(1.5f, 0f, 6f);
        arrow.AddComponent<BoxCollider>();

        var hud = T.Create("HUD");
        hud.AddComponent<Canvas>();

        var subsLabel = T.Create("subs", hud);
        subsLabel.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(960, 1000), new Vector2(1200, 100)));
        var subs = subsLabel.AddComponent<RichTextLabel>(l => l.pointerTarget = false);

        Controller = T.Create("Dialog").AddComponent<SubsScene7>(c =>
        {
            // Fills the controller's public fields by exact type, with an object named after the
            // field, so a new field of a listed type needs no change here. Fields of other types
            // give null and keep their own value; those the scene needs are set by hand below.
            foreach (var field in typeof(SubsScene7).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.FieldType switch
                {
                    var t when t == typeof(SceneObject) => T.Create(field.Name),
                    var t when t == typeof(AudioSource) => Source(field.Name, 10),
                    var t when t == typeof(MeshRenderer) => Disabled(T.Create(field.Name).AddComponent<MeshRenderer>()),
                    var t when t == typeof(Canvas) => Disabled(T.Create(field.Name).AddComponent<Canvas>()),
                    _ => null,
                };
                if (value is not null) field.SetValue(c, value);
            }
            c.subs = subs;
            var face = T.Create("Guide face");
            c.dorvaneExpressionController = face.AddComponent<DorvaneExpressionController>(f =>
            {
                f.sprite1Renderer = T.Create("face 1", face).AddComponent<SpriteRenderer>();
                f.sprite2Renderer = T.Create("face 2", face).AddComponent<SpriteRenderer>();
            });
            // The loop above created this icon object, so these lines have to come after it.
            c.dorvaneSpeakerIcon!.SetParent(hud);
            c.dorvaneSpeakerIcon.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(300, 1000), new Vector2(60, 60)));
            c.speakerBounce = c.dorvaneSpeakerIcon.AddComponent<SpeakerBounce>();
            c.LoadNarration(assetsRoot);
        });
        // The fields are looked up by name: renaming one makes GetField return null, and
        // construction fails here instead of leaving the object active.
        foreach (var name in new[] { "pic1", "pic2", "pic3", "pic4", "pic5", "arrowEmoji", "dorvane2", "pauseMenu" })
            ((SceneObject)typeof(SubsScene7).GetField(name)!.GetValue(Controller)!).SetActive(false);

        Sounds = T.Create("UI Audio").AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = Clip("hover", 0.15);
            m.clickSound = Clip("click", 0.1);
        });

        // Order counts: the twenty buttons row by row, the two panels, then the guide and the
        // arrow. The lap visits them in this order, and the click picks its target by index.
        var waypoints = new List<Vector2>();
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                // Centres run from 200 to 920 across and from 120 to 450 down the rows. Buttons of
                // 140 by 70 therefore leave gaps of 40 and do not overlap; button 7 (row 1, column
                // 2) sits at (560, 230).
                var centre = new Vector2(200 + col * 180, 120 + row * 110);
                var button = T.Create($"Button {row * Columns + col}", hud);
                button.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, centre, new Vector2(140, 70)));
                button.AddComponent<Image>(i => i.colour = new Colour(0.2f, 0.4f, 0.6f));
                button.AddComponent<Button>();
                Poppers.Add(button.AddComponent<ButtonPopper>());
                button.AddComponent<UISoundsPlayer>();
                var label = T.Create("Label", button);
                // A margin of 10 leaves the label 120 by 50, reaching 25 from the centre, while
                // the button reaches 35. The waypoint offset of 30 falls between the two, on the
                // rim.
                label.AddComponent<RectTransform>(r => r.Stretch(10, 10, 10, 10));
                label.AddComponent<RichTextLabel>(l => l.text = $"Stop {row * Columns + col + 1}");
                label.AddComponent<TextButtonPopper>();
                // Half the stops are hit on the label, half on the button's rim.
                waypoints.Add(col % 2 == 0 ? centre : centre + new Vector2(0, 30));
            }
        }

        var panels = new List<SceneObject>();
        for (var i = 0; i < 2; i++)
        {
            var centre = new Vector2(1400 + i * 300, 300);
            var panel = T.Create($"Checklist {i}", hud);
            panel.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, centre, new Vector2(260, 200)));
            panel.AddComponent<Image>();
            panel.AddComponent<ChecklistPopOnHover>();
            // The labels are found by path, so each child takes the part after the slash as its
            // name, under this counter.
            var counter = panel.CreateChild("Artifact Counter");
            foreach (var labelPath in new[] { ChecklistPanels.TalkDorvanePath, ChecklistPanels.InfoSignPath, ChecklistPanels.ArrowPath })
                counter.CreateChild(labelPath.Split('/')[1]).AddComponent<RichTextLabel>(l => l.pointerTarget = false);
            panels.Add(panel);
            waypoints.Add(centre);
        }
        Checklist = T.Create("Checklist Manager").AddComponent<ChecklistManager>(m =>
        {
            m.checklistObjects = panels;
            m.dorvaneRequirement = 1;
            m.signRequirement = 2;
            m.arrowRequirement = 1;
        });

        // Comes after the controller and the panels because it shares their audio sources and the
        // first panel.
        Controls = T.Create("Game Controls").AddComponent<GameControlManager>(g =>
        {
            g.Camera = head;
            g.source1 = Controller.source1;
            g.source2 = Controller.source2;
            g.nature = Source("Nature", 5, loop: true);
            g.checklist = panels[0];
            g.bird = bird;
            g.arrow = arrow;
            g.controlMenu = T.Create("Controls", hud);
            g.pauseMenu = T.Create("Desktop Pause", hud);
            g.helpMenu = T.Create("Help", hud);
            g.pauseMenu.SetActive(false);
            g.helpMenu.SetActive(false);
        });

        // One frame runs the start calls before the camera is asked where the guide and the arrow
        // appear. Screen throws if either is out of view, so a lap that would miss them is not
        // recorded.
        T.Frames(1);
        var camera = Camera.Main(w)!;
        waypoints.Add(Screen(camera, bird.Transform.Position));
        waypoints.Add(Screen(camera, arrow.Transform.Position));

        // The lap: every waypoint in turn; a click on the second button; then a drag of the view over empty
        // ground, turned back by the same amount so every lap sees the same scene.
        var path = new List<Vector2>();
        var held = new List<bool>();
        var look = new List<float>();
        // The same spot as empty below, where the lap ends, so the pointer does not jump when the
        // lap wraps.
        var from = new Vector2(1700, 900);
        foreach (var to in waypoints)
        {
            // Counting from 1 leaves out the start of the leg, which the leg before already
            // covered, and lands exactly on the target: f = 3 is half way, f = 6 is the waypoint.
            // The three lists must grow together to stay in step.
            for (var f = 1; f <= FramesPerLeg; f++) { path.Add(Vector2.Lerp(from, to, f / (float)FramesPerLeg)); held.Add(false); look.Add(0); }
            from = to;
        }
        var click = waypoints[1]; // on the rim of a button, not its label
        for (var f = 1; f <= FramesPerLeg; f++) { path.Add(Vector2.Lerp(from, click, f / (float)FramesPerLeg)); held.Add(false); look.Add(0); }
        // Three frames down and three up on one spot make the click; the pointer must not move in
        // between.
        for (var f = 0; f < 3; f++) { path.Add(click); held.Add(true); look.Add(0); }
        for (var f = 0; f < 3; f++) { path.Add(click); held.Add(false); look.Add(0); }
        var empty = new Vector2(1700, 900);
        for (var f = 1; f <= FramesPerLeg; f++) { path.Add(Vector2.Lerp(click, empty, f / (float)FramesPerLeg)); held.Add(false); look.Add(0); }
        // Five frames of 1.5 and five of -1.5 sum to zero, which brings the view back.
        for (var f = 0; f < 10; f++) { path.Add(empty); held.Add(true); look.Add(f < 5 ? 1.5f : -1.5f); }
        // Lets the button go over empty ground before the next lap moves the pointer away.
        path.Add(empty); held.Add(false); look.Add(0);
        _path = path.ToArray();
        _held = held.ToArray();
        _lookDelta = look.ToArray();
    }

    /// <summary>Starts the guide's narration afresh and runs into it, so its script, subtitles and icon are live.</summary>
    public void StartNarration(double leadIn = 5)
    {
        // Without this, routines of an earlier narration would run on beside the new one.
        Controller.StopAllRoutines();
        Controller.StartTalking();
        // Rounded up so the run is not shorter than the lead-in: 5 seconds at a step of 0.3 would
        // take 17 frames.
        var frames = (int)Math.Ceiling(leadIn / T.Step);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>One frame: the mouse takes its next place on the lap, then the world steps.</summary>
    public void Frame()
    {
        var i = _frame;
        _frame = i + 1 == _path.Length ? 0 : i + 1;
        var input = T.Input;
        input.Pointer = _path[i];
        // Pointer, button and movement are all set before World.Step, so that the step sees this
        // frame's input and not the last one's.
        if (_held[i]) input.Hold(MouseButton.Left); else input.Release(MouseButton.Left);
        if (_lookDelta[i] != 0f) input.MoveMouse(new Vector2(_lookDelta[i], 0f));
        World.Step(T.Step);
    }

    /// <summary>
    /// Keeps x and y of the projected point and drops the third coordinate; a null projection
    /// becomes an exception.
    /// </summary>
    private static Vector2 Screen(Camera camera, Vector3 point) =>
        camera.WorldToScreenPoint(point) is { } s ? new Vector2(s.X, s.Y) : throw new InvalidOperationException("point not in view");

    /// <summary>
    /// The loop flag also sets playOnStart, so a looping source starts by itself and the others
    /// wait to be played.
    /// </summary>
    private AudioSource Source(string name, double seconds, bool loop = false)
    {
        var clip = Clip(name, seconds);
        return T.Create(name).AddComponent<AudioSource>(s => { s.clip = clip; s.playOnStart = loop; s.loop = loop; });
    }

    /// <summary>
    /// Samples are interleaved stereo. The cast comes before the doubling, so the length stays even
    /// and holds whole left and right pairs: 10 seconds at 48 kHz give 960,000 values.
    /// </summary>
    private static AudioClip Clip(string name, double seconds)
    {
        var samples = new float[(int)(AudioMixer.SampleRate * seconds) * 2];
        Array.Fill(samples, 0.01f);
        return AudioClip.FromSamples(name, samples);
    }

    /// <summary>
    /// Returns its argument so that a component can be switched off within an expression.
    /// </summary>
    private static TC Disabled<TC>(TC c) where TC : Component
    {
        c.Enabled = false;
        return c;
    }

    /// <summary>
    /// Climbs from the folder of the running program until it meets the one holding the solution
    /// file, so it works from any build output folder below the repository root.
    /// </summary>
    public static string AssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DorvaneTour.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
