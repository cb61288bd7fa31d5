using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Whether a move is given in the object's own axes or in world axes.</summary>
public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the children in sibling order.
/// Axes: +X right, +Y up, +Z forward; Euler angles are degrees applied roll, then pitch, then yaw.
/// </summary>
public sealed class Transform
{
    // Most objects never have children: they share one empty list, and get their own with the first child.
    private static readonly List<Transform> NoChildren = new();
    private List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The world matrix is kept until this transform or one above it changes. A transform that is out of date has
    // every descendant out of date too, so marking can stop at one that already is.
    private Matrix4x4 localToWorld;
    private bool worldOutOfDate = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    private void Changed()
    {
        if (worldOutOfDate) return;
        worldOutOfDate = true;
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }

    private void ChangedFromAbove()
    {
        worldOutOfDate = false;
        Changed();
    }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>();
        children.Add(child);
    }
    public Transform GetChild(int index) => children[index];

    // Setting a value the transform already holds, bit for bit, leaves the kept world matrices standing: a level's
    // kept cells are put back where they stood, and marking their whole trees out of date would cost a walk each.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (SameBits(localPosition, value)) return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalised = Quaternion.Normalize(value);
            if (SameBits(localRotation, normalised)) return;
            localRotation = normalised;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(localScale, value)) return;
            localScale = value;
            Changed();
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Local Euler angles in degrees, each reported in 0 to 360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set
        {
            var rotation = Rotations.FromEuler(value);
            if (SameBits(localRotation, rotation)) return;
            localRotation = rotation;
            Changed();
        }
    }

    /// <summary>World Euler angles in degrees, each reported in 0 to 360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The matrix that takes local points to world points (row vectors: p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldOutOfDate) return localToWorld;
            // Scale, then rotation, then translation, written out: each row of the rotation scaled by its axis' scale,
            // the position in the last row. The products with the zeros of the scale and translation matrices add nothing.
            var local = Matrix4x4.CreateFromQuaternion(localRotation);
            local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
            local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
            local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
            local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
            localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
            worldOutOfDate = false;
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the hierarchy (rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(LocalToWorld, out var inverse)) return Vector3.Transform(world, inverse);
        // A zero scale has no inverse; keep the offset in world axes so nothing turns into NaN.
        return world - Position;
    }

    /// <summary>Moves by <paramref name="delta"/>, in the object's own axes or in world axes (scale ignored).</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Turns the object so its forward axis points at the point and its up axis leans toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, worldUp);
    }

    /// <summary>Makes <paramref name="parent"/> the new parent (null: a root of the scene), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        if (Parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        else Parent.children.Remove(this);

        Parent = parent;
        ChangedFromAbove();
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else
        {
            parent.AddChild(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) MoveToScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        SceneObject.RefreshActive();
    }

    /// <summary>Puts a transform that has just been made under <paramref name="parent"/>, as its last child.</summary>
    internal void AttachNew(Transform parent)
    {
        Parent = parent;
        parent.AddChild(this);
        SceneObject.RefreshActive();
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MoveToScene(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var child in children) child.MoveToScene(scene);
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent.children.IndexOf(this);

    /// <summary>Moves this object to the first place among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { SceneObject.Scene.MoveRoot(SceneObject, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    private bool goingFirst;
    private List<Transform>? reorderScratch;

    /// <summary>
    /// Moves these children of this transform to the front, in the order calling <see cref="SetAsFirstSibling"/> on
    /// each in turn would leave them (the last one first), in one pass over the children however many there are.
    /// Anything given twice or not a child of this transform is refused.
    /// </summary>
    public void MoveToFront(IReadOnlyList<Transform> moving)
    {
        if (AlreadyInFront(moving)) return;
        int marked = 0;
        try
        {
            for (; marked < moving.Count; marked++)
            {
                var t = moving[marked];
                if (t.Parent != this || t.goingFirst) throw new ArgumentException("Each transform moved to the front must be a child of this one, given once.", nameof(moving));
                t.goingFirst = true;
            }
            var order = reorderScratch ??= new List<Transform>();
            order.Clear();
            for (int i = moving.Count - 1; i >= 0; i--) order.Add(moving[i]);
            for (int i = 0; i < children.Count; i++)
                if (!children[i].goingFirst) order.Add(children[i]);
            children.Clear();
            children.AddRange(order);
            order.Clear();
        }
        finally
        {
            for (int i = 0; i < marked; i++) moving[i].goingFirst = false;
        }
    }

    // A level laid out like the one before it finds its cells in front already, in that order: then nothing moves,
    // and the children, all different, are each given once.
    private bool AlreadyInFront(IReadOnlyList<Transform> moving)
    {
        int n = moving.Count;
        if (n > children.Count) return false;
        for (int k = 0; k < n; k++)
            if (!ReferenceEquals(children[k], moving[n - 1 - k])) return false;
        return true;
    }

    /// <summary>The descendant at a path of child names "A/B/C", inactive ones included; null if a step is missing.</summary>
    public Transform? Find(string path)
    {
        Transform? at = this;
        int start = 0;
        while (at is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            at = at.FindChild(path.AsSpan(start, end - start));
            if (slash < 0) break;
            start = slash + 1;
        }
        return at;
    }

    /// <summary>
    /// The first child of that name, inactive ones included, or null: one step of <see cref="Find"/>, without reading
    /// a path (a level looks up the parts of hundreds of cells at a time).
    /// </summary>
    public Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].Name)) return children[i];
        return null;
    }

    /// <summary>Detaches every child, making each a root of the scene.</summary>
    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // A level's old cells are destroyed from the last child back, so the search starts at the end.
    internal void RemoveChildOnDestroy(Transform child)
    {
        int i = children.LastIndexOf(child);
        if (i >= 0) children.RemoveAt(i);
    }

    public override string ToString() => Name;
}
