namespace DorvaneTour.Platform;

/// <summary>
/// How a surface looks: a colour (with alpha), an optional picture, emission and whether light falls on it.
/// Every field may change at run time; the App reads them each frame.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Colour colour) => this.colour = colour;

    public string name = "material";

    /// <summary>Base colour, multiplied with the picture and the mesh's vertex colours.</summary>
    public Colour colour = Colour.White;

    /// <summary>Optional picture laid over the mesh's texture coordinates.</summary>
    public Sprite? texture;

    /// <summary>Drawn in its own colour without sun, ambient light or shading (fog still applies).</summary>
    public bool unlit;

    /// <summary>Blended by alpha and drawn after the opaque surfaces, back to front.</summary>
    public bool transparent;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Colour emissive = Colour.Black;

    /// <summary>Both sides are drawn (leaves, signs seen from behind); otherwise back faces are culled.</summary>
    public bool doubleSided;

    /// <summary>True when the App has to blend it: marked transparent or not fully opaque.</summary>
    public bool IsBlended => transparent || colour.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{name} {colour}";
}
