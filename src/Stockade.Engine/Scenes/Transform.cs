using System.Numerics;
using Stockade.Engine.Mathematics;

namespace Stockade.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// from the parent chain and cached until something up the chain moves.
/// </summary>
public sealed class Transform
{
    // Made with the first child, and the inverse matrix when first asked for: most objects games
    // make while they run (shots, effects) have no children and are never asked for it.
    private List<Transform>? children;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    // A dirty transform always has dirty descendants, so marking can stop at the first dirty one.
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld;
    private Inverse? worldToLocal;
    private Quaternion worldRotation;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)children ?? Array.Empty<Transform>();

    public int ChildCount => children?.Count ?? 0;

    public Transform GetChild(int index) => (children ?? throw new ArgumentOutOfRangeException(nameof(index), index, "The transform has no children."))[index];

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
    /// Setting goes through the parent's inverse matrix: under an unrotated, unscaled parent at
    /// (10, 0, 0), a world position of (12, 0, 0) is stored as local (2, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>The scale in world space, ignoring any shear from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(VectorMath.Forward, Rotation);
    public Vector3 Back => -Forward;
    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);
    public Vector3 Down => -Up;
    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);
    public Vector3 Left => -Right;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty || worldToLocal is null)
            {
                worldToLocal ??= new Inverse();
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal.Matrix))
                    worldToLocal.Matrix = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal.Matrix;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Turns the forward axis towards <paramref name="worldPoint"/>, keeping the up axis as close to
    /// <paramref name="worldUp"/> as it can. Looking at its own position leaves the rotation alone.
    /// </summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (VectorMath.Normalized(direction) != Vector3.Zero)
            Rotation = Mathematics.Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the scene's root).</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent || !SceneObject.Alive)
            return;
        if (newParent is not null && (!newParent.SceneObject.Alive || newParent.SceneObject.Dying))
            throw new InvalidOperationException($"'{Name}' cannot move under '{newParent.Name}': it is destroyed.");
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
        }
        if (newParent is not null && newParent.SceneObject.Scene != SceneObject.Scene)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' belong to different scenes.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        SceneObject.BeforeParentChange();
        parent?.children!.Remove(this);
        parent = newParent;
        if (parent is not null)
            (parent.children ??= []).Add(this);
        MarkDirty();

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }
        SceneObject.AfterParentChange();
    }

    public int GetSiblingIndex() => parent?.children!.IndexOf(this) ?? SceneObject.RootIndex();

    /// <summary>Moves this transform to the end of its parent's children (a row's last place).</summary>
    public void SetAsLastSibling()
    {
        if (parent is null)
            return;
        parent.children!.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children!.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            if (current.children is null)
                return null;
            foreach (var child in current.children)
            {
                if (child.Name == part && child.SceneObject.Alive)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself, and of ancestors at any distance.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>The names from the root down to this transform, separated by '/'.</summary>
    public string HierarchyPath() => parent is null ? "/" + Name : parent.HierarchyPath() + "/" + Name;

    public override string ToString() => HierarchyPath();

    internal void RemoveDeadChildren() => children?.RemoveAll(static c => !c.SceneObject.Alive);

    /// <summary>
    /// Marks nothing dirty, so a world pose already cached stays readable after the link is gone.
    /// </summary>
    internal void DetachFromParentForDestruction()
    {
        // The parent's list is compacted in one pass when the frame's destruction is done.
        parent = null;
    }

    /// <summary>
    /// Lets go of the parent a parked copy had in its last life (whose list of children no longer
    /// holds it), so that it starts the next one at the root, as a new copy does.
    /// </summary>
    internal void ForgetParent()
    {
        parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        inverseDirty = true;
        if (children is null)
            return;
        foreach (var child in children)
            child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
            return;
        // Vectors multiply from the left, so scale acts first and translation last: with scale 2
        // and position (5, 0, 0), the point (1, 0, 0) lands at (7, 0, 0). With the translation
        // first it would land at (12, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes the parent first, so it is clean by the
            // time this transform is.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
    }

    /// <summary>
    /// A divisor close to zero returns the dividend: 3 over 0 gives 3, not infinity.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
    }
}
