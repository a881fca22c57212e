using System.Globalization;
using Scrivolo.CrossPromo;
using Scrivolo.Engine.Core;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Services;

/// <summary>
/// Talks to the remote-configuration and push-messaging services. At start it registers the defaults of the two
/// remote keys and fetches; a successful fetch is applied on the main loop ("adduration" into
/// <see cref="GlobalVariable.timerad"/>, "ad_inhouse" to the promotion component's catalogue). In parallel it checks the
/// messaging dependencies and, when they are available, subscribes to <see cref="topic"/> and logs every message.
/// Service callbacks come on worker threads: they only log and enqueue on <see cref="ExecuteOnMainThread"/>.
/// </summary>
public sealed class ServiceControl : Component
{
    public static ServiceControl? mInstance;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>The messaging topic (the application's package identifier), set by the layout from the settings.</summary>
    public string topic = "";
    public readonly MainThreadQueue ExecuteOnMainThread = new();

    IRemoteConfig remoteConfig = null!;
    IMessaging? messaging;
    ILog log = null!;
    readonly Lock handlersGate = new();
    bool handlersAdded, closed;

    /// <summary>The live instance, found in the scene when none has started yet.</summary>
    public static ServiceControl? Instance
    {
        get
        {
            if (mInstance == null || mInstance.isDestroyed)
                mInstance = EventSystem.current?.scene.FindObjectOfType<ServiceControl>();
            return mInstance;
        }
    }

    public override void Start()
    {
        if (mInstance != null && mInstance != this && !mInstance.isDestroyed)
        {
            gameObject.Destroy();
            return;
        }
        mInstance = this;
        var services = scene.services;
        log = scene.log;
        remoteConfig = services.remoteConfig!;
        messaging = services.messaging;
        FetchData();
        services.dependencies!.CheckAndFixDependenciesAsync().ContinueWith(OnDependencyChecked, TaskScheduler.Default);
        scene.DontDestroyOnLoad(gameObject);
    }

    void OnDependencyChecked(Task<DependencyStatus> task)
    {
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        dependencyStatus = status;
        if (status == DependencyStatus.Available) InitializeMessaging();
        else log.Error($"Could not resolve all messaging dependencies: {status}");
    }

    /// <summary>Registers the defaults and starts a fetch that takes no cached result as fresh.</summary>
    public void FetchData()
    {
        remoteConfig.SetDefaults([new("adduration", ""), new("ad_inhouse", "")]);
        log.Info("Fetching data...");
        remoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    /// <summary>The fetch's completion (any thread): logs how it ended and queues the activation on success.</summary>
    public void FetchComplete(Task task)
    {
        if (task.IsCanceled) log.Info("Fetch canceled.");
        else if (task.IsFaulted) log.Info("Fetch encountered an error.");
        else if (task.IsCompleted) log.Info("Fetch completed successfully!");
        _ = task.Exception; // observed: the status below says what happened
        var info = remoteConfig.Info;
        switch (info.lastFetchStatus)
        {
            case FetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                break;
            case FetchStatus.Success:
                ExecuteOnMainThread.Enqueue(ActivateFetched);
                break;
            case FetchStatus.Failure:
                switch (info.lastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        log.Info("Fetch throttled until " + info.throttledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        log.Info("Fetch failed for unknown reason");
                        LogFailure(task);
                        break;
                    case FetchFailureReason.Invalid:
                        LogFailure(task);
                        break;
                }
                break;
            default:
                log.Info("default roi");
                break;
        }
    }

    /// <summary>The reason the service gave with a failed fetch (a status, a time-out, a refused connection...).</summary>
    void LogFailure(Task task)
    {
        if (task.Exception?.InnerException is { } e) log.Info("Fetch failed: " + e.Message);
    }

    /// <summary>Main loop: applies the fetched values key by key, in the service's order. An "adduration" that is
    /// not a decimal integer ends the step (the queue logs it); an empty one leaves the interval as it is.</summary>
    void ActivateFetched()
    {
        remoteConfig.ActivateFetched();
        foreach (var key in remoteConfig.Keys)
        {
            switch (key)
            {
                case "adduration":
                    {
                        string text = remoteConfig.GetString(key);
                        if (text.Length == 0) break;
                        GlobalVariable.timerad = int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                        log.Info("adduration " + text);
                        break;
                    }
                case "ad_inhouse":
                    {
                        string text = remoteConfig.GetString(key);
                        log.Info("ad_inhouse " + text);
                        if (text.Length > 0 && VQcrossinstall.instance is { isDestroyed: false } cross) cross.InitCrossAds(text);
                        break;
                    }
            }
        }
    }

    /// <summary>On the dependency check's thread: token registration by subscription, the two handlers, the topic
    /// subscription and the notification permission.</summary>
    public void InitializeMessaging()
    {
        if (messaging == null) return;
        lock (handlersGate)
        {
            if (closed) return;
            messaging.TokenRegistrationOnInitEnabled = false;
            messaging.MessageReceived += OnMessageReceived;
            messaging.TokenReceived += OnTokenReceived;
            handlersAdded = true;
        }
        messaging.SubscribeAsync(topic).ContinueWith(t => LogTaskCompletion(t, "SubscribeAsync"), TaskScheduler.Default);
        log.Info("Messaging initialized");
        messaging.RequestPermissionAsync().ContinueWith(t => LogTaskCompletion(t, "RequestPermissionAsync"), TaskScheduler.Default);
    }

    /// <summary>Logs how a service operation ended; true only when it completed without cancellation or error.</summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        if (task.IsCanceled)
        {
            log.Info(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            log.Error(operation + " encounted an error.");
            foreach (var e in task.Exception!.Flatten().InnerExceptions)
            {
                string prefix = e is ServiceException se ? $"Error.{ErrorName(se.errorCode)}: " : "";
                log.Error(prefix + e);
            }
            return false;
        }
        if (task.IsCompleted)
        {
            log.Info(operation + " completed");
            return true;
        }
        return false;
    }

    static string ErrorName(int code) =>
        Enum.IsDefined(typeof(MessagingError), code) ? ((MessagingError)code).ToString() : code.ToString(CultureInfo.InvariantCulture);

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var m = e.message;
        log.Info("Received a new message");
        if (m.notification != null)
        {
            log.Info("title: " + m.notification.title);
            log.Info("body: " + m.notification.body);
        }
        if (m.from.Length > 0) log.Info("from: " + m.from);
        if (m.link != null) log.Info("link: " + m.link);
        if (m.data.Count > 0)
        {
            log.Info("data:");
            foreach (var kv in m.data) log.Info("  " + kv.Key + ": " + kv.Value);
        }
    }

    /// <summary>A token arrived; its value is a secret and is not logged.</summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e) => log.Info("Received Registration Token: ");

    public override void Update() => ExecuteOnMainThread.Drain(log);

    public override void OnDestroy()
    {
        lock (handlersGate)
        {
            closed = true;
            if (handlersAdded && messaging != null)
            {
                messaging.MessageReceived -= OnMessageReceived;
                messaging.TokenReceived -= OnTokenReceived;
                handlersAdded = false;
            }
        }
        if (mInstance == this) mInstance = null;
    }
}
