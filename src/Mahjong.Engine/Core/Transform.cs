using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the world
/// placement they make. Points transform as row vectors (v * M), as System.Numerics does.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The kept world placement, none while its M44 is 0: every placement's is 1 (a product of scale, rotation
    // and translation), so no flag takes room in every object.
    private Matrix4x4 _localToWorld;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Transform Root => SceneObject.Root.Transform;

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    public IEnumerable<Transform> Children => SceneObject.Children.Select(c => c.Transform);

    /// <summary>A direct child by name, or a descendant by a path of names ("Timer/Text"); inactive ones included.</summary>
    public Transform? Find(string nameOrPath) => SceneObject.FindChild(nameOrPath)?.Transform;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    public int GetSiblingIndex() => SceneObject.Parent?.ChildList.IndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndex(index);

    public void SetAsLastSibling() => SceneObject.SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SceneObject.SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    // ---- local placement ---------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                Moved();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation != q)
            {
                _localRotation = q;
                Moved();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Moved();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    // ---- world placement ---------------------------------------------------------------------------

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The world placement, kept until this transform or one of its parents moves.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (!WorldKept)
            {
                var parent = SceneObject.Parent;
                _localToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.Transform.LocalToWorldMatrix;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                q = Quaternion.Concatenate(q, p._localRotation);
            }
            return q;
        }
        set
        {
            var parentRotation = Parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parentRotation));
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotations).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p._localScale;
            }
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    // ---- conversions and moves ---------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/>, along the object's own axes unless told otherwise.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the own axes unless told otherwise.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = EulerMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = Quaternion.Concatenate(delta, _localRotation);
        }
        else
        {
            Rotation = Quaternion.Concatenate(Rotation, delta);
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), EulerMath.ToRadians(degrees));
        if (relativeTo == Space.Self)
        {
            LocalRotation = Quaternion.Concatenate(delta, _localRotation);
        }
        else
        {
            Rotation = Quaternion.Concatenate(Rotation, delta);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Moved();
    }

    /// <summary>
    /// Drops the kept world placement of this transform and its descendants. A kept placement always has its
    /// parent's kept too, so a transform already dropped has nothing kept below it.
    /// </summary>
    internal void Moved()
    {
        DrawState.Changed(SceneObject);
        Invalidate();
    }

    private void Invalidate()
    {
        if (!WorldKept)
        {
            return;
        }
        _localToWorld.M44 = 0f;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.Invalidate();
        }
    }

    private bool WorldKept => _localToWorld.M44 != 0f;

    /// <summary>Sets the local placement so that the world placement becomes the given matrix's.</summary>
    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var parentWorld = Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var local = Matrix4x4.Invert(parentWorld, out var inv) ? world * inv : world;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = translation;
        }
        else
        {
            _localPosition = local.Translation;
        }
        Moved();
    }
}
