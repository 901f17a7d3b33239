using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// For scene authors: logs every object that carries a component of the named type (or of a type derived from
/// it), hidden ones included, when the scene starts or on request.
/// </summary>
public sealed class ComponentFinder : Component
{
    /// <summary>The component's class name, e.g. "RockInteract" or "NarrationController"; case is ignored.</summary>
    public string componentName = "";

    public bool findOnStart = true;

    protected override void OnStart()
    {
        if (findOnStart) FindComponents();
    }

    [EditorCommand("Find Components")]
    public void FindComponents() => Find(componentName);

    /// <summary>Logs and returns the objects carrying a component of that type name.</summary>
    public List<SceneObject> Find(string typeName)
    {
        var found = new List<SceneObject>();
        if (string.IsNullOrWhiteSpace(typeName))
        {
            Log.Warning("[ComponentFinder] No component name given.", this);
            return found;
        }
        foreach (var o in World.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && IsOfType(c.GetType(), typeName)) { found.Add(o); break; }
        }
        if (found.Count == 0)
        {
            Log.Info($"[ComponentFinder] No object carries {typeName}.", this);
            return found;
        }
        Log.Info($"[ComponentFinder] {found.Count} object(s) carry {typeName}:", this);
        foreach (var o in found)
            Log.Info($"[ComponentFinder]   {o.Path}{(o.ActiveInHierarchy ? "" : " (hidden)")}", this);
        return found;
    }

    private static bool IsOfType(Type? t, string name)
    {
        for (; t is not null && t != typeof(Component); t = t.BaseType)
            if (string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)
                || string.Equals(t.FullName, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
