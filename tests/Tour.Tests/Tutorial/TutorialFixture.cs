/*
 * Builds a small world in which the headset tutorial can run against the real scene 1 narration
 * controller, and gives tests short ways to drive and inspect it. The constructor creates the
 * scene first, then the camera, guide button and panels, and wires them into the tutorial before
 * linking the controller back to it. A test then turns the head with Look, lets time pass with
 * Run, and reads the outcome through Shown, ChecklistsOn, Popper and CurrentLogs.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour.Tests.Narration;

namespace DorvaneTour.Tour.Tests.Tutorial;

/// <summary>
/// Scene 1 with its real narration controller and a headset tutorial wired to objects of their field names:
/// the guide's button (image, button, a switched-off popper), two checklist panels with their three pointer
/// components, and a headset camera facing north (yaw 0) while the guide's window is 80..100 degrees.
/// </summary>
internal sealed class TutorialFixture
{
    public readonly SceneFixture<SubsScene1> Scene;
    public readonly TutorialManagerVR Tutorial;
    /// <summary>
    /// The tutorial is given this very list as its checklists, so a change made here by a test is
    /// not a change to a private copy.
    /// </summary>
    public readonly List<SceneObject> Panels = new();
    public readonly SceneObject Camera;
    public readonly SceneObject Guide;

    /// <summary>
    /// With the defaults the head looks at yaw 0, outside the 80 to 100 window, so a test must turn
    /// it or pass another yaw to start with the guide in view.
    /// </summary>
    public TutorialFixture(bool withPopper = true, float yaw = 0f, float minAngle = 80f, float maxAngle = 100f, Action<TutorialManagerVR>? configure = null)
    {
        Scene = new SceneFixture<SubsScene1>();
        var t = Scene.Test;
        Camera = t.Create("XR Camera");
        // Look writes to Camera's transform, so the camera has to exist before this call.
        Look(yaw);

        Guide = t.Create("Dorvane2D");
        Guide.AddComponent<RectTransform>();
        Guide.AddComponent<Image>();
        var button = Guide.AddComponent<Button>();
        // The popper starts disabled, so a test can tell whether it was switched on; without it,
        // Popper returns null.
        if (withPopper) Guide.AddComponent<ButtonPopper>(p => p.Enabled = false);

        for (var i = 0; i < 2; i++)
        {
            var panel = t.Create("Checklist " + (i + 1));
            panel.AddComponent<ChecklistPopOnHover>();
            panel.AddComponent<XRUIHapticsPlayer>();
            panel.AddComponent<UISoundsPlayer>();
            Panels.Add(panel);
        }

        // Names missing from this list start hidden when made through O, such as aimCanvas and the
        // three arrows. A misspelt name would silently start hidden too.
        var shownAtStart = new[] { "look4Dorvane", "textBubble1", "textBubble2", "subsBG", "checklist bubble", "guide bubble" };
        SceneObject O(string name)
        {
            var o = t.Create(name);
            o.SetActive(shownAtStart.Contains(name));
            return o;
        }

        var marker = t.Create("panelPosition");
        marker.Transform.Position = new Vector3(1, 2, 3);

        // The references are set inside the callback so that they are in place before the
        // component starts.
        Tutorial = t.Create("Tutorial").AddComponent<TutorialManagerVR>(m =>
        {
            m.look4Dorvane = O("look4Dorvane");
            m.xrCamera = Camera.Transform;
            m.minAngle = minAngle;
            m.maxAngle = maxAngle;
            m.checklists = Panels;
            m.textBubble1 = O("textBubble1");
            m.dorvane1Text = t.Create("dorvane1Text").AddComponent<RichTextLabel>(l => l.text = "Hello!");
            // Button, event trigger, collider and popper all sit on the one Guide object, so
            // hiding that object takes all of them with it.
            m.dorvane1Button = button;
            m.dorvane1EventTrigger = Guide.AddComponent<PointerEventTrigger>();
            m.dorvane1Collider = Guide.AddComponent<BoxCollider>();
            m.aimCanvas = O("aimCanvas");
            m.clickCanvas = O("clickCanvas");
            m.infoIconCanvas = O("infoIconCanvas");
            m.textBubble2 = O("textBubble2");
            var info = t.Create("info");
            m.info = info.AddComponent<Button>();
            m.infoHover = info.AddComponent<PointerEventTrigger>();
            m.infoCollider = info.AddComponent<BoxCollider>();
            m.panelPosition = marker.Transform;
            m.pauseCanvas = O("pauseCanvas");
            m.subsBG = O("subsBG");
            m.subs = t.Create("subs").AddComponent<RichTextLabel>(l => l.text = "a line");
            m.arrowCanvas = O("arrowCanvas");
            m.arrowCanvases = new[] { O("arrow 0"), O("arrow 1"), O("arrow 2") };
            m.dialogManager = Scene.Controller;
            m.closeWithSign = new[] { O("checklist bubble"), O("guide bubble") };
            // Runs last, so a test can replace or clear any reference set above; the controller's
            // link back to the tutorial is not made yet.
            configure?.Invoke(m);
        });
        // The two refer to each other: the tutorial got the controller as dialogManager above, and
        // this closes the loop, which is possible only once the tutorial exists.
        Scene.Controller.tutorial = Tutorial;
    }

    public TestWorld Test => Scene.Test;
    public SubsScene1 Dialog => Scene.Controller;
    public ButtonPopper? Popper => Guide.GetComponent<ButtonPopper>();

    /// <summary>Turns the head to a yaw (with some pitch, which must not matter).</summary>
    public void Look(float yaw) => Camera.Transform.Rotation = MathX.Euler(15f, yaw, 0f);

    public float Yaw => MathX.ToEuler(Camera.Transform.Rotation).Y;

    /// <summary>
    /// Looks up by object name and reads the object's own active flag, not its parents'. A name
    /// that does not exist throws instead of reading as hidden.
    /// </summary>
    public bool Shown(string name) => Test.World.Find(name)!.ActiveSelf;

    public void Run(double seconds) => Test.RunFor(seconds);

    /// <summary>Whether each panel's pop-on-hover, haptics and sounds are all on (true), all off (false).</summary>
    public bool? ChecklistsOn()
    {
        // Six components, three on each of two panels, are reduced to their distinct states. All
        // on leaves just true; one panel on and the other off leaves both values, so the result is
        // null.
        var states = Panels.SelectMany(p => new Component[] { p.GetComponent<ChecklistPopOnHover>()!, p.GetComponent<XRUIHapticsPlayer>()!, p.GetComponent<UISoundsPlayer>()! })
            .Select(c => c.Enabled).Distinct().ToList();
        return states.Count == 1 ? states[0] : null;
    }

    /// <summary>
    /// Counts over the whole log, so a test interested in one step should compare the count before
    /// and after it.
    /// </summary>
    public int CurrentLogs => Test.Log.Entries.Count(e => e.Message.StartsWith("Current: ", StringComparison.Ordinal));
}
