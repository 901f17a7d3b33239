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
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<PlatformMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private readonly string _assets;
    private readonly Log _log;
    private long _frame;

    public GpuCache(string assetsFolder, Log log)
    {
        _assets = assetsFolder;
        _log = log;
        var white = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>A 1×1 white picture for untextured surfaces.</summary>
    public Texture2D White { get; }

    public int MeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        _evict.Clear();
        foreach (var (m, e) in _meshes) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(m);
        foreach (var (s, e) in _textures) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(s);
        foreach (var o in _evict)
        {
            if (o is PlatformMesh m && _meshes.Remove(m, out var me)) Raylib.UnloadMesh(me.Mesh);
            else if (o is Sprite s && _textures.Remove(s, out var te)) Raylib.UnloadTexture(te.Texture);
        }
    }

    public RlMesh MeshOf(PlatformMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version) return entry.Mesh;
            Raylib.UnloadMesh(entry.Mesh);
        }
        else
        {
            entry = new MeshEntry();
            _meshes[mesh] = entry;
        }
        entry.Mesh = Upload(mesh);
        entry.Version = mesh.Version;
        entry.LastUsed = _frame;
        return entry.Mesh;
    }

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

    public Texture2D TextureOf(Sprite? sprite)
    {
        if (sprite is null) return White;
        if (_textures.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == sprite.Version) return entry.Texture;
            if (entry.Texture.Id != White.Id) Raylib.UnloadTexture(entry.Texture);
        }
        else
        {
            entry = new TextureEntry();
            _textures[sprite] = entry;
        }
        entry.Texture = Load(sprite);
        entry.Version = sprite.Version;
        entry.LastUsed = _frame;
        return entry.Texture;
    }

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
        else
        {
            var pixels = sprite.Pixels;
            var bytes = (byte*)Raylib.MemAlloc((uint)pixels.Length);
            pixels.CopyTo(new Span<byte>(bytes, pixels.Length));
            image = new RlImage
            {
                Data = bytes, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) if (e.Texture.Id != White.Id) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
