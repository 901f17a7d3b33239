using System.Reflection;

namespace DorvaneTour.Platform;

internal enum WaitKind : byte { NextFrame, Seconds, Routine, Until }

/// <summary>What a routine waits for before its next step. <c>default</c> is the next frame.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Duration;
    internal readonly Routine? Other;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, double duration, Routine? other, Func<bool>? condition)
    {
        Kind = kind; Duration = duration; Other = other; Condition = condition;
    }

    public static Wait NextFrame => default;

    /// <summary>Resumes on the first frame at which scaled time has reached now + seconds.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Resumes once the other routine has finished; on the next frame if it is null or already done.</summary>
    public static Wait For(Routine? routine) => new(WaitKind.Routine, 0, routine, null);

    /// <summary>Resumes on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, null, condition);

    public static implicit operator Wait(Routine routine) => For(routine);
}

/// <summary>A running routine: an iterator of waits owned by a component.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Steps;
    internal Wait Current;
    internal int WaitFrame;
    internal double ResumeAt;

    internal Routine(Component owner, IEnumerator<Wait> steps, string? name)
    {
        Owner = owner; Steps = steps; Name = name ?? steps.GetType().Name;
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the routine before its next step.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Routines?.Remove(this);
        try { Steps.Dispose(); } catch { /* a finally block of a stopped routine must not take the frame down */ }
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.Routines?.Remove(this);
    }

    public override string ToString() => $"{Name} on {Owner}";
}

/// <summary>Runs routines between frames. Starting runs the first step at once, inside the starting call.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> ByName = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Routine? Start(Component owner, IEnumerator<Wait> steps, string? name = null)
    {
        if (owner.IsDestroyed || owner.Owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine '{name ?? steps.GetType().Name}' couldn't be started because the object '{owner.Owner.Name}' is inactive.", owner);
            return null;
        }
        var routine = new Routine(owner, steps, name);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        if (Advance(routine)) _running.Add(routine);
        return routine;
    }

    public Routine? StartByName(Component owner, string methodName)
    {
        var type = owner.GetType();
        MethodInfo? method;
        lock (ByName)
        {
            if (!ByName.TryGetValue((type, methodName), out method))
            {
                method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (method is not null && !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType)) method = null;
                ByName[(type, methodName)] = method;
            }
        }
        if (method is null)
        {
            _world.Log.Error($"Routine '{methodName}' couldn't be started: {type.Name} has no routine of that name.", owner);
            return null;
        }
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            _world.Log.Error($"Routine '{methodName}' couldn't be started because the object '{owner.Owner.Name}' is inactive.", owner);
            return null;
        }
        IEnumerator<Wait> steps;
        try { steps = (IEnumerator<Wait>)method.Invoke(owner, null)!; }
        catch (TargetInvocationException e)
        {
            _world.ReportException(e.InnerException ?? e, owner, methodName);
            return null;
        }
        return Start(owner, steps, methodName);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
    }

    /// <summary>Runs one step; true when the routine is waiting again, false when it has ended.</summary>
    private bool Advance(Routine routine)
    {
        bool more;
        try { more = routine.Steps.MoveNext(); }
        catch (Exception e)
        {
            _world.ReportException(e, routine.Owner, routine.Name);
            more = false;
        }
        if (!routine.IsRunning) return false; // stopped from inside its own step
        if (!more) { routine.Finish(); return false; }
        routine.Current = routine.Steps.Current;
        routine.WaitFrame = _world.Time.FrameCount;
        if (routine.Current.Kind == WaitKind.Seconds)
            routine.ResumeAt = _world.Time.TimeAsDouble + routine.Current.Duration;
        return true;
    }

    private bool Ready(Routine r)
    {
        var time = _world.Time;
        if (time.FrameCount <= r.WaitFrame) return false;
        var w = r.Current;
        return w.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => time.TimeAsDouble >= r.ResumeAt - 1e-7,
            WaitKind.Routine => w.Other is null || !w.Other.IsRunning,
            WaitKind.Until => Evaluate(r, w.Condition!),
            _ => true,
        };
    }

    private bool Evaluate(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _world.ReportException(e, r.Owner, r.Name);
            r.Stop();
            return false;
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void ResumeReady()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || !Ready(r)) continue;
            Advance(r);
        }
        // Compact in place: no allocation in steady state.
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsRunning) _running[write++] = r;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}
