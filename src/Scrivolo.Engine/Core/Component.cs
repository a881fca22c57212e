using System.Collections;
using Scrivolo.Engine.Routines;

namespace Scrivolo.Engine.Core;

/// <summary>
/// A piece of behaviour on a scene object. The scene calls, on the main thread:
/// <see cref="Awake"/> when the component joins an active scene object (or when its object is first activated),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> when it becomes live or stops being live,
/// <see cref="Start"/> once before its first <see cref="Update"/>, <see cref="Update"/> every frame while live,
/// <see cref="OnApplicationPause"/> when the app pauses or resumes, and <see cref="OnDestroy"/> at the end of the
/// frame in which its object was destroyed. A destroyed component gets no further calls.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    [Authored] bool _enabled = true;

    internal bool awoken, started, live, destroyed;
    /// <summary>Place in the scene's creation order; Update runs in this order.</summary>
    internal int order = -1;

    /// <summary>The object this component is on.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    /// <summary>The scene the object is in; throws when it is in none (a template).</summary>
    public Scene scene => gameObject.scene ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' is not in a scene");
    /// <summary>True once the object has been destroyed (the removal itself happens at the end of the frame).</summary>
    public bool isDestroyed => destroyed || (owner?.isDestroyed ?? false);

    /// <summary>Whether this component takes part in the frame. Disabling calls OnDisable; enabling OnEnable.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            owner?.scene?.RefreshLive(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && owner != null && owner.activeInHierarchy && !isDestroyed;

    internal void Attach(GameObject go) => owner = go;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool pause) { }

    /// <summary>
    /// Copies what the layout authored from <paramref name="source"/> into this fresh copy, remapping references
    /// to objects inside the copied tree. The default copies public and [Authored] fields; override for more.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, ObjectCloner cloner) => cloner.CopyFields(source, this);

    // ----- conveniences for game code -----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a frame-stepped routine hosted by this component; it runs to its first yield at once.
    /// An inactive or destroyed component starts nothing and gets a finished handle.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => scene.routines.Start(this, routine);
    /// <summary>Stops a routine of this component; a finished or foreign handle is a no-op.</summary>
    public void StopCoroutine(RoutineHandle handle) => owner?.scene?.routines.Stop(this, handle);
    public void StopAllCoroutines() => owner?.scene?.routines.StopAll(this);

    /// <summary>Copies a template object (or a live one) into the scene under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => scene.Instantiate(template, parent);
    /// <summary>Destroys an object at the end of the frame; from now on it is not drawn, hit or updated.</summary>
    public static void Destroy(GameObject? go) => go?.Destroy();

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
