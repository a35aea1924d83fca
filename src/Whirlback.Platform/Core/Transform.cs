using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Core;

/// <summary>Position, rotation and scale of an object relative to its parent, with ordered children.</summary>
/// <remarks>World values are cached and recomputed on read after a change here or in a parent.</remarks>
public sealed class Transform : Component
{
    /// <summary>
    /// Sibling order is list order. It decides which match Find, FindDeep and the subtree searches
    /// in GameObject return first.
    /// </summary>
    private readonly List<Transform> _children = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While true, the three cached world values below are stale. A clean transform has only clean
    /// ancestors, because EnsureWorld cleans the parent before itself; MarkWorldDirty relies on
    /// this to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Grows whenever the world pose may have changed, including through a parent; physics compares it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A live view of the list, not a copy: reparenting or reordering a child inside a foreach over
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // There is no equality check, so writing the same value still raises Version here and
            // in every descendant.
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised so that repeated products do not drift away from unit length. The value
            // needs a non-zero length, as Normalize divides by it.
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Euler angles in degrees, each read in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            // A world position becomes a local one through the parent's inverse matrix, which
            // includes the parent's scale. Under an unrotated parent at (10, 0, 0) with scale 2,
            // world (14, 0, 0) is stored as local (2, 0, 0).
            if (_parent is null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the local part is the parent's inverse on the
            // left; swapping the factors would turn about the wrong axes.
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Component-wise product up the chain: local (1, 2, 1) under a parent of scale (3, 3,
            // 3) gives (3, 6, 3). It walks the parents on every read and does not use the world
            // cache.
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read; only the forward matrix is cached. Code that converts
            // many points can read this once and reuse it.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with the shortest arc from world X to the value, so any
        // earlier roll about that axis is lost.
        set => Rotation = Mathematics.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Setting it turns the whole rotation by the shortest arc from world up to the value.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathematics.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter marks the subtree dirty, so Version grows by two, whereas
        // SetLocalPositionAndRotation writes both fields and marks once.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkWorldDirty();
    }

    /// <summary>Moves by <paramref name="translation"/> in world space, or in local axes when <paramref name="local"/>.</summary>
    public void Translate(Vector3 translation, bool local = true)
    {
        // A local translation is rotated but not scaled: with a world rotation of 90 degrees about
        // Y, (0, 0, 1) moves the object by world (1, 0, 0), whatever its scale.
        Position += local ? Vector3.Transform(translation, Rotation) : translation;
    }

    /// <summary>Turns by Euler degrees about local axes, or about world axes when <paramref name="local"/> is false.</summary>
    public void Rotate(Vector3 eulerDegrees, bool local = true)
    {
        var turn = Mathematics.Rotation.Euler(eulerDegrees);
        // The right-hand factor applies first, so multiplying the turn on the right rotates about
        // the object's own axes and on the left about the world's.
        if (local) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // The limit is on the squared length, so a target closer than 1e-6 units gives no usable
        // direction and the rotation stays as it was.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>
    /// Undoes TransformDirection: rotation only, so the length is kept even under a scaled parent.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> as its last child (null: to the scene root).
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Also returns for a root given null, so that root keeps its scene and its place in the
        // root list.
        if (parent == _parent) return;
        // A cycle would make the loops that climb parents, such as Root, run forever. The check
        // comes before any change, so a refused call leaves the hierarchy intact.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent.Name}\".");
        var engine = GameObject.Engine;
        // Read before detaching, because all three are computed through the old parent.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        DetachFromParentOrScene();
        if (parent is not null)
        {
            parent._children.Add(this);
            _parent = parent;
        }
        else
        {
            var scene = engine.SceneForNewObjects;
            GameObject.RootScene = scene;
            scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            // Fields are written directly so that the whole move marks the subtree once, at the
            // end.
            if (_parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * worldRotation);
                _localPosition = _parent.InverseTransformPoint(worldPosition);
                var parentScale = _parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }
        // Needed even when the local values are kept, since a new parent gives them a new world
        // pose.
        MarkWorldDirty();
        // Runs after the links are in place, because whether the object is active in the hierarchy
        // depends on its new ancestors.
        engine.RefreshLive(GameObject);
    }

    /// <summary>
    /// Recovers a local scale from world and parent scale: 6 under 3 gives 2. Under a parent scale
    /// of almost zero no local scale fits, so the world value is kept instead of an infinity.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The short path for the GameObject constructor: it checks for no cycle and leaves no former
    /// place, so the transform must not yet be in a parent or scene. The caller refreshes the live
    /// state.
    /// </summary>
    internal void AttachAsChild(Transform parent)
    {
        parent._children.Add(this);
        _parent = parent;
        MarkWorldDirty();
    }

    // Leaves the parent's child list or the scene's root list; the caller places it again.
    internal void DetachFromParentOrScene()
    {
        // Does not mark the world pose dirty; SetParent does so once the new place is set.
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else if (GameObject.RootScene is { } scene)
        {
            scene.RemoveRoot(GameObject);
            GameObject.RootScene = null;
        }
    }

    /// <summary>
    /// Counts the transform itself as its own child, so the result is true when both are the same.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? GameObject.RootScene?.IndexOfRoot(GameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Roots are ordered by their scene, so this leaves them where they are.
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after removal: with three children, int.MaxValue becomes 2, the
        // end of the remaining two.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by a slash-separated path of names ("Canvas/Panel/Title"); direct children first.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched only against the direct children of the previous match, so a plain
        // name does not reach grandchildren. The first child with the name is taken without
        // backtracking: if two are called "Canvas" and only the second holds "LevelText", the
        // result is null.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant with the name, searched depth-first.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child.
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    private void MarkWorldDirty()
    {
        Version++;
        if (_worldDirty)
        {
            // A dirty transform's descendants are dirty too (a clean one implies clean ancestors),
            // but they still need a new version so watchers see the change.
            BumpDescendants();
            return;
        }
        _worldDirty = true;
        // Each child decides for itself: a clean one is flagged and passes it on, a dirty one only
        // bumps versions below it.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void BumpDescendants()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Version++;
            _children[i].BumpDescendants();
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Vectors are rows here, so factors apply from left to right: scale, then rotation, then
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            // This read brings the parent up to date, which is why its _worldRotation field can be
            // used directly below; it must come first.
            var parentMatrix = _parent.LocalToWorldMatrix;
            _localToWorld = local * parentMatrix;
            _worldPosition = Vector3.Transform(_localPosition, parentMatrix);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>
    /// Copies local values, so the world poses match only if both parents' do.
    /// </summary>
    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkWorldDirty();
    }
}
