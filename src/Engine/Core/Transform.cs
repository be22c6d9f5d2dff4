/*
 * Keeps a parent-child tree of poses and turns local poses into world ones on demand. Only the
 * local position, rotation and scale are stored; world values are derived through the parent
 * chain, and the world matrix is cached until a change makes it stale. Pose setters, including the
 * world-space ones, end in a local write and MarkDirty, which passes the change down to
 * descendants. SetParent, SetSiblingIndex and DetachForDestroy edit the tree itself and report
 * layout changes to the world.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Matrices follow System.Numerics'
/// row-vector convention: local = scale · rotation · translation, world = local · parent world.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The list order is the sibling order. A child's Parent and its entry here are changed
    /// together, in SetParent and DetachForDestroy.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is true the descendants are stale too: computing a child's matrix first computes
    /// its parent's, so a child cannot become fresh under a stale parent.
    /// </summary>
    private bool _worldDirty = true;

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, so reparenting or reordering children inside a foreach over it
    /// makes the enumeration throw; loop over a copy instead.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Set whenever this transform or a parent moves; the physics bridge and renderers clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Raised after a change of the local pose or of the parent.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>
    /// Under a parent, the setter carries the world point through the parent's inverse matrix,
    /// scale included. With the parent at (10, 0, 0) and scale 2, setting (12, 0, 0) stores a local
    /// (1, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Quaternion products apply the right factor first, so the local rotation acts before the
    /// parent's, the reverse of the written order of the matrices.
    /// </summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix => MathX.TRS(_localPosition, _localRotation, _localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's property recurses upwards and refreshes just the stale
                // ancestors on the way.
                _localToWorld = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale,
    /// gives identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes the fields directly so that descendants are marked once, where two property sets
    /// would walk them twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Carries a vector into world space with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units:
    /// moving by 1 under a parent of scale 2 changes the local position by 0.5.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>
    /// The side of the product picks the axes: q on the left turns about the world's axes, q on the
    /// right about the object's own.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // The offset from the pivot is turned, then added back: half a turn about Y around (10, 0,
        // 0) takes (12, 0, 0) to (8, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // The squared distance is tested; a target practically at this position gives no
        // direction, so the rotation is kept.
        if (d.LengthSquared() > MathX.Epsilon)
        {
            Rotation = MathX.LookRotation(d, up);
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root has no parent list, so its scene supplies the index, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var before = Parent._children.IndexOf(this);
        Parent._children.Remove(this);
        // Clamped after the removal, so the count excludes this transform: of three children the
        // last valid index is 2, which is where int.MaxValue lands.
        var after = Math.Clamp(index, 0, Parent._children.Count);
        Parent._children.Insert(after, this);
        if (after != before)
        {
            GameObject.World.LayoutChanged();
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only direct children with exactly this name match, and the first one is taken
            // without trying later namesakes. An empty path returns this transform.
            current = current._children.FirstOrDefault(c => c.GameObject.Name == part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>
    /// Counts a transform as its own child, which lets SetParent reject parenting to itself with
    /// the same test as a cycle.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this transform under a new parent; with <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {GameObject.Name} under its own descendant {parent.GameObject.Name}.");
        }

        if (parent is not null && parent.World != World)
        {
            throw new InvalidOperationException("Cannot parent across worlds.");
        }

        // Read before any link changes, since these values depend on the old parent. The checks
        // above also come first, so a refused call leaves the tree untouched.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent is null)
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.World.Scenes.AdoptRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            GameObject.SetScene(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            // Fields are set directly, leaving one MarkDirty at the end. If the world pose is not
            // kept, the local values stay and the object moves with its new parent.
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Per axis, a world scale of 6 under a parent scale of 2 becomes a local 3.
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        GameObject.World.LayoutChanged();
        // Needed even when the local pose is unchanged, because the cached matrix was built from
        // the old parent.
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Cuts only the link upwards, to the parent or the scene's root list; the children stay
    /// attached to this transform.
    /// </summary>
    internal void DetachForDestroy()
    {
        GameObject.World.LayoutChanged();
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    /// <summary>
    /// A divisor near zero returns the dividend, keeping infinities and NaN from a flattened parent
    /// out of the local scale.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        HasChanged = true;
        // A stale leaf has nothing left to mark. A stale transform with children still goes on,
        // because their Version and HasChanged must move on each change.
        if (_worldDirty && _children.Count == 0)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }
}
