using System.Numerics;
using DorvaneTour.Platform;
using PlatformMesh = DorvaneTour.Platform.Mesh;

namespace DorvaneTour.App.Rendering;

/// <summary>Occlusion queries: whether any sample of the draws between Begin and End passed the depth test.</summary>
internal interface IOcclusionQueries
{
    uint NewQuery();
    void Delete(uint query);
    void Begin(uint query);
    void End();
    /// <summary>Whether any sample passed; null while the renderer has not got that far.</summary>
    bool? AnyPassed(uint query);
}

/// <summary>
/// Opaque pieces found wholly hidden behind others, so that later frames need not draw them. A software
/// rasteriser pays nearly as much for a pixel the depth test turns away as for one it shades, and from where
/// a visitor stands much of the valley is behind hills and nearer trees.
/// </summary>
/// <remarks>
/// A piece drawn under a query that no sample passed drew nothing: it was behind what came before it. While the
/// view and every settled piece stay exactly as they were, the same draws in the same order leave the same
/// depth, so it would draw nothing again and skipping it changes no pixel. Pieces that moved or changed in the
/// last frames are not settled: they are drawn after the settled ones, never asked about and never skipped, so
/// their moving cannot uncover anything. A change of view, or a settled piece that moves, changes or goes,
/// forgets everything found; the questions are asked again once the view has been still for a frame, and their
/// answers are read only when the renderer has them, a frame or so later, never waited for.
/// </remarks>
internal sealed class HiddenPieces : IDisposable
{
    /// <summary>Frames a piece must stay unchanged before it counts as settled.</summary>
    public const int SettleFrames = 2;

    /// <summary>Views drawn in one frame that each keep their own findings (the two eyes of a headset's mirror).</summary>
    public const int MaxViews = 2;

    // Room for the pieces of a scene and the one before it, so that a scene showing more does not grow it mid-play.
    private const int ExpectedPieces = 4096;

    /// <summary>Frames a piece no longer shown is remembered (its queries kept) before it is let go.</summary>
    public const int ForgetAfterFrames = 300;

    internal enum Verdict : byte { Unknown, Seen, Hidden }

    /// <summary>What is known of one piece of one renderer (one object, so a piece first seen allocates once).</summary>
    public sealed class Piece
    {
        internal Matrix4x4 World;
        internal int Version;
        internal bool TwoSided;
        internal long ChangedFrame;
        internal long SeenFrame;
        internal bool Settled;
        /// <summary>Made ready with its scene: kept while its renderer lives, shown or not.</summary>
        internal bool Known;
        internal Found First, Second;

        internal ref Found In(int view) => ref view == 0 ? ref First : ref Second;
    }

    /// <summary>One view's finding for a piece, good only in the round of findings it was made in, and its question.</summary>
    internal struct Found
    {
        public Verdict Verdict;
        public int Round;
        public uint Query;
    }

    private struct ViewKey : IEquatable<ViewKey>
    {
        public Matrix4x4 View, Projection;
        public Viewport Viewport;
        public int WindowHeight, Samples;

        public readonly bool Equals(ViewKey o) => View == o.View && Projection == o.Projection && Viewport == o.Viewport
            && WindowHeight == o.WindowHeight && Samples == o.Samples;
    }

    private sealed class ViewState
    {
        public ViewKey Key;
        public bool HasKey;
        public long KeyFrame;
        public bool Pending;
        /// <summary>Findings of earlier rounds count for nothing: forgetting them all is starting a new round.</summary>
        public int Round;
        public readonly List<Piece> Asked = new(ExpectedPieces);
    }

    private readonly IOcclusionQueries? _queries;
    private readonly Dictionary<(MeshRenderer, PlatformMesh), Piece> _pieces = new(ExpectedPieces);
    private readonly ViewState[] _views = [new(), new()];
    private long _frame;
    private int _view = -1;
    private bool _asking;

    /// <param name="queries">Null: nothing is ever found hidden, every piece is drawn.</param>
    public HiddenPieces(IOcclusionQueries? queries) => _queries = queries;

    /// <summary>False draws every piece in view (for comparing; or where the renderer has no occlusion queries).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pieces skipped in the frame so far.</summary>
    public int Skipped { get; private set; }

    private bool Active => Enabled && _queries is not null;

    /// <summary>Starts a frame: call before the frame's <see cref="Track"/> calls.</summary>
    public void BeginFrame()
    {
        _frame++;
        _view = -1;
        Skipped = 0;
    }

    /// <summary>Makes ready the entry of a piece its scene may show later, so that showing it allocates nothing.</summary>
    public Piece Know(MeshRenderer renderer, PlatformMesh piece)
    {
        if (!_pieces.TryGetValue((renderer, piece), out var p))
            _pieces.Add((renderer, piece), p = new Piece { ChangedFrame = _frame, SeenFrame = _frame });
        p.Known = true;
        return p;
    }

    /// <summary>The piece of <paramref name="renderer"/> shown this frame at <paramref name="world"/>; settled or not from now to the frame's end.</summary>
    public Piece Track(MeshRenderer renderer, PlatformMesh piece, in Matrix4x4 world)
    {
        if (!_pieces.TryGetValue((renderer, piece), out var p))
        {
            p = new Piece { ChangedFrame = _frame, World = world, Version = piece.Version, TwoSided = renderer.material.doubleSided };
            _pieces.Add((renderer, piece), p);
        }
        else if (p.World != world || p.Version != piece.Version || p.TwoSided != renderer.material.doubleSided)
        {
            if (p.Settled) ForgetAll();
            (p.World, p.Version, p.TwoSided, p.ChangedFrame) = (world, piece.Version, renderer.material.doubleSided, _frame);
        }
        else if (p.SeenFrame != _frame - 1 && p.SeenFrame != _frame)
        {
            // Back after a gap: it may have been anywhere meanwhile.
            p.ChangedFrame = _frame;
        }
        p.SeenFrame = _frame;
        p.Settled = _frame - p.ChangedFrame >= SettleFrames;
        return p;
    }

    /// <summary>Ends the frame's <see cref="Track"/> calls: a settled piece not shown this frame may have uncovered others.</summary>
    public void EndTracking()
    {
        var forget = false;
        foreach (var (key, p) in _pieces)
        {
            if (p.SeenFrame == _frame) continue;
            if (p.Settled)
            {
                p.Settled = false;
                forget = true;
            }
            if (key.Item1.IsDestroyed || (!p.Known && _frame - p.SeenFrame > ForgetAfterFrames))
            {
                Delete(p);
                _pieces.Remove(key);
            }
        }
        if (forget) ForgetAll();
    }

    /// <summary>Starts a view of the frame; what was found for the view drawn in this place last frame holds only if nothing of it changed.</summary>
    public void BeginView(in Matrix4x4 view, in Matrix4x4 projection, Viewport viewport, int windowHeight, int samples)
    {
        _view = Math.Min(_view + 1, MaxViews - 1);
        _asking = false;
        var state = _views[_view];
        var key = new ViewKey { View = view, Projection = projection, Viewport = viewport, WindowHeight = windowHeight, Samples = samples };
        if (!state.HasKey || !state.Key.Equals(key))
        {
            Forget(_view);
            (state.Key, state.HasKey, state.KeyFrame) = (key, true, _frame);
            return;
        }
        if (!Active) return;
        if (state.Pending) Collect(state);
        // Ask only once the view has been still for a frame: a moving view would never use the answers.
        _asking = !state.Pending && state.KeyFrame < _frame;
    }

    /// <summary>Whether the view leaves the piece out: it was found wholly hidden and nothing has changed since.</summary>
    public bool LeavesOut(Piece p)
    {
        if (!Active || _view < 0 || !p.Settled || VerdictOf(p) != Verdict.Hidden) return false;
        Skipped++;
        return true;
    }

    /// <summary>Call before drawing a piece the view does not leave out: true when its draw is being asked about.</summary>
    public bool BeginDraw(Piece p)
    {
        if (!_asking || !p.Settled || VerdictOf(p) != Verdict.Unknown) return false;
        ref var found = ref p.In(_view);
        if (found.Query == 0) found.Query = _queries!.NewQuery();
        if (found.Query == 0) return false;
        _queries!.Begin(found.Query);
        var state = _views[_view];
        (found.Verdict, found.Round) = (Verdict.Unknown, state.Round);
        state.Asked.Add(p);
        return true;
    }

    /// <summary>Call after the draw when <see cref="BeginDraw"/> said true.</summary>
    public void EndDraw() => _queries!.End();

    /// <summary>Ends the view: the questions asked in it are answered in a later frame.</summary>
    public void EndView()
    {
        if (_view < 0) return;
        var state = _views[_view];
        if (_asking && state.Asked.Count > 0) state.Pending = true;
        _asking = false;
    }

    private void Collect(ViewState state)
    {
        // Answers come in the order asked: wait for the last before taking any.
        if (_queries!.AnyPassed(state.Asked[^1].In(_view).Query) is null) return;
        foreach (var p in state.Asked)
        {
            ref var found = ref p.In(_view);
            found.Verdict = _queries.AnyPassed(found.Query) == false ? Verdict.Hidden : Verdict.Seen;
        }
        state.Asked.Clear();
        state.Pending = false;
    }

    private void ForgetAll()
    {
        for (var v = 0; v < MaxViews; v++) Forget(v);
    }

    private void Forget(int view)
    {
        var state = _views[view];
        state.Round++;
        state.Asked.Clear(); // their answers, when they come, are no longer wanted
        state.Pending = false;
        state.KeyFrame = _frame;
    }

    private Verdict VerdictOf(Piece p)
    {
        ref var found = ref p.In(_view);
        return found.Round == _views[_view].Round ? found.Verdict : Verdict.Unknown;
    }

    public void Dispose()
    {
        foreach (var p in _pieces.Values) Delete(p);
        _pieces.Clear();
    }

    private void Delete(Piece p)
    {
        for (var v = 0; v < MaxViews; v++)
            if (p.In(v).Query != 0) _queries?.Delete(p.In(v).Query);
    }
}
