/*
 * Starts a scene holding ServiceControl through ServiceScene, makes its remote configuration,
 * dependency check or messaging subscription end in a chosen way, and compares the lines it logs
 * with the expected ones. Fetch outcomes come either from a scripted configuration that the test
 * completes by hand or from a real HTTP configuration aimed at a loopback server. Results arrive
 * asynchronously, so a test first waits for a line or a count and then asserts.
 * ServiceControl.Instance and GlobalVariable are static and stand for the host started last, so
 * they are read after Start.
 */
using Scrivolo.Engine.Services;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>The services component's own steps, on the host's scripted remote configuration where a status the
/// real server cannot give is needed.</summary>
public class ServiceControlTests
{
    /// <summary>
    /// A fetch that went well. The constructor still takes a failure reason, and with Success the
    /// Error given here produces no failure line.
    /// </summary>
    static readonly FetchInfo Succeeded = new(FetchStatus.Success, FetchFailureReason.Error, default);

    /// <summary>
    /// The task's status and the fetch's status are varied separately because both add lines. A
    /// Pending fetch on a task that ran to completion still logs "Fetch completed successfully!"
    /// before its own line, and a cancelled task logs one line even though the fetch status is
    /// Failure. Value 7, made by a cast, reaches the "default roi" line.
    /// </summary>
    [Theory]
    [InlineData(FetchStatus.Pending, FetchFailureReason.Error, TaskStatus.RanToCompletion, new[] { "Fetch completed successfully!", "Latest Fetch call still pending." })]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Invalid, TaskStatus.Canceled, new[] { "Fetch canceled." })]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Error, TaskStatus.Faulted, new[] { "Fetch encountered an error.", "Fetch failed for unknown reason", "Fetch failed: the scripted fetch failed" })]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Invalid, TaskStatus.Faulted, new[] { "Fetch encountered an error.", "Fetch failed: the scripted fetch failed" })]
    [InlineData((FetchStatus)7, FetchFailureReason.Error, TaskStatus.RanToCompletion, new[] { "Fetch completed successfully!", "default roi" })]
    public void Each_way_a_fetch_ends_has_its_lines(FetchStatus status, FetchFailureReason reason, TaskStatus task, string[] lines)
    {
        using var host = ServiceScene.Start(null, scripted: true);
        host.remoteConfig.Complete(new FetchInfo(status, reason, default), task: task);
        // The extra 1 is "Fetching data...", logged when the fetch starts. The first faulted row
        // has three lines, so it waits for four.
        Assert.True(host.WaitFor(() => host.log.infos.Count == 1 + lines.Length));
        // Further frames give a surplus line the chance to appear before the exact comparison.
        host.StepFrames(3);
        Assert.Equal(["Fetching data...", .. lines], host.log.infos);
        // Even a faulted fetch reports through the info log, so the error log stays empty.
        Assert.Empty(host.log.errors);
    }

    /// <summary>Where each failing fetch points, and what its reason line must say.</summary>
    public static TheoryData<string, string> FailingFetches => new()
    {
        { "500", "answered 500" },
        { "badjson", "is not JSON" },
        { "oversize", "buffer size" },
        { "404", "answered 404" },
        { "refused", "refused" },
        { "timeout", "did not answer within 0.5 s" },
    };

    /// <summary>
    /// Runs the real HTTP configuration against one fault per row. The reason must come as one
    /// added last line, with the lines before it unchanged.
    /// </summary>
    [Theory, MemberData(nameof(FailingFetches))]
    public void A_failed_fetch_keeps_its_line_and_adds_the_real_reason(string fault, string reason)
    {
        using var server = new LoopbackServer();
        server.Status("/500", 500);
        server.Status("/404", 404);
        server.Serve("/badjson", "{ adduration"u8.ToArray());
        // The value alone has MaxDocumentBytes characters of one byte each, so the JSON around it
        // pushes the document over the limit.
        server.Serve("/oversize", System.Text.Encoding.UTF8.GetBytes("{\"ad_inhouse\": \"" + new string('x', HttpRemoteConfig.MaxDocumentBytes) + "\"}"));
        server.Serve("/timeout", "{"u8.ToArray(), LoopbackServer.Kind.Stall);
        // A refused connection needs a port with no listener, so this case bypasses the loopback
        // server, which has no route for it.
        string url = fault == "refused" ? ServiceScene.ClosedPort() : server.Url("/" + fault);
        var prefs = new Scrivolo.Engine.Storage.MemoryPreferenceStore();
        // Only the stalled answer is meant to run out of time; the others must fail for their own reason, however
        // slow a loaded machine makes them.
        var timeout = TimeSpan.FromSeconds(fault == "timeout" ? 0.5 : 60);
        using var host = ServiceScene.Start(null, prefs, configure: s =>
            s.remoteConfig = new HttpRemoteConfig(new Uri(url), prefs, s.log, s.mainThread.Enqueue, timeout));

        // The reason line comes last, so once it is there the lines before it are complete.
        // Passing the fault makes a failed wait name its case.
        Assert.True(host.WaitFor(() => host.log.infos.Any(l => l.StartsWith("Fetch failed: "))), fault);
        var lines = host.log.infos.Where(l => l.StartsWith("Fetch")).ToList();
        // The old line stays for every error; a 4xx (refused by the server as invalid) never had it.
        string[] before = fault == "404" ? ["Fetching data...", "Fetch encountered an error."]
            : ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"];
        // The range drops the last line, which is checked separately because only part of its
        // wording is fixed.
        Assert.Equal(before, lines[..^1]);
        Assert.Contains(reason, lines[^1]);
        (host.host.services.remoteConfig as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Three keys arrive, the second with an interval that is not a number. The first is applied
    /// and logged, parsing "x1" throws inside a queued action, and timerad keeps its 15.
    /// </summary>
    [Fact]
    public void The_keys_are_applied_in_the_services_order_and_a_bad_interval_stops_the_rest()
    {
        using var host = ServiceScene.Start(null, scripted: true);
        host.remoteConfig.Complete(Succeeded, [new("ad_inhouse", "first"), new("adduration", "x1"), new("late", "")]);
        Assert.True(host.WaitFor(() => host.Handed() == 1));
        Assert.Equal(15f, GlobalVariable.timerad);
        host.StepFrames();
        Assert.Equal(["Fetching data...", "Fetch completed successfully!", "ad_inhouse first", "InitCrossAds"], host.log.infos);
        // The exception is caught around the queued action and logged, so it does not escape from
        // StepFrames. Filtering by prefix keeps other error lines out of the comparison.
        Assert.Equal(["Queued action failed: FormatException: The input string 'x1' was not in a correct format."],
            host.log.errors.Where(e => e.StartsWith("Queued")));
    }

    /// <summary>
    /// With two instances in the scene, the survivor must be the one registered as Instance, and
    /// the fetch count of 1 shows that the other went before asking for anything.
    /// </summary>
    [Fact]
    public void A_second_instance_destroys_itself_and_does_not_fetch()
    {
        using var host = ServiceScene.Start(null, instances: 2, scripted: true);
        host.StepFrames();
        Assert.Single(host.scene.FindObjectsOfType<ServiceControl>(true));
        Assert.Equal(1, host.remoteConfig.fetches);
        Assert.Equal(["Fetching data..."], host.log.infos);
        Assert.Same(host.scene.FindObjectOfType<ServiceControl>(), ServiceControl.Instance);
    }

    [Fact]
    public void The_dependency_check_waits_for_its_completion_and_names_the_status()
    {
        using var host = ServiceScene.Start(null, scripted: true);
        // UnavailableOther is the value held until the check completes, so reading it here proves
        // that the later change comes from the completion.
        Assert.Equal(DependencyStatus.UnavailableOther, ServiceControl.Instance!.dependencyStatus);
        host.dependencies.Complete(DependencyStatus.UnavailableUpdating);
        Assert.True(host.WaitForLine("Could not resolve all messaging dependencies: UnavailableUpdating"));
        Assert.Equal(DependencyStatus.UnavailableUpdating, ServiceControl.Instance!.dependencyStatus);
    }

    /// <summary>
    /// Passes four tasks straight to LogTaskCompletion. Only the completed one returns true; the
    /// unfinished one returns false and logs nothing.
    /// </summary>
    [Fact]
    public void A_task_is_logged_as_cancelled_failed_with_each_error_or_completed()
    {
        using var host = ServiceScene.Start(null, scripted: true);
        var control = ServiceControl.Instance!;
        // Start-up has already logged lines, which would upset the exact comparisons below.
        host.log.Clear();

        // Task.FromCanceled throws unless its token is already cancelled, hence the true.
        Assert.False(control.LogTaskCompletion(Task.FromCanceled(new CancellationToken(true)), "Op"));
        // Three errors on two levels: the inner aggregate must be flattened, so that its members
        // get lines of their own in order and the aggregate gets none.
        var nested = new AggregateException(new ServiceException(MessagingError.AuthenticationFailed, "refused"),
            new AggregateException(new InvalidOperationException("inner"), new ServiceException(99, "odd code")));
        Assert.False(control.LogTaskCompletion(Task.FromException(nested), "Op"));
        Assert.True(control.LogTaskCompletion(Task.CompletedTask, "Op"));
        Assert.False(control.LogTaskCompletion(new TaskCompletionSource().Task, "Op"));

        Assert.Equal(["Op canceled.", "Op completed"], host.log.infos);
        var errors = host.log.errors;
        // One heading and three leaf errors. A ServiceException is prefixed with its code, by name
        // where there is one and as the number for 99; another exception has no prefix.
        Assert.Equal(4, errors.Count);
        Assert.Equal("Op encounted an error.", errors[0]);
        Assert.StartsWith("Error.AuthenticationFailed: Scrivolo.Engine.Services.ServiceException: refused", errors[1]);
        Assert.StartsWith("System.InvalidOperationException: inner", errors[2]);
        Assert.StartsWith("Error.99: Scrivolo.Engine.Services.ServiceException: odd code", errors[3]);
    }

    /// <summary>
    /// Uses a running publisher, so the failure can come only from the topic name, whose spaces and
    /// exclamation mark are not accepted.
    /// </summary>
    [Fact]
    public async Task A_subscription_that_fails_is_logged_with_its_error_code()
    {
        await using var publisher = await TestPublisher.Start();
        using var host = ServiceScene.Start(publisher.url, topic: "not a topic!");
        Assert.True(host.WaitForLine("SubscribeAsync encounted an error."));
        Assert.True(host.WaitFor(() => host.log.errors.Any(e => e.StartsWith("Error.InvalidTopic: Scrivolo.Engine.Services.ServiceException: 'not a topic!' is not a topic name"))));
        Assert.Contains("Messaging initialized", host.log.infos);
        // The rejected topic must not leave a stream open on the server, although messaging itself
        // was initialised.
        Assert.Equal(0, publisher.server.messages.openStreams);
    }
}
