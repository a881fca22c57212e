using System.Numerics;

namespace Scrivolo.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place among its
/// siblings (which is its draw order). World matrices are cached and recomputed after any change. Main thread only.
/// </summary>
public class Transform : Component
{
    // Any change anywhere bumps this; caches compare against it, so a change is never missed.
    static long s_version;
    internal static void Touch() => Interlocked.Increment(ref s_version);
    internal static long version => Interlocked.Read(ref s_version);

    [Authored] protected Vector3 _localPosition;
    [Authored] Quaternion _localRotation = Quaternion.Identity;
    [Authored] Vector3 _localScale = Vector3.One;

    Transform? _parent;
    internal readonly List<Transform> children = new();

    long cachedVersion = -1;
    Matrix4x4 worldMatrix, worldInverse;
    bool invertible;

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (the only rotation a 2D game uses).</summary>
    public float localEulerZ
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>The local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    public Matrix4x4 worldToLocalMatrix { get { Refresh(); return worldInverse; } }

    /// <summary>World position of the object's origin.</summary>
    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The product of the scales from the root down (exact when there is no rotation between).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>The local point under a world point, for hit tests; false while the transform is flattened
    /// (a zero scale on it or above it), when no world point lies on it. Main thread only.</summary>
    internal bool TryInverseTransformPoint(Vector3 world, out Vector3 local)
    {
        Refresh();
        local = invertible ? Vector3.Transform(world, worldInverse) : default;
        return invertible;
    }

    void Refresh()
    {
        long v = version;
        if (cachedVersion == v) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        worldMatrix = _parent == null ? local : local * _parent.localToWorldMatrix;
        invertible = Matrix4x4.Invert(worldMatrix, out worldInverse);
        if (!invertible) worldInverse = default;
        cachedVersion = v;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the world position is kept, otherwise the local values are.
    /// An object moved into a scene joins it; its components are awoken there.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be its own ancestor");
        var world = position;
        var oldScene = gameObject.scene;
        _parent?.children.Remove(this);
        if (_parent == null) oldScene?.roots.Remove(gameObject);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) position = world;
        Touch();
        var newScene = newParent?.gameObject.scene ?? oldScene;
        if (newParent == null && oldScene != null && !gameObject.isDestroyed) oldScene.roots.Add(gameObject);
        // Settle the active flags first, so an object joining a scene is awoken only if it is really active.
        RefreshActiveInHierarchy();
        if (newScene != null && oldScene == null) newScene.Join(gameObject);
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (the scene's roots for a root),
    /// clamped to the list; later siblings are drawn on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null) MoveTo(_parent.children, this, index);
        else if (gameObject.scene is { } scene && !gameObject.isDestroyed) MoveTo(scene.roots, gameObject, index);
    }

    static void MoveTo<T>(List<T> list, T item, int index)
    {
        if (!list.Remove(item)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The child with this name (direct children only), or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }

    internal void RefreshActiveInHierarchy()
    {
        var go = gameObject;
        bool now = go.activeSelf && go.ParentActiveInHierarchy;
        if (now == go.activeInHierarchyCache) return;
        go.activeInHierarchyCache = now;
        go.scene?.ObjectActivationChanged(go);
        // A snapshot: OnEnable/OnDisable below may reorder or add children (a popup moving itself to the top).
        foreach (var c in children.ToArray()) c.RefreshActiveInHierarchy();
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        var s = (Transform)source;
        _localPosition = s._localPosition;
        _localRotation = s._localRotation;
        _localScale = s._localScale;
    }
}
