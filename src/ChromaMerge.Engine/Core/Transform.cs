using System.Numerics;

namespace ChromaMerge.Engine.Core;

/// <summary>
/// Place of an object in the hierarchy: parent, children, and a 2D transform with a z for depth.
/// Local values are stored; world values are derived from the parent chain (scale, then z-rotation,
/// then translation), so changing a parent moves its children without bookkeeping.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in order; a live view, so copy it before changing the hierarchy while iterating.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale as the product of local scales along the chain (rotation is ignored, as for sprites).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = TransformLocal(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        return InverseTransformLocal(p);
    }

    /// <summary>Sets the parent; by default the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (Object.IsDestroyed)
            throw new InvalidOperationException($"'{Object.Name}' is destroyed and cannot be moved.");
        if (parent is not null)
        {
            if (parent.Object.IsDestroyed)
                throw new InvalidOperationException($"Cannot parent '{Object.Name}' to destroyed '{parent.Object.Name}'.");
            if (!ReferenceEquals(parent.Object.World, Object.World))
                throw new InvalidOperationException("Objects of two worlds cannot be parent and child.");
            for (var t = parent; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, this))
                    throw new InvalidOperationException($"Cannot parent '{Object.Name}' to its own descendant '{parent.Object.Name}'.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        Object.OnParentChanged();
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? Object.World.RootIndexOf(Object);

    /// <summary>Moves this object to the end of its parent's children (drawn last among equals).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }

        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private Vector3 TransformLocal(Vector3 p)
    {
        var x = p.X * _localScale.X;
        var y = p.Y * _localScale.Y;
        if (_localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        return new Vector3(x + _localPosition.X, y + _localPosition.Y, p.Z * _localScale.Z + _localPosition.Z);
    }

    private Vector3 InverseTransformLocal(Vector3 p)
    {
        var x = p.X - _localPosition.X;
        var y = p.Y - _localPosition.Y;
        if (_localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(-_localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        return new Vector3(
            _localScale.X == 0 ? 0 : x / _localScale.X,
            _localScale.Y == 0 ? 0 : y / _localScale.Y,
            _localScale.Z == 0 ? 0 : (p.Z - _localPosition.Z) / _localScale.Z);
    }
}
