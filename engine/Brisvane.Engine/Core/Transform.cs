/*
 * Keeps a local pose for each node of a scene tree and works out the world pose only when it is
 * read. Setters check the value, store it as local values, mark the node and its subtree dirty,
 * and then let an attached rigid body follow. World reads go through EnsureWorld, which brings the
 * ancestors up to date first and then combines their cached pose with the local one. Physics
 * writes its results back by a separate path that does not notify the body. Two virtual hooks let
 * a subclass compute the local position before it is read and learn when it was written.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose
/// cached and recomputed only after a change. Children are kept in order (child 0 first).
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// Must agree with each child's parent field, so code that changes one changes the other in the
    /// same step.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// A dirty node has only dirty descendants: marking goes down the tree, and EnsureWorld cleans
    /// a parent before its child. MarkDirty relies on this to stop early. It starts true so that
    /// the first world read computes the pose.
    /// </summary>
    private bool dirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private int version;

    /// <summary>A rigid body that must follow when this transform's pose is written by code.</summary>
    internal RigidBody? attachedBody;

    /// <summary>Grows whenever the world pose may have changed (also through a parent).</summary>
    public int Version
    {
        get
        {
            return version;
        }
    }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get
        {
            // Layout may still have to place this transform, so it runs before the stored value is
            // handed out.
            RefreshLayout();
            return localPosition;
        }
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(LocalPosition))) return;
            localPosition = value;
            LocalPositionWritten();
            MarkDirty();
            NotifyBody();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(LocalRotation))) return;
            // The check above has already refused a quaternion of nearly zero length, so
            // normalizing cannot divide by zero.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
            NotifyBody();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(LocalScale))) return;
            localScale = value;
            MarkDirty();
            NotifyBody();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Converted from the quaternion on each read, so the angles may differ from those last set
        // while describing the same rotation.
        get => MathUtil.ToEuler(localRotation);
        set
        {
            if (SettingCheck.Finite(value, this, nameof(LocalEulerAngles))) LocalRotation = MathUtil.FromEuler(value);
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(Position))) return;
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            LocalPositionWritten();
            MarkDirty();
            NotifyBody();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(Rotation))) return;
            var r = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left to
            // recover the local part.
            localRotation = parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * r);
            MarkDirty();
            NotifyBody();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set
        {
            if (SettingCheck.Finite(value, this, nameof(EulerAngles))) Rotation = MathUtil.FromEuler(value);
        }
    }

    /// <summary>World scale, per axis (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return worldScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both values are checked before either is written, so one bad argument leaves the whole
        // pose unchanged.
        if (!SettingCheck.Finite(position, this, "position") || !SettingCheck.Finite(rotation, this, "rotation")) return;
        var r = Quaternion.Normalize(rotation);
        if (parent is null)
        {
            localPosition = position;
            localRotation = r;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * r);
        }
        LocalPositionWritten();
        MarkDirty();
        NotifyBody();
    }

    /// <summary>Written by the physics world after a step: moves the transform without moving the body back.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        // Nothing is checked here, and without a parent the rotation is stored as given, so the
        // caller must pass finite values and a unit rotation.
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        LocalPositionWritten();
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return Vector3.Transform(local, localToWorld);
    }

    /// <summary>
    /// Applies rotation only, so the vector keeps its length whatever the scale or position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        // Rotation and scale undone separately: cheaper and steadier than a matrix inverse.
        Vector3 d = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        // An axis with zero world scale gives 0 instead of infinity or NaN. For an unrotated
        // transform at x = 10 with scale 2, world x = 16 gives d.X = 6 and local x = 3.
        return new Vector3(
            worldScale.X != 0f ? d.X / worldScale.X : 0f,
            worldScale.Y != 0f ? d.Y / worldScale.Y : 0f,
            worldScale.Z != 0f ? d.Z / worldScale.Z : 0f);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform about a world axis by the given degrees.</summary>
    public void Rotate(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathUtil.Deg2Rad) * Rotation;

    /// <summary>
    /// Re-parents this transform. With worldPositionStays the world pose (and, as far as it can,
    /// the world scale) is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // It runs before anything is changed, leaving the tree intact on failure.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // The world pose has to be read while the old parent is still linked; after the relink
            // it would be computed through the new one.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                Vector3 ps = newParent.LossyScale;
                // World scale 6 under a parent of scale 2 becomes local 3. On an axis where the
                // parent's scale is zero, the world value is kept as the local one.
                localScale = new Vector3(
                    ps.X != 0f ? scale.X / ps.X : scale.X,
                    ps.Y != 0f ? scale.Y / ps.Y : scale.Y,
                    ps.Z != 0f ? scale.Z / ps.Z : scale.Z);
            }
        }
        LocalPositionWritten();
        MarkDirty();
        // Told last, once the links and the local pose are final, because the world recomputes its
        // state from them.
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// A root asks its scene for its place, which is -1 when it belongs to no scene.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        // Roots are left where they are; only siblings under a parent can be reordered.
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped after the removal, so Count is the last slot: with three children, int.MaxValue
        // becomes index 2.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with exactly this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Copies the local pose of another transform (used when cloning).</summary>
    internal virtual void CopyLocalFrom(Transform source)
    {
        // Read through the property so that the source's layout runs before its position is
        // copied.
        localPosition = source.LocalPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        LocalPositionWritten();
        MarkDirty();
    }

    internal void AddChildRaw(Transform child)
    {
        // Links without a cycle check, without leaving an earlier parent and without telling the
        // world, so the child must not have a parent yet.
        child.parent = this;
        children.Add(child);
        child.LocalPositionWritten();
        child.MarkDirty();
    }

    internal void DetachRaw()
    {
        // Keeps the local values, so the world pose may jump, and does not tell the world.
        // Teardown uses it to unlink a destroyed tree from a parent that lives on.
        parent?.children.Remove(this);
        parent = null;
        MarkDirty();
    }

    protected void MarkDirty()
    {
        // An already dirty node has a dirty subtree, so the walk can end here. Several writes with
        // no world read between them therefore raise the version once.
        if (dirty) return;
        dirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void NotifyBody() => attachedBody?.SyncFromTransform();

    /// <summary>UI rectangles place themselves from their anchors here, before the local pose is read.</summary>
    private protected virtual void RefreshLayout() { }

    /// <summary>Called whenever the local position was written by any path.</summary>
    private protected virtual void LocalPositionWritten() { }

    /// <summary>The stored local position, without laying out first.</summary>
    private protected Vector3 LocalPositionRaw => localPosition;

    /// <summary>Writes the local position without the written hook (layout's own write).</summary>
    private protected void SetLocalPositionFromLayout(Vector3 value)
    {
        // During EnsureWorld the node is still dirty, so the marking below does nothing; from a
        // LocalPosition read on a clean node it dirties the subtree.
        localPosition = value;
        MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!dirty) return;
        // Has to come before the matrix is built, since it may replace localPosition.
        RefreshLayout();
        // Vectors are rows here, so the leftmost factor applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // Recurses upwards and stops at the first clean ancestor, so the parent's cached
            // fields can be read directly below.
            parent.EnsureWorld();
            localToWorld = local * parent.localToWorld;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            // Quaternion products apply the right-hand factor first, hence the reverse of the
            // matrix order above.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        dirty = false;
    }
}
