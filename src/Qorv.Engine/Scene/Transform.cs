using System.Numerics;
using Qorv.Engine.World;

namespace Qorv.Engine.Scene;

/// <summary>Something kept in step with an object's placement and layer (the physics colliders).</summary>
internal interface ITransformWatcher
{
    void TransformChanged();

    /// <summary>The object moved to another layer.</summary>
    void LayerChanged() => TransformChanged();

    /// <summary>The transform or a parent moved to another parent.</summary>
    void HierarchyChanged() { }
}

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to the
/// parent. The world matrix (scale, then rotation, then translation, then the parent's), the world
/// scale and the angle about z are cached and recomputed only after this transform or one of its
/// parents changed, so the draw pass and the physics grid read them for free on still objects.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private float _angleZ;
    // Two marks: _stale says the cached world values above need working out; _dirty says a change has been told
    // (placement version, watcher, children) and no one has read the placement since. A root's position and
    // placement are its local values, so reading them clears _dirty without building the matrix.
    private bool _stale;
    private bool _dirty;
    // Kept beside the marks so a leaf's move does not open its (empty) list of children.
    private bool _hasChildren;
    // Every child has been told of a change since any of them was last read (a child's recompute clears it), so a
    // unit moved again, by its turn and then by the crowd's push, stops at itself instead of opening each part.
    private bool _childrenTold;
    private Transform? _parent;
    internal readonly List<Transform> children = new(0);
    /// <summary>Told when this transform's world placement changes: the physics colliders on the object.</summary>
    internal ITransformWatcher? watcher;
    /// <summary>The grid slot of the object's collider while it has exactly one (-1 otherwise): a move marks it in the
    /// physics grid without reaching the collider; with several, or none, the watchers are told.</summary>
    internal int colliderSlot = -1;
    /// <summary>Moves on whenever the world placement changes after it was last read: a sprite's draw record holds
    /// the placement with the number it was read at, and is refilled when the numbers differ.</summary>
    internal int placementVersion;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children now, so a child joining later grows no list.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    // ---- local ------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world ------------------------------------------------------------------------------

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_stale) Recompute();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get
        {
            if (_parent is null)
            {
                // Stored only when set: the battle's picks read many cold units' positions, and a store would dirty each line.
                if (_dirty) _dirty = false;
                return _localPosition;
            }
            if (_stale) Recompute();
            return _world.Translation;
        }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_stale) Recompute();
            return _worldRotation;
        }
        set
        {
            var r = Quaternion.Normalize(value);
            _localRotation = _parent is null ? r : Quaternion.Normalize(Quaternion.Concatenate(r, Quaternion.Inverse(_parent.rotation)));
            MarkDirty();
        }
    }

    /// <summary>Sets the world rotation and answers what reading it back would, without working out the matrix
    /// (a unit that turns and then steps along its new facing).</summary>
    public Quaternion SetRotation(Quaternion value)
    {
        rotation = value;
        // The setter brought the parent up to date; these are the sums a read would make.
        return _parent is null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent._worldRotation));
    }

    /// <summary>Turns the world rotation the share <paramref name="t"/> of the way to <paramref name="target"/> and answers
    /// the rotation it then has: the same as <c>SetRotation(Quaternion.Slerp(rotation, target, t))</c>, bit for bit, but
    /// worked out from the local rotations up to the root, so neither this matrix nor its parents' is built (a unit's
    /// turn reads nothing else of them).</summary>
    public Quaternion TurnTowards(Quaternion target, float t)
    {
        if (_parent is null)
        {
            localRotation = Quaternion.Slerp(_localRotation, target, t);
            return _localRotation;
        }
        var above = _parent.RotationFromLocals();
        var turned = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(Quaternion.Concatenate(_localRotation, above)), target, t));
        localRotation = Quaternion.Concatenate(turned, Quaternion.Inverse(above));
        return Quaternion.Normalize(Quaternion.Concatenate(_localRotation, above));
    }

    // The world rotation by the sums the placement makes, from the root down.
    private Quaternion RotationFromLocals() =>
        _parent is { } up ? Quaternion.Normalize(Quaternion.Concatenate(_localRotation, up.RotationFromLocals())) : _localRotation;

    /// <summary>World scale as far as a matrix without shear can tell (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_stale) Recompute();
            return _lossyScale;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>A world point in this transform's space; undoes translation, rotation and scale without
    /// inverting the matrix (exact when no rotated parent scales unevenly, as <see cref="lossyScale"/>).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (_stale) Recompute();
        var d = Vector3.Transform(world - _world.Translation, Quaternion.Conjugate(_worldRotation));
        return new Vector3(Div(d.X, _lossyScale.X), Div(d.Y, _lossyScale.Y), Div(d.Z, _lossyScale.Z));
    }
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>World position, scale and z angle at once (the draw pass reads all three of every sprite).</summary>
    internal void GetPlacement(out Vector3 worldPosition, out Vector3 worldScale, out float worldAngleZ)
    {
        if (_parent is null)
        {
            _dirty = false;
            worldPosition = _localPosition;
            worldScale = _localScale;
            worldAngleZ = AngleOf(_localRotation);
            return;
        }
        if (_stale) Recompute();
        worldPosition = _world.Translation;
        worldScale = _lossyScale;
        worldAngleZ = _angleZ;
    }

    /// <summary>Rotation about Z in degrees (counter-clockwise), the one angle a 2D game uses.</summary>
    public float angleZ
    {
        get
        {
            if (_stale) Recompute();
            return _angleZ;
        }
        set => rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    private static float AngleOf(Quaternion q) => q.X == 0f && q.Y == 0f && q.Z == 0f ? 0f : AngleZ(q);

    internal static float AngleZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);

    private void Recompute()
    {
        if (_parent is null)
        {
            LocalMatrix(out _world);
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = _parent;
            if (parent._stale) parent.Recompute();
            if (parent._childrenTold) parent._childrenTold = false;
            LocalMatrix(out var local);
            _world = local * parent._world;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parent._worldRotation));
            _lossyScale = _localScale * parent._lossyScale;
        }
        _angleZ = AngleOf(_worldRotation);
        _stale = false;
        _dirty = false;
    }

    // Scale, rotation and translation written out at once: most objects have no rotation at all.
    private void LocalMatrix(out Matrix4x4 m)
    {
        var s = _localScale;
        var q = _localRotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
        {
            m = new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, 0, 0, 0, 1);
        }
        else
        {
            m = Matrix4x4.CreateFromQuaternion(q);
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        }
        m.M41 = _localPosition.X;
        m.M42 = _localPosition.Y;
        m.M43 = _localPosition.Z;
    }

    // Children of a dirty transform are dirty already, so the walk stops at the first dirty one.
    private void MarkDirty()
    {
        if (_dirty) return;
        MarkOwn();
        if (colliderSlot >= 0) Physics2D.world.MarkMoved(colliderSlot);
        else watcher?.TransformChanged();
        if (!_hasChildren || _childrenTold) return;
        _childrenTold = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void MarkOwn()
    {
        _dirty = true;
        _stale = true;
        placementVersion++;
    }

    /// <summary>What <see cref="SetPositionUntold"/> leaves to tell when it is not a collider slot to mark moved.</summary>
    internal const int NothingToTell = -1, TellWatcher = -2;

    /// <summary>A root without children: setting its position writes to it alone and tells only its collider or
    /// watcher, so a range of a shared step may set it off the stepping thread.</summary>
    internal bool movesAlone => _parent is null && !_hasChildren;

    /// <summary>Sets the position of a transform that <see cref="movesAlone"/> with its own marks, as reading the
    /// position and then setting it does (the read clears the mark that a change was told), but tells no one: answers
    /// what <see cref="Tell"/> must tell afterwards on the stepping thread, in the order the setter would have.</summary>
    internal int SetPositionUntold(Vector3 value)
    {
        _localPosition = value;
        MarkOwn();
        return colliderSlot >= 0 ? colliderSlot : watcher is null ? NothingToTell : TellWatcher;
    }

    /// <summary>Tells what a move by <see cref="SetPositionUntold"/> left to tell; static, so a collider slot is
    /// marked without opening the transform.</summary>
    internal static void Tell(Transform transform, int told)
    {
        if (told >= 0) Physics2D.world.MarkMoved(told);
        else if (told == TellWatcher) transform.watcher?.TransformChanged();
    }

    // ---- hierarchy --------------------------------------------------------------------------

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Move under <paramref name="newParent"/> (null: scene root of the scene it is in). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent || gameObject.IsDestroyed) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant: " + name);

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        if (_parent is not null) _parent.RemoveChild(this);
        else go.sceneRef?.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent.AddChild(this);
            go.SetSceneRecursive(newParent.gameObject.sceneRef);
        }
        else
        {
            go.sceneRef?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Concatenate(worldRot, Quaternion.Inverse(newParent.rotation)));
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        _dirty = false;
        MarkDirty();
        TellHierarchyChanged();
        go.RefreshActive(newParent is null || newParent.gameObject.activeInHierarchy);
    }

    private void TellHierarchyChanged()
    {
        watcher?.HierarchyChanged();
        for (var i = 0; i < children.Count; i++) children[i].TellHierarchyChanged();
    }

    private void AddChild(Transform child)
    {
        children.Add(child);
        _hasChildren = true;
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        _hasChildren = children.Count > 0;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Raw placement used by the cloner: no scene bookkeeping, no hooks.</summary>
    internal void AdoptRaw(Transform? newParent)
    {
        _parent = newParent;
        newParent?.AddChild(this);
        _dirty = false;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _dirty = false;
        MarkDirty();
    }

    internal void DetachFromParentForDestroy(GameScene? scene)
    {
        if (_parent is not null)
        {
            if (!_parent.gameObject.IsDestroyed) _parent.RemoveChild(this);
            _parent = null;
        }
        else
        {
            scene?.RemoveRoot(gameObject);
        }
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children.IndexOf(this);
        return gameObject.sceneRef?.IndexOfRoot(gameObject) ?? 0;
    }

    /// <summary>Move among its siblings; out-of-range indices clamp to first or last.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list is null)
        {
            gameObject.sceneRef?.MoveRoot(gameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names "a/b/c" below this transform; null when none.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.name == part)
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

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }
}
