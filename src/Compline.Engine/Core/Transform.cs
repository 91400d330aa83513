// Position, rotation and scale of an object, with its parent and ordered children.
// World values are derived from the local ones through the parent chain and cached
// until something above changes.
using System.Numerics;

namespace Compline.Engine;

/// <summary>
/// Local values are the source of truth: setters store them and call MarkDirty, which raises
/// Version and flags the whole subtree. World getters call Refresh, which rebuilds a flagged node's
/// matrix and rotation, refreshing its ancestors through their own getters. World setters convert
/// the value into the parent's space and then use the local setters, so they end in the same
/// marking. SetParent keeps _parent and the parent's _children in step and reports the move to the
/// GameObject.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    /// <summary>Bumped on every change of this transform or one above it; physics reads it to tell who moved a body.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public int childCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }

    /// <summary>
    /// Normalised on the way in, so repeated Rotate calls do not let rounding drift the length away
    /// from 1.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }

    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles { get => Rotation.ToEuler(_localRotation); set => localRotation = Rotation.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else
            {
                // Undoes the parent's matrix. Under an unrotated parent at (10,0,0) with scale 2,
                // world (14,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Rotation.ToEuler(rotation); set => rotation = Rotation.Euler(value); }

    /// <summary>Scale as seen in the world, ignoring skew.</summary>
    public Vector3 lossyScale { get { var s = _localScale; for (var p = _parent; p is not null; p = p._parent) s *= p._localScale; return s; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rotation.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Walks up from the new parent, itself included, so parenting to itself or to a descendant
        // throws before anything has changed.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{gameObject.Name}' cannot become a child of its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read while the old parent is still linked, because these getters go through the parent
        // chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        var oldScene = gameObject.Scene;
        _parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        gameObject.OnReparented(oldScene, wasActive);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = _parent?.lossyScale ?? Vector3.One;
            // Turns world scale back to local per axis: 6 under a parent of scale 2 gives 3. The
            // field is set directly since MarkDirty below covers it. As lossyScale ignores skew, a
            // rotated child of an unevenly scaled parent may still change shape.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero returns the world scale unchanged, which avoids a division that
    /// would blow up.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.Scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.Scene?.SetRootIndex(gameObject, index); return; }
        _parent._children.Remove(this);
        // Clamped after the removal, so the count excludes this transform: in A, B, C moving A to
        // 2 gives B, C, A, and int.MaxValue means last.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// In Self space the delta is turned but not scaled, so its length counts in world units even
    /// under a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? Vector3.Transform(delta, rotation) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulerDegrees);
        // With q on the right it turns about the object's own axes; on the left, as below, about
        // the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (d.LengthSquared() > 1e-12f) rotation = Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept; TransformVector also applies scale, and TransformPoint
    /// adds translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>A descendant by a slash-separated path of names ("Canvas/winPanel").</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at <paramref name="path"/> ("a/b/c", empty segments skipped); walks the names in place, allocating nothing.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            // Takes the first child with this exact, case-sensitive name and does not backtrack:
            // if two children are called "a" and just the second holds "b", "a/b" gives null.
            foreach (var c in t._children) if (part.SequenceEqual(c.gameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other) { for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true; return false; }

    /// <summary>
    /// Begins with the root's own name, whereas Find starts at the children, so a Path passed to
    /// the root's Find needs its first segment removed.
    /// </summary>
    public string Path => _parent is null ? gameObject.Name : _parent.Path + "/" + gameObject.Name;

    /// <summary>Static physics bodies of colliders on this object: told when it moves, so the world looks only at moved ones.</summary>
    internal List<PhysicsBody>? StaticBodies;

    void MarkDirty()
    {
        Version++;
        if (StaticBodies is not null) PhysicsWorld.NoteMoved(StaticBodies);
        // A node already dirty still walks its children, because each change must raise their
        // Version and report their static bodies.
        if (_dirty) { foreach (var c in _children) c.MarkDirtyDeep(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    void MarkDirtyDeep()
    {
        Version++;
        if (StaticBodies is not null) PhysicsWorld.NoteMoved(StaticBodies);
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Numerics treats vectors as rows, so the leftmost matrix applies first: scale, then
        // rotate, then move, and the parent's matrix after the local one.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * _parent.localToWorldMatrix; _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation); }
        _dirty = false;
    }

    // Builds a copied tree before it is placed anywhere: no lifecycle, no scene change.
    internal void SetParentRawForCopy(Transform p)
    {
        // Does not detach from an old parent or check for cycles, so the transform must have no
        // parent yet. Local values are kept.
        _parent = p;
        p._children.Add(this);
        MarkDirtyDeep();
    }

    /// <summary>
    /// Leaves the child's _parent pointing here; the caller has to deal with that link.
    /// </summary>
    internal void RemoveChildUnsafe(Transform child) => _children.Remove(child);

    internal void CopyLocal(Transform from)
    {
        _localPosition = from._localPosition; _localRotation = from._localRotation; _localScale = from._localScale; MarkDirty();
    }
}
