using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with ordered children.</summary>
/// <remarks>Frame: x right, y up, z forward. Matrices follow System.Numerics' row-vector convention
/// (<c>Vector3.Transform(p, localToWorldMatrix)</c>); a world matrix is local × parent's world.</remarks>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentValue;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Quaternion worldRotation;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    // The world rotation is kept apart from the matrix: turning code (a spinning coin, a kart's heading) reads
    // only rotations, and a quaternion product is far cheaper than composing matrices.
    private bool rotationDirty = true;

    private int versionValue;

    // True while this transform and its whole subtree are marked changed and nobody has read a version, a world
    // matrix or a world rotation anywhere in it since: a further change from above is then invisible below this transform, and the mark
    // stops here. Never set on a subtree holding a layout hook or a static collider, which must hear every change.
    private bool subtreeMarked;

    // A derived transform (a widget's) reacts to every change.
    private readonly bool hasChangeHook;

    private int staticColliderCountValue;

    public Transform()
    {
        hasChangeHook = GetType() != typeof(Transform);
    }

    /// <summary>Bumped whenever this transform or an ancestor changes, for caches such as physics bodies.</summary>
    public int version
    {
        get
        {
            if (subtreeMarked) Unmark();
            return versionValue;
        }
    }

    /// <summary>Static colliders on this transform: their moves are counted apart, so physics can leave the
    /// hundreds of pieces that never move out of its per-step sync.</summary>
    internal int staticColliderCount
    {
        get => staticColliderCountValue;
        set
        {
            // The marks above promised a subtree without static colliders.
            if (subtreeMarked) Unmark();
            staticColliderCountValue = value;
        }
    }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{name}\" has {children.Count} children");
        return children[index];
    }

    /// <summary>The first direct child with this name, or null. A '/' separated path walks down several levels.</summary>
    public Transform? Find(string childName)
    {
        if (childName.Contains('/'))
        {
            var t = this;
            foreach (var part in childName.Split('/'))
            {
                t = t.Find(part);
                if (t is null) return null;
            }
            return t;
        }
        foreach (var c in children)
        {
            if (!c.IsDestroyed && c.gameObject.name == childName) return c;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentValue)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parentValue is null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : parentValue.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null) return;
        var list = parentValue.children;
        if (this is UI.RectTransform) OwnerEngine?.NoteUiChanged();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the transform under <paramref name="newParent"/> (null for the scene root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentValue)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent \"{name}\" under its own descendant \"{newParent.name}\"");
        if (newParent is not null && !ReferenceEquals(newParent.Engine, Engine))
            throw new InvalidOperationException("cannot parent across engines");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        var go = gameObject;
        if (this is UI.RectTransform || parentValue is UI.RectTransform || newParent is UI.RectTransform) OwnerEngine?.NoteUiChanged();
        if (parentValue is not null) parentValue.children.Remove(this);
        else go.sceneValue?.RemoveRoot(go);

        parentValue = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            go.sceneValue = null;
        }
        else
        {
            Engine.Scenes.AdoptRoot(go);
        }

        if (worldPositionStays)
        {
            localPositionValue = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRotationValue = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // The new parent's chain promised nothing about a subtree it did not hold.
        if (newParent is not null && newParent.subtreeMarked) newParent.Unmark();
        Changed();
        Engine.RefreshHierarchy(go);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Changed();
        }
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            UpdateRotation();
            return worldRotation;
        }
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (each in [0, 360)).</summary>
    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRotationValue);
        set => localRotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 lossyScale => parentValue is null ? localScaleValue : parentValue.lossyScale * localScaleValue;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Rotates a local direction into the world (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Transforms a local vector into the world, scale included.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        if (parentValue is null)
        {
            localPositionValue = worldPosition;
            localRotationValue = Quaternion.Normalize(worldRotationValue);
        }
        else
        {
            localPositionValue = parentValue.InverseTransformPoint(worldPosition);
            localRotationValue = Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * worldRotationValue);
        }
        Changed();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPositionValue = p;
        localRotationValue = Quaternion.Normalize(r);
        Changed();
    }

    /// <summary>Turns the transform so its forward axis points at <paramref name="worldPosition"/>, keeping world up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Rotates by Euler angles in degrees, about the local axes (Self) or the world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about an axis given locally (Self) or in the world.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * Rotations.AngleAxis(angle, axis);
        else rotation = Rotations.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Turns about a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotations.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Moves by a vector given in local axes (Self) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(translation);
        else position += translation;
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (subtreeMarked) Unmark();
        var local = Matrix4x4.CreateScale(localScaleValue)
                    * Matrix4x4.CreateFromQuaternion(localRotationValue)
                    * Matrix4x4.CreateTranslation(localPositionValue);
        localToWorld = parentValue is null ? local : local * parentValue.localToWorldMatrix;
        worldDirty = false;
        inverseDirty = true;
    }

    private void UpdateRotation()
    {
        if (!rotationDirty) return;
        if (subtreeMarked) Unmark();
        worldRotation = parentValue is null ? localRotationValue : Quaternion.Normalize(parentValue.rotation * localRotationValue);
        rotationDirty = false;
    }

    /// <summary>Marks this transform and every descendant as moved.</summary>
    protected void Changed()
    {
        // The engine's counter only tells the physics sync that something moved: once for the whole subtree
        // will do, and the engine is looked up once rather than at every descendant of a kart.
        var engine = OwnerEngine;
        engine?.NoteTransformChanged();
        MarkChanged(engine);
    }

    /// <summary>Marks this subtree; returns whether it ends up wholly marked (see <see cref="subtreeMarked"/>).</summary>
    private bool MarkChanged(Engine? engine)
    {
        versionValue++;
        if (staticColliderCountValue > 0) engine?.NoteStaticColliderMoved();
        worldDirty = true;
        rotationDirty = true;
        inverseDirty = true;
        var whole = !hasChangeHook && staticColliderCountValue == 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Already changed and unread since: its versions are already past anything seen, its poses dirty.
            if (child.subtreeMarked) continue;
            if (!child.MarkChanged(engine)) whole = false;
        }
        subtreeMarked = whole;
        OnTransformChanged();
        return whole;
    }

    /// <summary>Something in this subtree was read (or gained what the mark must not skip): this transform and the
    /// marked ancestors above it no longer stand for an unread subtree.</summary>
    private void Unmark()
    {
        // A marked transform's whole subtree is marked, so the marked ones form an unbroken run up from here.
        for (var t = this; t is not null && t.subtreeMarked; t = t.parentValue) t.subtreeMarked = false;
    }

    /// <summary>Hook for derived transforms (layout) after any change.</summary>
    protected virtual void OnTransformChanged() { }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    internal void DetachFromParentForDestroy()
    {
        if (parentValue is not null)
        {
            parentValue.children.Remove(this);
            parentValue = null;
        }
    }
}
