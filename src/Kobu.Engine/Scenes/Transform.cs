/*
 * Keeps a node's local pose as the source of truth and computes its world matrix and rotation only
 * when they are read. Setters store the local value, mark this node and its descendants dirty, and
 * tell the watcher if trigger volumes hang on the node; a later read refreshes the parent chain
 * first, then this node. World setters convert their value into the parent's space and go through
 * the local ones. Reparenting edits the parent link, the child lists and the world's root list
 * together, so these must stay in step.
 */
namespace Kobu.Engine.Scenes;

using System.Numerics;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values
/// derived lazily. Children keep their sibling order, which also orders drawing of widgets.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// The order of this list is the sibling order. It must agree with the children's Parent links,
    /// so change both together.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Valid only while _dirty is false, as is _worldRotation; read it through LocalToWorld, which
    /// refreshes first.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private Transform? _parent;

    // The trigger volumes on this object (the first of a chain the physics world keeps), told of
    // every change here so that their bounds follow without the physics step reading this object.
    internal ISceneWatcher? Watcher;
    /// <summary>
    /// Negative means no volumes. Watcher must be set whenever this is zero or more, because
    /// PoseChanged and SceneObject.Layer then use it without a null check.
    /// </summary>
    internal int FirstVolume = -1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent
    {
        get => _parent;
        // Sets the link and tells the watcher, but neither edits child lists nor marks the pose
        // dirty; callers do that.
        private set
        {
            _parent = value;
            PoseChanged();
        }
    }

    /// <summary>
    /// Hands out the live list, not a copy, so reparenting or reordering a child inside a foreach
    /// over it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); PoseChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here lets Refresh build a pure rotation matrix, and lets CopyLocalFrom copy
        // the field as it is.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); PoseChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            // An equal scale stops here, so rewriting the same value every frame neither dirties
            // the subtree nor reports a touch to the world.
            if (_localScale == value)
            {
                return;
            }
            _localScale = value;
            MarkDirty();
            PoseChanged();
            SceneObject.World?.Touched(SceneObject);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                // Without a parent, local and world position are the same, so no refresh is
                // needed.
                return _localPosition;
            }
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            // The parent's inverse matrix takes the world point into local space: under an
            // unrotated parent at x = 5 with scale 2, world x = 7 becomes local x = 1.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left. With a
        // parent turned 90 degrees about y, a world turn of 120 about y is stored as 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact when no parent is rotated and skewed).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the forward axis towards a world point, with up as near to world up as possible.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays as it was.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(direction, worldUp);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this object under another parent (or to the top of the scene), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Asking for the present parent changes nothing, not even the sibling order.
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        // Walks up from the new parent; meeting this node, which includes being its own parent,
        // would close a loop and make every upward walk endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"{nameof(SetParent)}: '{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        if (parent is not null && parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
        {
            throw new InvalidOperationException($"{nameof(SetParent)}: a template and a scene object cannot be parented to each other.");
        }
        // The world pose must be read before detaching, since it depends on the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        DetachFromParent();
        Parent = parent;
        if (parent is null)
        {
            SceneObject.World?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of 2 gives local 3.
            // An axis where the parent's scale is zero keeps the world scale, avoiding division by
            // zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        // Needed even when the local values are kept, as the same local pose under another parent
        // gives another world pose.
        MarkDirty();
        // Runs once links and pose are final, because a changed active state can activate or
        // deactivate components in the subtree.
        SceneObject.OnParentChanged();
        SceneObject.World?.Touched(SceneObject);
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent._children.IndexOf(this);
        }
        return SceneObject.World?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        SceneObject.World?.Touched(SceneObject);
        if (Parent is not null)
        {
            var list = Parent._children;
            list.Remove(this);
            // The count is taken after the removal, so the largest valid index means last: with
            // three siblings, int.MaxValue clamps to 2.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            SceneObject.World?.MoveRoot(SceneObject, index);
        }
    }

    /// <summary>Puts this object last among its siblings, so that it is drawn above them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        // Looks at direct children only, with a case-sensitive match; the first in sibling order
        // wins.
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this node, so a transform counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachFromParent()
    {
        // The tree it leaves may hold widgets (the one it joins is told in SetParent).
        SceneObject.World?.Touched(SceneObject);
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneObject.World?.RemoveRoot(SceneObject);
        }
        // Cleared last, since Parent decides above which list to leave. The node is now in neither
        // a child list nor the root list until the caller places it.
        Parent = null;
    }

    internal void AttachInitial(Transform? parent)
    {
        // No MarkDirty is needed, as a new transform starts dirty. A parentless object is added to
        // the world's roots by the SceneObject constructor.
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.World?.Touched(SceneObject);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
        PoseChanged();
    }

    private void PoseChanged()
    {
        if (FirstVolume >= 0)
        {
            Watcher!.PoseChanged(this);
        }
    }

    private void MarkDirty()
    {
        // A child refreshes its parent first, so a dirty transform always has dirty children.
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        // Descendants' cached matrices include this one, so they go stale with it.
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        // Rotation rows scaled by the local scale, then the translation: one pass, no matrix products.
        var local = _localRotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(_localRotation);
        var sc = _localScale;
        if (sc.X != 1f || sc.Y != 1f || sc.Z != 1f)
        {
            local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
            local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
            local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        }
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Row vectors: the local matrix applies first, then the parent's, whose getter
            // refreshes it beforehand. Local x = 1 under scale 2 at x = 5 lands at 1 * 2 + 5 = 7.
            _localToWorld = local * Parent.LocalToWorld;
            // Kept apart from the matrix, so that scale never enters the world rotation.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
