using System.Numerics;

namespace Keepwright.Engine.Scene;

/// <summary>
/// Local placement of an object: position, Euler angles in degrees (z turns, 180 about y mirrors
/// horizontally) and scale. The world matrix composes the parents' matrices (y up).
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world;
    private bool _dirty = true;
    private int _parentVersion = -1;
    private int _version;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform? Parent => SceneObject.Parent?.Transform;

    public virtual Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => _localEulerAngles; set { _localEulerAngles = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Rises whenever this or any parent changes, so children can tell their cache is stale.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    protected void MarkDirty()
    {
        _dirty = true;
        _version++;
    }

    /// <summary>The local matrix: scale, then the turn about z, then x, then y (the mirror), then translation.</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(Deg(_localEulerAngles.Z))
        * Matrix4x4.CreateRotationX(Deg(_localEulerAngles.X))
        * Matrix4x4.CreateRotationY(Deg(_localEulerAngles.Y))
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The object moved to another parent with its local values kept: the world cache is stale.</summary>
    internal virtual void ParentChanged() => MarkDirty();

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    private void Refresh()
    {
        var parent = Parent;
        int pv = parent?.Version ?? 0;
        if (!_dirty && pv == _parentVersion) return;
        _world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
        _parentVersion = pv;
        if (!_dirty) _version++;
        _dirty = false;
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = Parent;
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>A point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>True when the world matrix flips x (a turn of 180 about y, or a negative scale).</summary>
    public bool IsMirrored
    {
        get
        {
            var m = WorldMatrix;
            float det2 = m.M11 * m.M22 - m.M12 * m.M21;
            return det2 < 0;
        }
    }

    /// <summary>Rebuilds local values so the world matrix stays as given (re-parenting keeping the world placement).</summary>
    internal virtual void SetFromWorld(Matrix4x4 world, Transform? newParent)
    {
        var local = world;
        if (newParent != null)
        {
            Matrix4x4.Invert(newParent.WorldMatrix, out var inv);
            local = world * inv;
        }
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localEulerAngles = ToEuler(rotation);
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
        MarkDirty();
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // the game only turns about z and mirrors by 180 about y, so decompose into those two:
        // Rz(t)*Ry(180) has M11 = -cos t, M12 = sin t and M33 = -1
        var m = Matrix4x4.CreateFromQuaternion(q);
        if (m.M33 < 0) return new Vector3(0, 180, NormalizeAngle(MathF.Atan2(m.M12, -m.M11) * 180f / MathF.PI));
        return new Vector3(0, 0, NormalizeAngle(MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI));
    }

    private static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a;
    }

    private static float Deg(float d) => d * MathF.PI / 180f;
}
