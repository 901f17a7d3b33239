namespace DorvaneTour.Platform;

/// <summary>
/// Draws a mesh at its object's pose with a material. Enabled means shown; a hidden object shows nothing.
/// Each renderer gets its own material unless the scene assigns a shared one.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material material = new();
    public bool castShadows = true;

    /// <summary>True when the App should draw it this frame.</summary>
    public bool IsShown => IsActiveAndEnabled && mesh is not null && mesh.VertexCount > 0;

    /// <summary>The mesh's bounds in world space (for culling and sorting); empty without a mesh.</summary>
    public AxisBox WorldBounds => mesh is null ? default : mesh.Bounds.Transformed(Transform.WorldMatrix);

    /// <summary>Shortcut to the material colour, the value colour fades change.</summary>
    public Colour Colour
    {
        get => material.colour;
        set => material.colour = value;
    }
}
