using System.Runtime.InteropServices;
using DorvaneTour.Platform;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using PlatformMesh = DorvaneTour.Platform.Mesh;
using RlImage = Raylib_cs.Image;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Meshes and pictures on the graphics card: uploaded on first use and again when their version changes;
/// ones not drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    // Sized for the drawing pieces of a few places at once, so that sending the next scene's ahead does not
    // grow the table in a frame of play.
    private readonly GpuResidency<PlatformMesh, RlMesh> _meshes = new(Raylib.UnloadMesh, _ => false, keep: m => m.KeepResident, size: BytesOf,
        capacity: 8192);
    private readonly GpuResidency<Sprite, Texture2D> _textures;
    private readonly string _assets;
    private readonly Log _log;
    // Made once: a method group passed per draw would be a new delegate every time.
    private static readonly Func<PlatformMesh, RlMesh> UploadMesh = Upload;
    private readonly Func<Sprite, Texture2D> _load;

    public GpuCache(string assetsFolder, Log log)
    {
        _assets = assetsFolder;
        _log = log;
        _load = Load;
        var white = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        var whiteId = White.Id;
        // A picture that could not be loaded is drawn with the shared white, which only Dispose frees.
        _textures = new GpuResidency<Sprite, Texture2D>(Raylib.UnloadTexture, t => t.Id == whiteId);
    }

    /// <summary>A 1×1 white picture for untextured surfaces.</summary>
    public Texture2D White { get; }

    public int MeshCount => _meshes.Count;

    /// <summary>The vertex and index buffers of the meshes uploaded now.</summary>
    public long MeshBytes => _meshes.Bytes;

    public long MeshUploads => _meshes.Uploads;

    public long TextureUploads => _textures.Uploads;

    // Positions, normals and texture coordinates as floats, colours as bytes, 16-bit indices.
    private static long BytesOf(RlMesh m) =>
        m.VertexCount * (12L + 12 + 8 + (m.Colors != null ? 4 : 0)) + (m.Indices != null ? m.TriangleCount * 6L : 0);

    public void BeginFrame()
    {
        _meshes.BeginFrame();
        _textures.BeginFrame();
    }

    public RlMesh MeshOf(PlatformMesh mesh) => _meshes.Use(mesh, mesh.Version, UploadMesh);

    /// <summary>
    /// Copies a mesh into raylib's buffers. Raylib indexes with 16 bits, so bigger meshes are sent as plain
    /// triangle lists.
    /// </summary>
    private static RlMesh Upload(PlatformMesh src)
    {
        var indexed = src.VertexCount <= ushort.MaxValue;
        var count = indexed ? src.VertexCount : src.Indices.Length;
        var m = new RlMesh(count, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (src.HasColours) m.AllocColors();
        if (indexed) m.AllocIndices();

        var positions = src.Positions;
        var normals = src.Normals;
        var uvs = src.Uvs;
        var colours = src.Colours;
        var indices = src.Indices;
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        var c = src.HasColours ? m.ColorsAs<byte>() : default;
        for (var i = 0; i < count; i++)
        {
            var k = indexed ? i : indices[i];
            v[i * 3] = positions[k].X; v[i * 3 + 1] = positions[k].Y; v[i * 3 + 2] = positions[k].Z;
            n[i * 3] = normals[k].X; n[i * 3 + 1] = normals[k].Y; n[i * 3 + 2] = normals[k].Z;
            t[i * 2] = uvs[k].X; t[i * 2 + 1] = uvs[k].Y;
            if (src.HasColours)
            {
                var (r, g, b, a) = colours[k].ToBytes();
                c[i * 4] = r; c[i * 4 + 1] = g; c[i * 4 + 2] = b; c[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            var ix = m.IndicesAs<ushort>();
            for (var i = 0; i < indices.Length; i++) ix[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Texture2D TextureOf(Sprite? sprite) => sprite is null ? White : _textures.Use(sprite, sprite.Version, _load);

    private Texture2D Load(Sprite sprite)
    {
        RlImage image;
        if (sprite.AssetPath is { } path)
        {
            var full = Path.Combine(_assets, path);
            if (!File.Exists(full))
            {
                _log.Error($"The picture '{path}' of sprite '{sprite.Name}' was not found under '{_assets}'.");
                return White;
            }
            image = Raylib.LoadImage(full);
        }
        else image = ImageOf(sprite);
        return Upload(image);
    }

    /// <summary>A copy of a sprite's pixels in raylib's memory, for <see cref="Upload"/>.</summary>
    public static RlImage ImageOf(Sprite sprite)
    {
        var pixels = sprite.Pixels;
        var bytes = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(bytes, pixels.Length));
        return new RlImage
        {
            Data = bytes, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>
    /// A picture on the graphics card with its smaller copies, smoothed between them; the image is freed.
    /// The copies are made here on the processor: a software renderer's own mipmapping costs about 30 ms a
    /// picture and over 100 ms the first time, in the middle of a frame.
    /// </summary>
    public static Texture2D Upload(RlImage image)
    {
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        _meshes.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
