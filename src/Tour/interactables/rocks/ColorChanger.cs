using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Recolours its object's material with <see cref="newColor"/> when C goes down.</summary>
public sealed class ColorChanger : Component
{
    public Colour newColor = new(1f, 0f, 0f, 1f);

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(Key.C)) return;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh is not null) mesh.material.colour = newColor;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.colour = newColor;
    }
}
