using System.Numerics;

namespace Broodmoon.Engine;

/// <summary>
/// Position, z-rotation (degrees) and scale relative to the parent. The world is a side view:
/// x along the field, y up; z is carried along for depth sorting but never rotated.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 localPosition;
    public float localRotationZ;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;
    public Transform GetChild(int index) => _children[index];
    public Transform root => _parent is null ? this : _parent.root;

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World z-rotation in degrees.</summary>
    public float rotationZ
    {
        get => _parent is null ? localRotationZ : _parent.rotationZ + localRotationZ;
        set => localRotationZ = _parent is null ? value : value - _parent.rotationZ;
    }

    /// <summary>The product of all scales up the chain (rotation ignored, as for sprites).</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 right
    {
        get
        {
            var r = rotationZ * Mathf.Deg2Rad;
            return new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        }
    }

    public Vector3 up
    {
        get
        {
            var r = rotationZ * Mathf.Deg2Rad;
            return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var p = localPosition + Rotate(scaled, localRotationZ);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = _parent is null ? world : _parent.InverseTransformPoint(world);
        var p = Rotate(inParent - localPosition, -localRotationZ);
        return new Vector3(SafeDiv(p.X, localScale.X), SafeDiv(p.Y, localScale.Y), SafeDiv(p.Z, localScale.Z));
    }

    public Vector3 TransformVector(Vector3 local)
    {
        var v = Rotate(local * localScale, localRotationZ);
        return _parent is null ? v : _parent.TransformVector(v);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * Mathf.Deg2Rad;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    public void Translate(Vector3 delta) => position += delta;

    public void SetPositionAndRotation(Vector3 p, float rotZ)
    {
        position = p;
        rotationZ = rotZ;
    }

    /// <summary>Re-parents this transform; by default the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var worldPos = position;
        var worldRot = rotationZ;
        var worldScale = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;

        _parent?.RemoveChild(this);
        _parent = newParent;
        newParent?._children.Add(this);
        sceneObject.OnParentChanged();

        if (worldPositionStays)
        {
            position = worldPos;
            rotationZ = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        if (wasActive != sceneObject.activeInHierarchy) sceneObject.PropagateActive();
    }

    // A child appears once among its parent's children, so the search may start anywhere: it runs
    // from the end, where a pool's holder finds the child it lends out (the one put away last),
    // and compares references rather than calling Equals over hundreds of kept shots.
    private void RemoveChild(Transform child)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_children[i], child)) continue;
            _children.RemoveAt(i);
            return;
        }
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.scene?.RootIndexOf(sceneObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.RemoveChild(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent.RemoveChild(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Finds a descendant by name or by a "child/grandchild" path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.sceneObject.name == part) { next = c; break; }
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }
}
