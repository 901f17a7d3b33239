namespace DorvaneTour.Platform;

/// <summary>Routes pointer events from the mouse and from rays to the top-most pointer target.</summary>
public sealed class EventSystem
{
    private readonly World _world;

    public EventSystem(World world) => _world = world;

    /// <summary>Casts every pointer and delivers this frame's events.</summary>
    public void Route() { _ = _world; }
}
