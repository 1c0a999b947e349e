/*
 * Stores local position, rotation and scale and derives the world placement through the parents.
 * The world matrix is cached: setters call MarkDirty, which flags this transform and its
 * descendants, and the next read of LocalToWorldMatrix rebuilds it, cleaning the parents on the
 * way. So a dirty transform has dirty descendants, and MarkDirty may stop at it. World setters
 * convert into the parent's space and store only local values. SetParent changes both ends of the
 * link, then tells SceneObject, which updates scene and live state.
 */
using System.Numerics;

namespace Exhibition.Engine.Objects;

/// <summary>
/// Position, rotation and scale relative to a parent. Axes: +X right, +Y up, +Z forward;
/// a positive turn about +Y turns +Z towards +X (clockwise seen from above). Angles are in degrees.
/// </summary>
public class Transform
{
    /// <summary>
    /// List order is sibling order. Each entry's Parent must name this transform, so both sides are
    /// changed together.
    /// </summary>
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Starts true, so the first read builds the matrix and listeners hear nothing before it.
    /// </summary>
    private bool worldDirty = true;
    private List<ITransformListener>? listeners;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public ReadOnlyListView<Transform> Children => new(children);

    public int ChildCount => children.Count;

    public Transform Root => Parent is null ? this : Parent.Root;

    public virtual Vector3 LocalPosition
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
            // Normalised so that rounding errors do not build up over many small turns.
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

    public Vector3 LocalEulerAngles
    {
        // Computed from the quaternion, so angles come back wrapped: a yaw set to -30 reads as
        // about 330.
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // With row vectors the leftmost factor applies first: scale, turn, move, then the
                // parent. With scale 2 and position (10, 0, 0) the local point (1, 0, 0) lands at
                // (12, 0, 0).
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }

            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first. A local yaw of 30 under a parent at 90
        // gives 120, and setting 120 there stores 30 again. The result is not cached; each read
        // walks up the parents.
        get => Parent is null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, Parent.Rotation));
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The scale in world space, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale, gives the identity, which
    /// leaves points as they are.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so a transform cannot be its own parent either. Checked
        // before any link changes, so a throw leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        // Read while the old parent still holds. Reading Position also cleans the cached matrix,
        // so the next MarkDirty does not stop early and listeners hear of the move.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // The world scale is divided by the parent's, axis by axis: 6 under a parent of 2
            // becomes 3.
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        // Needed when local values are kept: no setter has run, yet the new parent changes the
        // world placement.
        MarkDirty();
        OnParentChanged();
        SceneObject.OnParentChanged();

        // A canvas below this transform may have become, or stopped being, the root of its tree.
        SceneObject.World?.Ui.InvalidateCanvasOrder();
    }

    public Transform GetChild(int index) => children[index];

    public Transform? Find(string name)
    {
        // Looks at direct children only and takes the first with that name.
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        // Removed first, so the index counts the remaining siblings: moving A to 1 in A, B, C
        // gives B, A, C. The clamp lets int.MaxValue mean the end.
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>
    /// Rotation only: scale and position are left out, so the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(Rotations.Euler(eulerDegrees), localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var direction = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, and the rotation stays as it
        // is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, up);
        }
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Changes only the list; the child's own Parent still names this transform.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Registers a listener told when the world placement may have changed: on the first change after the world
    /// matrix was last read, for this transform and for every change above it. Read <see cref="LocalToWorldMatrix"/>
    /// after the call to hear of the next change.
    /// </summary>
    internal void AddListener(ITransformListener listener) => (listeners ??= []).Add(listener);

    internal void RemoveListener(ITransformListener listener) => listeners?.Remove(listener);

    /// <summary>Puts <paramref name="replacement"/> in this transform's place: same local values, parent slot and children.</summary>
    internal void MoveInto(Transform replacement)
    {
        // Fields are written directly, so no override of LocalPosition runs and no listener is
        // told before the links are complete.
        replacement.localPosition = localPosition;
        replacement.localRotation = localRotation;
        replacement.localScale = localScale;
        replacement.Parent = Parent;
        if (Parent is not null)
        {
            // Takes the same slot, which keeps the sibling order.
            Parent.children[Parent.children.IndexOf(this)] = replacement;
        }

        foreach (var child in children)
        {
            child.Parent = replacement;
            replacement.children.Add(child);
            child.MarkDirty();
        }

        children.Clear();
        Parent = null;
        replacement.listeners = listeners;
        listeners = null;
        // A new transform starts dirty, and MarkDirty would return at once. Clearing the flag
        // makes it reach the listeners just taken over.
        replacement.worldDirty = false;
        replacement.MarkDirty();
    }

    /// <summary>Called after the parent changed (local values are kept as they are or as SetParent left them).</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the value is kept undivided.
    /// </summary>
    private static float Divide(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        if (worldDirty)
        {
            // Children are already dirty whenever their parent is.
            return;
        }

        // Set before the listeners run, so one that reads the matrix gets the new placement.
        worldDirty = true;
        if (listeners is not null)
        {
            foreach (var listener in listeners)
            {
                listener.OnTransformChanged(this);
            }
        }

        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }
}
