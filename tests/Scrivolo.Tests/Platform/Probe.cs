using Scrivolo.Engine.Core;

namespace Scrivolo.Tests.Platform;

/// <summary>A component that writes every call it gets into a journal as "label.Call@frame", and can run code in
/// its next Update (so a test acts from inside the frame, as game code does).</summary>
sealed class Probe : Component
{
    public List<string> journal = new();
    public string label = "";
    public string? labelAtAwake;
    public int awakes, enables, starts, updates, disables, destroys;
    public List<bool> pauses = new();
    public Action<Probe>? onAwake, onEnable, onStart, onUpdate;
    readonly Queue<Action> inNextUpdate = new();

    /// <summary>Adds a probe whose label and journal are set before its Awake, also outside a build.</summary>
    public static Probe On(GameObject go, string label, List<string> journal)
    {
        var scene = go.scene;
        scene?.BeginBuild();
        var p = go.AddComponent<Probe>();
        p.label = label;
        p.journal = journal;
        scene?.EndBuild();
        return p;
    }

    int frame => gameObject.scene?.time.frameCount ?? -1;
    void Note(string call) => journal.Add($"{label}.{call}@{frame}");

    /// <summary>Runs <paramref name="action"/> inside this probe's next Update.</summary>
    public void InNextUpdate(Action action) => inNextUpdate.Enqueue(action);

    public override void Awake() { awakes++; labelAtAwake = label; Note("Awake"); onAwake?.Invoke(this); }
    public override void OnEnable() { enables++; Note("OnEnable"); onEnable?.Invoke(this); }
    public override void Start() { starts++; Note("Start"); onStart?.Invoke(this); }

    public override void Update()
    {
        updates++;
        Note("Update");
        while (inNextUpdate.Count > 0) inNextUpdate.Dequeue()();
        onUpdate?.Invoke(this);
    }

    public override void OnDisable() { disables++; Note("OnDisable"); }
    public override void OnDestroy() { destroys++; Note("OnDestroy"); }
    public override void OnApplicationPause(bool pause) => pauses.Add(pause);
}
