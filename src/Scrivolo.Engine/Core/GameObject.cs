namespace Scrivolo.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components. An object created with
/// <c>new</c> is a template until it is added to a scene (as a root or under an object in a scene).
/// Main thread only.
/// </summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;

    internal Scene? _scene;
    internal readonly List<Component> components = new(4);
    bool _activeSelf = true;
    internal bool activeInHierarchyCache = true;
    internal bool destroyPending;
    /// <summary>Set when the object is kept across scene changes.</summary>
    internal bool persistent;

    public readonly Transform transform;

    /// <summary>A new object with a plain transform (or a widget rectangle when <paramref name="rect"/>).</summary>
    public GameObject(string name = "GameObject", bool rect = false)
    {
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
    }

    /// <summary>A new object placed under <paramref name="parent"/> (joining its scene, if it has one).</summary>
    public GameObject(string name, Transform parent, bool rect = false) : this(name, rect)
    {
        transform.SetParent(parent, false);
    }

    /// <summary>The scene the object is in, or null for a template.</summary>
    public Scene? scene => _scene;
    public bool activeSelf => _activeSelf;
    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyCache && !destroyPending;
    public bool isDestroyed => destroyPending;
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Shows or hides the object and its children; components get OnEnable/OnDisable accordingly,
    /// and their routines stop when they are hidden.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        transform.RefreshActiveInHierarchy();
    }

    internal bool ParentActiveInHierarchy => transform.parent == null || transform.parent.gameObject.activeInHierarchyCache;

    /// <summary>Adds a component; in a scene it is awoken at once when the object is active (or when the scene's
    /// build finishes).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        _scene?.Register(c);
        return c;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Destroys the object and its children at the end of the frame. From this call on they are not
    /// drawn, not hit by queries and get no calls.</summary>
    public void Destroy()
    {
        if (destroyPending) return;
        if (_scene == null) { MarkDestroyed(); transform.SetParent(null, false); return; }
        _scene.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        destroyPending = true;
        foreach (var child in transform.children) child.gameObject.MarkDestroyed();
    }

    public override string ToString() => name;
}
