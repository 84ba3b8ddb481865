/*
 * Stores a node's pose relative to its parent and derives the world pose from it on demand.
 * Setters write the local value and mark the node and its descendants dirty; localToWorldMatrix
 * then rebuilds on the next read, refreshing dirty ancestors on the way. World-space setters
 * convert through the parent and end in the local ones. SetParent keeps the parent link, the
 * parent's child list and the scene's root list in step, so these must change together.
 */
using System.Numerics;

namespace Cellblock.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> _children = new();

    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and colliders watch it.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform root => _parent == null ? this : _parent.root;

    public int GetSiblingIndex() => _parent == null ? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// Only reorders under a parent; a root returns unchanged. The clamp runs after the removal, so
    /// Count is then the end position: with three siblings it is 2, which is where int.MaxValue
    /// from SetAsLastSibling lands.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on every set, so rounding errors from repeated Rotate calls don't build up into a
    /// quaternion that also scales.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix applies first:
                // with scale 2 and translation (1,0,0), the point (1,0,0) becomes (3,0,0). Another
                // order would scale the translation too.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on some axis makes the matrix non-invertible; identity is then returned, and
    /// the position setter of a child stores the world value as its local one.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        // Concatenate applies its first argument first: the local rotation, then the parent's. The
        // setter undoes the parent's with its inverse.
        get => _parent == null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.rotation));
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Approximate world scale (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : Vector3.Transform(delta, rotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // A world turn is applied after the current world rotation, a local one before the local
        // rotation, so it follows the object's own axes.
        if (worldSpace) rotation = Quaternion.Concatenate(rotation, q);
        else localRotation = Quaternion.Concatenate(q, _localRotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Points go through the full matrix, so scale and translation count; the direction methods
    /// below use rotation alone and keep the vector's length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>The direct child of that name, or with "a/b/c" the path down through children; null if any step is missing.</summary>
    public Transform? Find(string childName)
    {
        var t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins when names repeat.
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child; SetParent
        // relies on that to refuse parenting to itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // World values must be read before the parent link changes, since these getters walk up
        // through the old parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (_parent != null)
        {
            _parent._children.Add(this);
            if (_parent.gameObject.Scene != oldScene) gameObject.MoveToScene(_parent.gameObject.Scene);
        }
        else gameObject.Scene?.AddRoot(gameObject);
        // Needed even when the local pose is kept, because the same local values now give a
        // different world matrix.
        MarkDirty();
        if (worldPositionStays)
        {
            rotation = wr;
            position = wp;
            // Divides the old world scale by the new parent's: world scale 6 under a parent of 2
            // gives local scale 3.
            var ps = _parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // The lifecycle hears of the move only if the new ancestors changed whether the object is
        // active.
        if (gameObject.World != null && wasActive != gameObject.activeInHierarchy) gameObject.World.Lifecycle.OnHierarchyActiveChanged(gameObject);
    }

    internal virtual void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    /// <summary>
    /// A near-zero parent scale returns the dividend, avoiding infinity or NaN in the local scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Goes through the whole subtree even where nodes are already dirty, because Version must rise
    /// on each change for those watching it. A clean node therefore has clean ancestors.
    /// </summary>
    protected void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
