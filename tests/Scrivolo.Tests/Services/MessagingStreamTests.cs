using System.Collections.Concurrent;
using Scrivolo.Engine.Logging;
using Scrivolo.Engine.Services;
using Scrivolo.Engine.Storage;
using Scrivolo.Tests.Support;
using static Scrivolo.Tests.Support.ScriptedStreamPublisher;

namespace Scrivolo.Tests.Services;

/// <summary>The messaging stream against a scripted publisher: the waits between connections, resuming from the
/// last id, and a stream that sends too much.</summary>
public class MessagingStreamTests
{
    /// <summary>A subscribed client whose waits are recorded instead of slept.</summary>
    sealed class Client : IDisposable
    {
        public readonly ScriptedStreamPublisher publisher;
        public readonly MemoryLog log = new();
        public readonly ConcurrentQueue<TimeSpan> waits = new();
        public readonly ConcurrentQueue<string> delivered = new();
        readonly SseMessaging messaging;

        public Client(params Func<HttpResponseMessage>[] script)
        {
            publisher = new ScriptedStreamPublisher(script);
            messaging = new SseMessaging(new Uri("http://publisher.test/"), new MemoryPreferenceStore(), log, handler: publisher,
                delay: (wait, _) =>
                {
                    waits.Enqueue(wait);
                    return Task.CompletedTask;
                });
            messaging.MessageReceived += (_, e) => delivered.Enqueue(e.message.data.Single(kv => kv.Key == "n").Value);
            messaging.SubscribeAsync("topic").Wait(TimeSpan.FromSeconds(10));
        }

        /// <summary>Waits until every scripted connection was made and the client waits on the silent one after.</summary>
        public void RunScript(int connections) =>
            Assert.True(SpinWait.SpinUntil(() => publisher.StreamRequests > connections, 10_000),
                $"{publisher.StreamRequests} of {connections + 1} stream requests came");

        public void Dispose()
        {
            messaging.Dispose();
            publisher.Dispose();
        }
    }

    static Func<HttpResponseMessage> Step(char code) => code switch
    {
        'D' => Down(),
        'F' => Forgotten(),
        'O' => Sends(": opened\n\n"),
        'E' => Sends(Event("1", "one")),
        'L' => Streams(() => new EndlessLine(SseMessaging.MaxEventBytes + 100)),
        _ => throw new ArgumentException(code.ToString()),
    };

    [Theory]
    // D: refused, F: the subscription was forgotten, O: a stream that opened and closed, E: one that carried an
    // event, L: one whose event passes the size limit.
    [InlineData("DDDDDDDD", new[] { 1, 2, 4, 8, 16, 32, 60, 60 })]
    [InlineData("DDDED", new[] { 1, 2, 4, 1, 2 })]
    [InlineData("DDDODD", new[] { 1, 2, 4, 1, 2, 4 })]
    // Taken again after a restart: the publisher is back. Forgotten again at once: it is not, and the wait grows.
    [InlineData("DDDFFO", new[] { 1, 2, 4, 1, 2, 1 })]
    [InlineData("DDLD", new[] { 1, 2, 4, 8 })]
    public void The_wait_between_connections_doubles_to_60_s_and_starts_again_once_the_publisher_answers(string script, int[] seconds)
    {
        using var client = new Client(script.Select(Step).ToArray());
        client.RunScript(script.Length);
        var waits = client.waits.ToArray();
        Assert.Equal(seconds.Length, waits.Length);
        for (int i = 0; i < seconds.Length; i++)
            Assert.InRange(waits[i].TotalSeconds, seconds[i] * 0.8, seconds[i] * 1.2);
        Assert.Equal(script.Length, client.log.infos.Count(l => l.StartsWith("Messaging stream dropped (")));
    }

    [Fact]
    public void A_reconnect_asks_for_what_came_after_the_last_id_and_a_repeat_of_that_id_is_not_delivered_again()
    {
        using var client = new Client(
            Sends(Event("1", "one") + Event("2", "two")),
            // This publisher resends the last event it is asked from, then goes on.
            Sends(Event("2", "two") + Event("3", "three")),
            Sends(Event("3", "three") + Event(null, "no id")));
        client.RunScript(3);
        Assert.Equal([null, "2", "3", "3"], client.publisher.ResumeIds);
        Assert.Equal(["one", "two", "three", "no id"], client.delivered);
    }

    [Fact]
    public void An_event_larger_than_the_limit_drops_the_stream_with_one_line_and_the_next_stream_is_heard()
    {
        var endless = new EndlessLine(4L * SseMessaging.MaxEventBytes);
        using var client = new Client(Streams(() => endless), Sends(Event("7", "after")));
        client.RunScript(2);
        Assert.Equal(["after"], client.delivered);
        var dropped = client.log.infos.Where(l => l.StartsWith("Messaging stream dropped (")).ToList();
        Assert.Equal(2, dropped.Count);
        Assert.StartsWith("Messaging stream dropped (an event is larger than 8 MiB); reconnecting in ", dropped[0]);
        // Read no further than the limit and one small read.
        Assert.InRange(endless.Given, SseMessaging.MaxEventBytes, SseMessaging.MaxEventBytes + (64 << 10));
        Assert.Empty(client.log.errors);
    }
}
