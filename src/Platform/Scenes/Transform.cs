using System.Numerics;

namespace PetalSalon.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix is
/// computed lazily; a change marks this transform and every descendant dirty.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees; z is the turn in the screen plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 World
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                            * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(_localEuler))
                            * Matrix4x4.CreateTranslation(_localPosition);
                var parent = Owner.Parent;
                _world = parent is null ? local : local * parent.Transform.World;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => World.Translation;
        set
        {
            var parent = Owner.Parent;
            if (parent is null) { LocalPosition = value; return; }
            var m = parent.Transform.World;
            if (Matrix4x4.Invert(m, out var inverse)) { LocalPosition = Vector3.Transform(value, inverse); return; }
            // A parent flattened to z scale 0 (an indicator shown at (1, 1, 0)): solve in the plane.
            var det = m.M11 * m.M22 - m.M21 * m.M12;
            if (det == 0) return;
            var dx = value.X - m.M41;
            var dy = value.Y - m.M42;
            LocalPosition = new Vector3((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det, LocalPosition.Z);
        }
    }

    /// <summary>The world turn about z in degrees, read off the world matrix.</summary>
    public float WorldRotationZ
    {
        get
        {
            var w = World;
            return MathF.Atan2(w.M12, w.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>World scale in x and y; y is negative when the chain mirrors the object.</summary>
    public Vector2 WorldScale2D
    {
        get
        {
            var w = World;
            var sx = MathF.Sqrt(w.M11 * w.M11 + w.M12 * w.M12);
            var sy = MathF.Sqrt(w.M21 * w.M21 + w.M22 * w.M22);
            var det = w.M11 * w.M22 - w.M12 * w.M21;
            return new Vector2(sx, det < 0 ? -sy : sy);
        }
    }

    internal void MarkDirty()
    {
        if (_dirty) return; // a dirty transform's descendants are already dirty
        _dirty = true;
        var children = Owner.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        _dirty = false;
        MarkDirty();
    }

    // Z first, then X, then Y, so a 2D turn about z composes the usual way.
    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(x * toDeg, y * toDeg, z * toDeg);
    }
}
