/*
 * Drives HiddenPieces with a fake query source, so that each test decides which pieces have a
 * sample in view. Scene.Frame plays one frame in the order the class is used: begin the frame,
 * track the shown pieces, end tracking, then begin a view, draw or leave out each piece, and end
 * the view. The answers to the queries of earlier frames decide what LeavesOut says later, so most
 * tests first call Settle to run enough frames. They then change one thing and look at the set of
 * pieces left out.
 */
using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public sealed class HiddenPiecesTests
{
    /// <summary>Answers as the renderer would: a query passed when a draw inside it had any sample in view.</summary>
    private sealed class FakeQueries : IOcclusionQueries
    {
        private readonly Dictionary<uint, bool> _passed = new();
        /// <summary>
        /// Query names start at 1 because 0 in _current means that no query is open.
        /// </summary>
        private uint _next = 1, _current;
        public bool Ready = true;
        /// <summary>
        /// Counts the queries begun, which lets tests show that settled pieces are not asked about
        /// again.
        /// </summary>
        public int Asked;

        public uint NewQuery() => _next++;
        public void Delete(uint query) => _passed.Remove(query);
        public void Begin(uint query)
        {
            _current = query;
            // Begun anew, a query forgets its former answer and counts as not passed until a draw
            // inside it has a sample in view.
            _passed[query] = false;
            Asked++;
        }
        public void End() => _current = 0;
        public void Draw(bool anyInView)
        {
            // One visible draw is enough, and a later hidden one does not take it back. A draw
            // outside a query leaves no trace.
            if (_current != 0 && anyInView) _passed[_current] = true;
        }
        /// <summary>
        /// Null means no answer yet, which differs from false, an answer that nothing was in view.
        /// It is given while Ready is off and for a query never begun or already deleted.
        /// </summary>
        public bool? AnyPassed(uint query) => Ready && _passed.TryGetValue(query, out var p) ? p : null;
    }

    private sealed class Scene
    {
        public readonly FakeQueries Queries = new();
        public readonly HiddenPieces Hidden;
        public readonly World World = new();
        public readonly List<(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 At)> Pieces = new();
        public Matrix4x4 View = Matrix4x4.Identity, Projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 400f);
        public Viewport Viewport = new(0, 0, 1280, 720);
        public int Samples = 4;

        public Scene(int pieces)
        {
            Hidden = new HiddenPieces(Queries);
            for (var i = 0; i < pieces; i++)
            {
                // Each piece has a mesh of its own, so a test can change one mesh without touching
                // the other pieces.
                var mesh = new MeshBuilder();
                mesh.AddBox(Vector3.Zero, Vector3.One);
                var m = mesh.ToMesh($"piece {i}");
                var r = World.CreateObject($"piece {i}").AddComponent<MeshRenderer>(x => x.mesh = m);
                // The pieces stand one unit apart in depth, but the fake's answers come from the
                // inView set alone, not from these places.
                Pieces.Add((r, m, Matrix4x4.CreateTranslation(0, 0, i)));
            }
        }

        /// <summary>One frame: the pieces not in <paramref name="shown"/> are not shown; those in <paramref name="inView"/> have a sample in view when drawn. The pieces left out.</summary>
        public HashSet<int> Frame(ISet<int> inView, ISet<int>? shown = null)
        {
            Hidden.BeginFrame();
            var states = new List<(int, HiddenPieces.Piece)>();
            for (var i = 0; i < Pieces.Count; i++)
                if (shown is null || shown.Contains(i)) states.Add((i, Hidden.Track(Pieces[i].Renderer, Pieces[i].Mesh, Pieces[i].At)));
            Hidden.EndTracking();
            Hidden.BeginView(View, Projection, Viewport, 720, Samples);
            var left = new HashSet<int>();
            foreach (var (i, p) in states)
            {
                if (Hidden.LeavesOut(p))
                {
                    left.Add(i);
                    continue;
                }
                // BeginDraw tells whether it opened a query for this piece. The draw has to come
                // between it and EndDraw to be counted, and EndDraw is called only if a query was
                // opened.
                var asked = Hidden.BeginDraw(p);
                Queries.Draw(inView.Contains(i));
                if (asked) Hidden.EndDraw();
            }
            Hidden.EndView();
            return left;
        }

        /// <summary>Frames until the findings are in: settling, a still view, asking, reading the answers.</summary>
        public HashSet<int> Settle(ISet<int> inView, ISet<int>? shown = null)
        {
            HashSet<int> left = [];
            // Gives the set of the sixth frame only; those of the frames before it are dropped.
            for (var f = 0; f < 6; f++) left = Frame(inView, shown);
            return left;
        }
    }

    /// <summary>
    /// Shared by many tests, which only read it: pieces 0 and 1 are in view, and any others are
    /// hidden.
    /// </summary>
    private static readonly HashSet<int> FrontOnly = [0, 1];

    [Fact]
    public void Pieces_no_sample_of_which_passed_are_left_out_while_nothing_changes()
    {
        var scene = new Scene(4);
        Assert.Equal([2, 3], scene.Settle(FrontOnly));
        var asked = scene.Queries.Asked;
        for (var f = 0; f < 20; f++) Assert.Equal([2, 3], scene.Frame(FrontOnly));
        Assert.Equal(asked, scene.Queries.Asked); // asked once, not every frame
        // After more than twenty frames that left out two pieces each, the figure is still 2, so
        // it is not a running total.
        Assert.Equal(2, scene.Hidden.Skipped);
    }

    public static TheoryData<string> Changes => new()
    {
        "the view turns", "the projection changes", "the viewport changes", "the samples per pixel change",
        "a settled piece moves", "a settled piece's mesh changes", "a settled piece is no longer shown", "a settled piece becomes two-sided",
    };

    // Any of these may uncover a piece found hidden: nothing is left out until it has been asked about anew.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_may_uncover_a_hidden_piece_forgets_what_was_found(string change)
    {
        // Settling leaves pieces 2 and 3 out, which gives each change something to undo. A name in
        // Changes without a case below would change nothing, and the test would fail because those
        // two stay left out.
        var scene = new Scene(4);
        scene.Settle(FrontOnly);
        HashSet<int>? shown = null;
        switch (change)
        {
            case "the view turns": scene.View = Matrix4x4.CreateRotationY(0.01f); break;
            case "the projection changes": scene.Projection = Matrix4x4.CreatePerspectiveFieldOfView(1.1f, 16f / 9f, 0.1f, 400f); break;
            case "the viewport changes": scene.Viewport = new Viewport(0, 0, 1920, 1080); break;
            case "the samples per pixel change": scene.Samples = 1; break;
            // The list holds value tuples, so the altered copy has to be stored back.
            case "a settled piece moves": scene.Pieces[0] = scene.Pieces[0] with { At = Matrix4x4.CreateTranslation(5, 0, 0) }; break;
            case "a settled piece's mesh changes": scene.Pieces[1].Mesh.RecalculateNormals(); break;
            case "a settled piece is no longer shown": shown = [1, 2, 3]; break;
            // Renderer, mesh and place stay the same here; only the material's flag differs.
            case "a settled piece becomes two-sided": scene.Pieces[0].Renderer.material.doubleSided = true; break;
        }
        // Now the front pieces no longer hide the others.
        var all = new HashSet<int> { 0, 1, 2, 3 };
        // The first frame shows that the old findings are dropped at once, the six after it that
        // the new answers, now all in view, leave nothing out either.
        Assert.Empty(scene.Frame(all, shown));
        Assert.Empty(scene.Settle(all, shown));
    }

    [Fact]
    public void A_piece_that_keeps_moving_is_drawn_every_frame_and_does_not_unsettle_the_others()
    {
        var scene = new Scene(4);
        for (var f = 0; f < 30; f++)
        {
            // Piece 0 bobs every frame; piece 3 is behind the others throughout.
            scene.Pieces[0] = scene.Pieces[0] with { At = Matrix4x4.CreateTranslation(0, MathF.Sin(f), 0) };
            var left = scene.Frame(new HashSet<int> { 0, 1, 2 });
            Assert.DoesNotContain(0, left);
            // Six frames are allowed for piece 3 to be found hidden. From then on it has to stay
            // left out although piece 0 moves in each frame.
            if (f >= 6) Assert.Equal([3], left);
        }
    }

    [Fact]
    public void A_new_piece_hides_more_but_uncovers_nothing_so_what_was_found_stays()
    {
        var scene = new Scene(4);
        HashSet<int> firstThree = [0, 1, 2];
        // Piece 3 is not tracked at all yet, so it is missing from the result because it was not
        // shown, not because it was left out.
        Assert.Equal([2], scene.Settle(FrontOnly, firstThree));
        // Piece 3 appears and, once settled, is asked about in its turn.
        Assert.Equal([2], scene.Frame(FrontOnly));
        Assert.Equal([2, 3], scene.Settle(FrontOnly));
    }

    [Fact]
    public void Answers_are_never_waited_for_and_nothing_is_left_out_before_they_come()
    {
        var scene = new Scene(3);
        scene.Queries.Ready = false;
        Assert.Empty(scene.Settle(FrontOnly));
        var asked = scene.Queries.Asked;
        Assert.Equal(3, asked); // one round of questions, not asked again while the answers are out
        scene.Queries.Ready = true;
        // The first frame with answers at hand already uses them: piece 2 is left out, and no
        // further query is begun.
        Assert.Equal([2], scene.Frame(FrontOnly));
        Assert.Equal(asked, scene.Queries.Asked);
    }

    [Fact]
    public void Switched_off_every_piece_is_drawn()
    {
        var scene = new Scene(4);
        scene.Settle(FrontOnly);
        scene.Hidden.Enabled = false;
        Assert.Empty(scene.Frame(FrontOnly));
        // What was found outlives the frame drawn while switched off, so it applies again at once
        // without another round of settling.
        scene.Hidden.Enabled = true;
        Assert.Equal([2, 3], scene.Frame(FrontOnly));
    }

    // A headset's mirror draws two eyes a frame: each keeps what was found from where it looks.
    [Fact]
    public void Two_views_a_frame_keep_their_own_findings()
    {
        var scene = new Scene(3);
        var left = Matrix4x4.CreateTranslation(-0.03f, 0, 0);
        var right = Matrix4x4.CreateTranslation(0.03f, 0, 0);
        HashSet<int> fromLeft = [], fromRight = [];
        for (var f = 0; f < 8; f++)
        {
            // Written out instead of calling Scene.Frame, which begins one view per frame.
            // Tracking is done once and both views share its result.
            scene.Hidden.BeginFrame();
            var states = scene.Pieces.Select(p => scene.Hidden.Track(p.Renderer, p.Mesh, p.At)).ToList();
            scene.Hidden.EndTracking();
            // The eyes stand 0.03 to either side and see different pieces: the left one 0 and 1,
            // the right one 0 and 2. Findings shared between the views could not give the two
            // different results expected below.
            foreach (var (view, inView, found) in new[] { (left, new HashSet<int> { 0, 1 }, fromLeft), (right, new HashSet<int> { 0, 2 }, fromRight) })
            {
                // Cleared in each frame, so only the last frame's findings are compared.
                found.Clear();
                scene.Hidden.BeginView(view, scene.Projection, scene.Viewport, 720, 4);
                for (var i = 0; i < states.Count; i++)
                {
                    if (scene.Hidden.LeavesOut(states[i]))
                    {
                        found.Add(i);
                        continue;
                    }
                    var asked = scene.Hidden.BeginDraw(states[i]);
                    scene.Queries.Draw(inView.Contains(i));
                    if (asked) scene.Hidden.EndDraw();
                }
                scene.Hidden.EndView();
            }
        }
        Assert.Equal([2], fromLeft);
        Assert.Equal([1], fromRight);
    }

    // A scene's pieces are made ready in its load frame; one it shows only much later must find its entry
    // still there (making it then would allocate in a frame of play), and it goes with its renderer.
    [Fact]
    public void A_piece_made_ready_with_its_scene_is_kept_until_its_renderer_goes()
    {
        var scene = new Scene(2);
        var later = scene.Pieces[1];
        var ready = scene.Hidden.Know(later.Renderer, later.Mesh);
        // Piece 1 goes unshown for 50 frames more than the forgetting limit, yet its entry has to
        // survive because its renderer still exists.
        for (var f = 0; f < HiddenPieces.ForgetAfterFrames + 50; f++) scene.Frame(FrontOnly, shown: new HashSet<int> { 0 });
        Assert.Same(ready, scene.Hidden.Track(later.Renderer, later.Mesh, later.At));

        later.Renderer.Owner.Destroy();
        scene.World.Update(0.02f);
        // Makes sure the renderer is really gone before the next frame, which is the one that has
        // to drop its entry.
        Assert.True(later.Renderer.IsDestroyed);
        scene.Frame(FrontOnly, shown: new HashSet<int> { 0 });
        // Tracking the same renderer and mesh now has to give a new entry, which shows that the
        // old one was not kept.
        Assert.NotSame(ready, scene.Hidden.Track(later.Renderer, later.Mesh, later.At));
    }
}
