using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived on
/// demand from the parent chain; a version counter lets the world matrix be cached until something moves.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private long _cachedVersion = -1;
    private long _cachedParentVersion = -1;
    private long _version = NextStamp();

    // Every change takes a fresh stamp from one clock, so the newest stamp along the parent chain changes
    // whenever anything on the chain moves; no sum of counters that could wrap and repeat.
    private static long s_clock;
    private static long NextStamp() => Interlocked.Increment(ref s_clock);

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; _version = NextStamp(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _version = NextStamp(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _version = NextStamp(); } }

    /// <summary>Local Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>A new parent: the cached world matrix belongs to the old chain.</summary>
    internal void ParentChanged() => _version = NextStamp();

    /// <summary>Changes whenever this transform or any ancestor changes.</summary>
    internal long Version
    {
        get
        {
            var v = _version;
            for (var p = Parent; p is not null; p = p.Parent) if (p._version > v) v = p._version;
            return v;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var parent = Parent;
            var parentVersion = parent?.Version ?? 0;
            if (_cachedVersion != _version || _cachedParentVersion != parentVersion)
            {
                _worldMatrix = parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                _cachedVersion = _version;
                _cachedParentVersion = parentVersion;
            }
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            var parent = Parent;
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, approximated as the product of the scales down the chain.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so its forward points at the target, with the given up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(_localRotation * q);
    }
}
