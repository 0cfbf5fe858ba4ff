/*
 * Stores a node's local position, rotation and scale and derives its world values through the
 * chain of parents. Changes to the local values end in MarkDirty, which raises Version, drops the
 * cached matrix and calls listeners for the node and its descendants. LocalToWorldMatrix rebuilds
 * the cache on the next read, while world setters convert their value into parent space and store
 * it as local. SetParent also tells the GameObject about the move; the silent variants leave that
 * to the caller.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> in its parent's space.
/// Y is up, +Z forward, +X right; a positive yaw turns +Z toward +X.</summary>
public sealed class Transform
{
    /// <summary>
    /// Write these through the properties: a direct write would skip MarkDirty and leave stale
    /// matrices in the subtree.
    /// </summary>
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// The order is the sibling order. Each entry's parent field should point back here, so both
    /// sides have to change together.
    /// </summary>
    internal readonly List<Transform> children = new();

    // World matrix cache, invalidated for the whole subtree on any change.
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    // Most transforms have no listener; the list is made on the first one.
    private List<ITransformListener>? listeners;

    /// <summary>Bumped on every change of this transform or an ancestor; lets physics notice moves cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Calls <paramref name="listener"/> on every change from now on (once, however often it is added).</summary>
    public void AddListener(ITransformListener listener)
    {
        listeners ??= new List<ITransformListener>(1);
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>
    /// A listener is held at most once, so one removal ends its calls however often it was added.
    /// </summary>
    public void RemoveListener(ITransformListener listener) => listeners?.Remove(listener);

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    /// <summary>
    /// This is the live list, not a copy; re-parenting a child while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalizing on each write keeps rounding errors from building up when rotations are
            // multiplied again and again.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The angles aren't stored. Each read works them out from the quaternion, so other angles for
    /// the same rotation may come back than were set.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Numerics multiplies row vectors, so the leftmost matrix applies first.
                // Unrotated, with scale 2 and position 5, a local x of 1 becomes 1 * 2 + 5 = 7;
                // with translation first it would be 12.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                // Reading the parent's property refreshes stale ancestors first, so the result is
                // current for the whole chain.
                worldMatrix = parent == null ? local : local * parent.LocalToWorldMatrix;
                worldDirty = false;
            }

            return worldMatrix;
        }
    }

    /// <summary>
    /// A zero scale on some axis in the chain leaves the matrix without an inverse; the identity is
    /// then used and points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // Uses the parent's matrix because the local position is given in parent space; this
        // node's own rotation and scale don't move its origin.
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor applies first: local rotation, then the
        // parent's. The setter undoes the parent by multiplying its inverse on the left.
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Product of the scales up the chain (ignores skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// With keepWorld the world pose is carried over; without it the local values stay and the
    /// world pose follows the new parent. Passing the current parent does nothing, not even a
    /// notification.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }

        SetParentSilently(newParent, keepWorld);
        GameObject.OnParentChanged();
    }

    /// <summary>Re-parents without touching active states; the caller refreshes them.</summary>
    internal void SetParentSilently(Transform? newParent, bool keepWorld)
    {
        if (newParent == parent)
        {
            return;
        }

        // Runs before anything is changed, so a refused call leaves the tree intact. It also
        // catches newParent being this transform; such a loop would make the walks up the parents
        // endless.
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child.");
            }
        }

        // Read before the parent changes, since these getters go through the current parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scaled by 2 gives a local scale of 3.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else
        {
            MarkDirty();
        }
    }

    /// <summary>
    /// Changes only this side: the old parent's children list still holds the transform, and the
    /// GameObject isn't told. Local values now count as world values.
    /// </summary>
    internal void DetachSilently()
    {
        parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the value is kept rather than becoming infinite
    /// or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Two separate changes: listeners are called twice, the first time with the new position and
    /// the old rotation.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units.
    /// After a yaw of 90 degrees, (0, 0, 1) moves along +X.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // Putting q on the left turns about the world axes after the current rotation; on the
        // right it turns about the transform's own axes.
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates about a world axis through a world point by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then the transform itself by the same rotation, so it
        // keeps facing the pivot in the same way.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Only rotation applies, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. The first sibling of a name wins: if that one lacks the next part, the result
        // is null even when a later namesake has it.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        // The index counts after removal: in A, B, C, moving A to 1 gives B, A, C. Clamping lets
        // int.MaxValue mean last and negative values first.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Visits children even when they are already dirty, because Version and the listeners must
    /// register each change.
    /// </summary>
    private void MarkDirty()
    {
        Version++;
        worldDirty = true;
        if (listeners != null)
        {
            // Going backwards lets a listener remove itself during its call without another being
            // skipped. The flag is already set, so listeners read this transform's new matrix, but
            // descendants are marked only afterwards.
            for (var i = listeners.Count - 1; i >= 0; i--)
            {
                listeners[i].OnTransformChanged(this);
            }
        }

        foreach (var c in children)
        {
            c.MarkDirty();
        }
    }
}
