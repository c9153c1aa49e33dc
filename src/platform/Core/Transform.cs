using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are worked out
/// on the first read after a change and kept: a change to a local value or to the parent marks the
/// transform and everything below it stale, so a read costs one step from the parent's kept values
/// instead of a walk up the chain.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Kept world values. A stale transform has only stale descendants, so marking stops early.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _poseStale;
    private bool _matrixStale;
    private int _poseVersion;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromRotation(_localRotation);
        set => LocalRotation = EulerAngles.ToRotation(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromRotation(Rotation);
        set => Rotation = EulerAngles.ToRotation(value);
    }

    /// <summary>The product of the scales down the parent chain (exact for uniform scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(WorldAxes.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(WorldAxes.Right, Rotation);

    public Vector3 Up => Vector3.Transform(WorldAxes.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X == 0f ? 0f : unrotated.X / scale.X,
            scale.Y == 0f ? 0f : unrotated.Y / scale.Y,
            scale.Z == 0f ? 0f : unrotated.Z / scale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World matrix (scale, then rotation, then translation) for drawing and physics.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_matrixStale)
            {
                // Scale, then turn, then move, without multiplying matrices: the turn's rows scaled, the position set.
                var local = Matrix4x4.CreateFromQuaternion(_localRotation);
                local.M11 *= _localScale.X;
                local.M12 *= _localScale.X;
                local.M13 *= _localScale.X;
                local.M21 *= _localScale.Y;
                local.M22 *= _localScale.Y;
                local.M23 *= _localScale.Y;
                local.M31 *= _localScale.Z;
                local.M32 *= _localScale.Z;
                local.M33 *= _localScale.Z;
                local.Translation = _localPosition;
                _worldMatrix = _parent is null ? local : local * _parent.WorldMatrix;
                _matrixStale = false;
            }
            return _worldMatrix;
        }
    }

    private void RefreshPose()
    {
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parentRotation = _parent.Rotation;
            var parentScale = _parent._lossyScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * parentScale, parentRotation);
            _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
            _lossyScale = parentScale * _localScale;
        }
        _poseStale = false;
    }

    /// <summary>
    /// True when the world pose has not gone stale since <paramref name="version"/> was read from
    /// <see cref="PoseVersion"/>: a reader that kept the pose then knows it still holds without reading it.
    /// </summary>
    internal bool PoseUnchangedSince(int version) => !_poseStale && _poseVersion == version;

    /// <summary>Goes up each time the world pose goes stale; read it while the pose is fresh (just after reading the pose).</summary>
    internal int PoseVersion => _poseStale ? -1 : _poseVersion;

    private void MarkStale()
    {
        if (_poseStale && _matrixStale) return;
        // Kept non-negative: -1 stands for "read while stale", which never matches.
        if (!_poseStale) _poseVersion = (_poseVersion + 1) & int.MaxValue;
        _poseStale = true;
        _matrixStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    /// <summary>Sets the parent; the world pose is kept unless <paramref name="keepWorldPose"/> is false. Null clears it.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        MarkStale();
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0f ? 0f : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? 0f : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? 0f : worldScale.Z / parentScale.Z);
        }
        GameObject.OnParentChanged();
    }

    /// <summary>Turns the forward axis towards a world point, up as near <paramref name="upHint"/> as it can be. A point on the object itself changes nothing.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 upHint)
    {
        if (EulerAngles.TryLookRotation(worldPoint - Position, upHint, out var rotation)) Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, WorldAxes.Up);

    public void LookAt(Transform target) => LookAt(target.Position, WorldAxes.Up);

    /// <summary>Turns the object about an axis through a world point by an angle in degrees; position and orientation both turn.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerAngles.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object about one of its own axes, or a world axis, by degrees.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerAngles.Deg2Rad);
        Rotation = worldSpace ? turn * Rotation : Rotation * turn;
    }

    /// <summary>The first child with the given name, or a descendant when the name is a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void DetachAllChildrenForDestroy() => _children.Clear();

    /// <summary>Room for <paramref name="count"/> children in all, so a copy's list is allocated once.</summary>
    internal void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Whether this is <paramref name="root"/> or lies somewhere below it.</summary>
    public bool IsSelfOrBelow(Transform root)
    {
        for (var node = this; node is not null; node = node._parent)
        {
            if (node == root) return true;
        }
        return false;
    }

    internal void RemoveFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkStale();
    }
}
