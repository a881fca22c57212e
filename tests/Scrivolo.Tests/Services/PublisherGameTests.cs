/*
 * Runs the game's main scene in a headless host and follows its services through one run. The
 * first test gives the host a publisher's address and checks configuration, a pushed message and
 * the stored analytics in turn; the second checks that a run resets the static ad interval.
 */
using Scrivolo.Engine.Headless;
using Scrivolo.Layout;
using Scrivolo.Publisher;
using Scrivolo.Services;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Services;

/// <summary>The whole game against the real publisher, as the desktop program runs it: configuration applied,
/// messages logged, analytics delivered.</summary>
public class PublisherGameTests
{
    [Fact]
    public async Task The_game_takes_its_interval_hears_a_message_and_reports_its_level()
    {
        await using var publisher = await TestPublisher.Start([TestPublisher.Pair("adduration", "25"), TestPublisher.Pair("ad_inhouse", "")]);
        // The ready-made services are cleared and just the address is given, so what the test sees
        // has to come from the publisher.
        using (var host = new HeadlessHost(s => MainScene.Build(s), Play.Seen(), configure: s =>
               {
                   s.remoteConfig = null;
                   s.dependencies = null;
                   s.analytics = null;
                   s.publisherUrl = publisher.url;
               }))
        {
            host.StepFrames();
            Assert.Equal("com.scrivolo.game", ServiceControl.Instance!.topic);
            Assert.True(host.WaitForLine("adduration 25"));
            Assert.Equal(25f, GlobalVariable.timerad);
            Assert.True(host.WaitForLine("SubscribeAsync completed"));
            Assert.True(host.WaitFor(() => publisher.server.messages.openStreams == 1));

            using var http = new HttpClient();
            (await http.PostAsync(publisher.url + "v1/messaging/push",
                new StringContent("""{"notification":{"title":"Hello","body":"from the publisher"}}"""))).EnsureSuccessStatusCode();
            Assert.True(host.WaitForLine("body: from the publisher"));
            Assert.Contains("Load 01", host.log.infos);
        }
        // Read after the host's block has ended, so an event delivered as late as its disposal
        // still counts.
        Assert.Contains(AnalyticsStore.EventCounts(publisher.analyticsDb), c => c == ("LevelLoaded_01", 1));
    }

    [Fact]
    public void Each_run_starts_with_the_built_in_interval()
    {
        // The interval is static and outlives a host, so 99 plays the leftover of an earlier run
        // that the start must replace with 15.
        GlobalVariable.timerad = 99f;
        using var host = Play.Start(Play.Seen());
        Assert.Equal(15f, GlobalVariable.timerad);
        Assert.Equal(["Fetching data..."], host.log.infos.Where(l => l.StartsWith("Fetch")));
    }
}
