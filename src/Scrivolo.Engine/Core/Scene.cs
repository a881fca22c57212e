using System.Numerics;
using Scrivolo.Engine.Audio;
using Scrivolo.Engine.Hosting;
using Scrivolo.Engine.Inputs;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Physics;
using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Routines;
using Scrivolo.Engine.Storage;
using Scrivolo.Engine.Tweens;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Engine.Core;

/// <summary>
/// The one scene: its objects, the components in creation order, and the frame that runs them.
///
/// The frame, in this order (one call of <see cref="Step"/>; everything that touches game state runs inside it):
///   1. advance time (frozen for the rest of the frame)
///   2. lay out canvases for the screen size (and layout groups)
///   3. sample input (pressed / held / released edges of the pointer)
///   4. widget events (press, click, drag)
///   5. Start of components that have not started
///   6. Update of every live component, in creation order
///   7. routines waiting on time or the next frame
///   8. tweens, then the audio backend's step (music streams)
///   9. lay out groups again (children shown this frame), then draw
///  10. routines waiting for the end of the frame
///  11. objects destroyed during the frame are removed (OnDisable, OnDestroy)
/// Structure changes are deferred: a component created during the frame is awoken at once but starts next frame;
/// a destroyed object is skipped at once and removed in step 11. Main thread only, except where a member says otherwise.
/// </summary>
public sealed class Scene
{
    public readonly HostServices services;
    public readonly GameClock time = new();
    public readonly Input input;
    public readonly Physics2D physics;
    public readonly RoutineRunner routines;
    public readonly TweenRunner tweens;
    public readonly EventSystem eventSystem;
    public readonly Resources resources;
    public readonly SceneRenderer renderer;
    public readonly IAudioBackend audio;
    public Random random = new();

    internal readonly List<GameObject> roots = new();
    internal readonly List<Canvas> canvases = new();
    internal readonly List<LayoutGroup> layoutGroups = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<GameObject> destroyQueue = new();
    int nextOrder;
    int building;

    public Scene(HostServices services)
    {
        this.services = services;
        input = new Input(this);
        physics = new Physics2D();
        routines = new RoutineRunner(this);
        tweens = new TweenRunner(this);
        eventSystem = new EventSystem(this);
        resources = new Resources(this);
        renderer = new SceneRenderer(this, services.renderer);
        audio = services.audio;
    }

    public ILog log => services.log;
    public IPreferenceStore prefs => services.prefs;
    public IReadOnlyList<GameObject> rootObjects => roots;
    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? mainCamera { get; internal set; }
    public int screenWidth => services.renderer.ScreenWidth;
    public int screenHeight => services.renderer.ScreenHeight;

    // ----- building -----

    /// <summary>While building, components that join are awoken only when <see cref="EndBuild"/> runs,
    /// so the layout can set their fields first (as an editor would).</summary>
    public void BeginBuild() => building++;

    /// <summary>Awakens everything that joined during the build, in creation order.</summary>
    public void EndBuild()
    {
        if (building == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--building > 0) return;
        var list = pendingAwake.ToArray();
        pendingAwake.Clear();
        foreach (var c in list) RefreshLive(c);
    }

    /// <summary>Adds a template object (and its children) to the scene as a root.</summary>
    public GameObject AddRoot(GameObject go)
    {
        if (go.scene != null) throw new InvalidOperationException($"'{go.name}' is already in a scene");
        if (go.transform.parent != null) throw new InvalidOperationException($"'{go.name}' has a parent; add its root");
        roots.Add(go);
        Join(go);
        return go;
    }

    /// <summary>A new, empty root object in the scene.</summary>
    public GameObject CreateObject(string name, bool rect = false) => AddRoot(new GameObject(name, rect));

    internal void Join(GameObject go)
    {
        go._scene = this;
        foreach (var c in go.components.ToArray()) Register(c);
        foreach (var child in go.transform.children.ToArray()) Join(child.gameObject);
    }

    internal void Register(Component c)
    {
        if (c.order >= 0) return;
        c.order = nextOrder++;
        components.Add(c);
        if (c is Collider2D col) physics.Add(col);
        if (building > 0) pendingAwake.Add(c);
        else RefreshLive(c);
    }

    /// <summary>Brings a component's live state in line with its flags, calling Awake, OnEnable, OnDisable.</summary>
    internal void RefreshLive(Component c)
    {
        if (c.order < 0 || c.destroyed || (building > 0 && !c.awoken)) return;
        var go = c.gameObject;
        if (!c.awoken && go.activeInHierarchy)
        {
            c.awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        bool should = c.enabled && go.activeInHierarchy && c.awoken && !c.isDestroyed;
        if (should == c.live) return;
        c.live = should;
        if (should)
        {
            Call(c, static x => x.OnEnable(), "OnEnable");
            if (!c.started) pendingStart.Add(c);
        }
        else
        {
            routines.StopAll(c);
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void ObjectActivationChanged(GameObject go)
    {
        foreach (var c in go.components.ToArray()) RefreshLive(c);
    }

    void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { LogException(e, $"{what} of {c}"); }
    }

    internal void LogException(Exception e, string where) =>
        log.Error($"{where} failed: {e.GetType().Name}: {e.Message} {FirstFrame(e)}".TrimEnd());

    static string FirstFrame(Exception e)
    {
        var st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "";
        var line = st.Split('\n')[0].Trim();
        return line.Length > 0 ? $"({line})" : "";
    }

    // ----- finding, copying, destroying -----

    /// <summary>The first live-or-not component of type T in creation order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>The first active object with this name, anywhere in the scene, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var c in components)
            if (c is Transform t && t.gameObject.name == name && t.gameObject.activeInHierarchy) return t.gameObject;
        return null;
    }

    /// <summary>Copies <paramref name="template"/> (a template or a live object) and its children, with their
    /// components and authored fields, references inside the copied tree pointing at the copies; the copy
    /// joins the scene under <paramref name="parent"/> (a root when null), keeping the template's local values.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent != null) copy.transform.SetParent(parent, false);
        else AddRoot(copy);
        return copy;
    }

    /// <summary>Keeps the object when the scene is cleared.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.persistent = true;

    /// <summary>Destroys every root that is not kept across scene changes.</summary>
    public void Clear()
    {
        foreach (var go in roots.ToArray()) if (!go.persistent) go.Destroy();
    }

    /// <summary>Destroys everything, kept objects too: the app is closing.</summary>
    public void Shutdown()
    {
        foreach (var go in roots.ToArray()) go.Destroy();
        FlushDestroyed();
    }

    internal void QueueDestroy(GameObject go)
    {
        go.MarkDestroyed();
        destroyQueue.Add(go);
    }

    void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        var list = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var go in list) Remove(go);
        components.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        foreach (var go in list)
        {
            if (go.transform.parent != null) go.transform.parent.children.Remove(go.transform);
            else roots.Remove(go);
        }
    }

    void Remove(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) Remove(child.gameObject);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.live) { c.live = false; routines.StopAll(c); Call(c, static x => x.OnDisable(), "OnDisable"); }
            if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
            c.destroyed = true;
            if (c is Collider2D col) physics.Remove(col);
        }
    }

    // ----- the frame -----

    /// <summary>Runs one frame: see the class summary for the order. <paramref name="gameDelta"/> is ignored
    /// while paused; real time always advances.</summary>
    public void Step(double gameDelta, double realDelta, PointerState pointer, Keys keys = Keys.None)
    {
        time.Advance(gameDelta, realDelta);
        ForceLayout();
        input.Sample(pointer, keys);
        eventSystem.Process();
        RunStarts();
        RunUpdates();
        routines.Step(RoutinePhase.Frame);
        tweens.Step();
        audio.Update();
        LayoutGroups();
        renderer.Render();
        routines.Step(RoutinePhase.EndOfFrame);
        FlushDestroyed();
    }

    void LayoutGroups()
    {
        foreach (var g in layoutGroups)
            if (g.live && !g.isDestroyed) g.SetLayout();
    }

    /// <summary>Brings every canvas and layout group up to date now (the forced layout update).</summary>
    public void ForceLayout()
    {
        Canvas.UpdateAll(this);
        LayoutGroups();
    }

    /// <summary>Lays out the canvases and starts the components built so far, as steps 2 and 5 of the next frame
    /// would: done ahead (on the thread that built the scene, while the window opens, say) so that the first frame
    /// has only the rest to do. Components created by these Starts start in the next frame.</summary>
    public void StartPending()
    {
        ForceLayout();
        RunStarts();
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var list = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in list)
        {
            if (c.started || !c.live || c.isDestroyed) continue;
            c.started = true;
            Call(c, static x => x.Start(), "Start");
        }
    }

    void RunUpdates()
    {
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (!c.live || !c.started || c.isDestroyed) continue;
            try { c.Update(); }
            catch (Exception e) { LogException(e, $"Update of {c}"); }
        }
    }

    /// <summary>The app was paused (minimised) or resumed: game time stops or goes on, and every live
    /// component hears of it.</summary>
    public void SetPaused(bool paused)
    {
        if (time.paused == paused) return;
        time.paused = paused;
        foreach (var c in components.ToArray())
            if (c.live) Call(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>World position under a screen point, with the main camera; z is the camera's plane plus <paramref name="depth"/>.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0) =>
        mainCamera?.ScreenToWorldPoint(new Vector3(screen, depth)) ?? new Vector3(screen, depth);
}
