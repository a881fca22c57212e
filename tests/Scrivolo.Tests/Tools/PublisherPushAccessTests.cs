/*
 * Checks who is allowed to push, and that the key stays out of the log. The table of cases calls
 * the push route's handler in this process, because a request over loopback could not appear to
 * come from another address. The second test goes over HTTP and through the command line's push
 * verb, which takes the key from the file its configuration names. The last one shows that a
 * publisher told to use a key it cannot read does not start at all.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Scrivolo.Publisher;
using Scrivolo.Tests.Support;

namespace Scrivolo.Tests.Tools;

/// <summary>Who may push: the operator's key when one is set, else this machine only, and nobody behind a balancer
/// without a key. The key is never logged.</summary>
public class PublisherPushAccessTests
{
    const string Key = "operator-key-7f3a9c";
    /// <summary>
    /// An address from a range reserved for documentation; it is only set on the request's
    /// connection, and nothing is sent to it.
    /// </summary>
    static readonly IPAddress Outside = IPAddress.Parse("203.0.113.5");

    /// <summary>
    /// The wrong key differs from the right one in its last character only, so a comparison of
    /// length or of a prefix would be caught. A missing or wrong key gives 401, since sending the
    /// right one would help; with no key configured the answer is 403, since nothing the caller
    /// sends would.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, int> Cases => new()
    {
        // what ("another address": sent from outside), key configured, behind a balancer, Authorization, status
        { "no key, from this machine", false, false, null, 200 },
        { "no key, from another address", false, false, null, 403 },
        { "behind a balancer with no key", false, true, null, 403 },
        { "a key, none sent", true, false, null, 401 },
        { "a key, a wrong one sent", true, false, "Bearer operator-key-7f3a9d", 401 },
        { "a key, sent without Bearer", true, false, Key, 401 },
        { "a key, the right one from another address", true, false, "Bearer " + Key, 200 },
        { "a key, the right one behind a balancer", true, true, "Bearer " + Key, 200 },
    };

    /// <summary>The push route itself, called in this process with the remote address set (no traffic).</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_push_is_taken_only_from_whom_it_may_be(string what, bool withKey, bool balancer, string? authorization, int status)
    {
        string folder = Directory.CreateTempSubdirectory("scrivolo-pushkey-").FullName;
        // The file ends in a line break, as an editor leaves it; the cases with the right key pass
        // only if it is trimmed. It is written in each case, but used only when the configuration
        // names it.
        File.WriteAllText(Path.Combine(folder, "push.key"), Key + "\n");
        await using var publisher = await TestPublisher.Start(folder: folder, configure: c =>
        {
            if (withKey) c.pushKeyFile = Path.Combine(folder, "push.key");
            if (balancer) c.forwardedBy.Add("127.0.0.1");
        });
        // The address is chosen by the wording of the case, so changing those words in the table
        // changes what is tested.
        bool outside = what.Contains("another address");
        var ctx = new DefaultHttpContext();
        ctx.Connection.RemoteIpAddress = outside ? Outside : IPAddress.Loopback;
        ctx.Request.Method = "POST";
        ctx.Request.Body = new MemoryStream("""{"data":{"n":"1"}}"""u8.ToArray());
        if (authorization != null) ctx.Request.Headers.Authorization = authorization;
        // The result is returned and not executed, so the status is read from it and not from the
        // context's response.
        var answer = await publisher.server.pushRoute.Handle(ctx);
        Assert.True(status == ((IStatusCodeHttpResult)answer.Result).StatusCode, what);
        // A refused push must leave nothing in the log, and a taken one exactly one message.
        Assert.Equal(status == 200 ? 1 : 0, (await publisher.server.backends.messages.ReadAfterAsync([publisher.server.config.topic], 0)).Count);
    }

    [Fact]
    public async Task The_push_verb_sends_the_key_publisher_json_names_and_the_key_is_never_logged()
    {
        string folder = Directory.CreateTempSubdirectory("scrivolo-pushkey-").FullName;
        string keyFile = Path.Combine(folder, "push.key");
        File.WriteAllText(keyFile, Key);
        string configFile = Path.Combine(folder, "publisher.json");
        File.WriteAllText(configFile, $$"""{"pushKeyFile": "{{keyFile}}"}""");
        var log = new ListLog();
        await using var publisher = await TestPublisher.Start(folder: folder, log: log, configure: c => c.pushKeyFile = keyFile);

        using var http = new HttpClient();
        // This comes from the same machine, which would be enough if no key were set; with one set
        // it is not.
        using var bare = await http.PostAsync(publisher.url + "v1/messaging/push", new StringContent("""{"data":{"n":"1"}}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Unauthorized, bare.StatusCode);

        var (output, errors) = (new StringWriter(), new StringWriter());
        int withKey = await Program.Run(["push", "--server", publisher.url, "--config", configFile, "--data", "n=2"], output, errors);
        string plain = Path.Combine(folder, "plain.json");
        File.WriteAllText(plain, "{}");
        int withoutKey = await Program.Run(["push", "--server", publisher.url, "--config", plain, "--data", "n=3"], output, errors);
        // A refused push shows in the exit code, 1, so a script can notice it.
        Assert.Equal((0, 1), (withKey, withoutKey));
        // Of the three attempts only n=2 is stored, which shows that the verb did send the key.
        var kept = Assert.Single(await publisher.server.backends.messages.ReadAfterAsync([publisher.server.config.topic], 0));
        Assert.Equal("""{"data":{"n":"2"}}""", kept.json);
        // Looks in the exceptions as well as the message texts, as a key can leak through either.
        Assert.DoesNotContain(log.lines, l => l.text.Contains(Key) || (l.exception?.ToString().Contains(Key) ?? false));
    }

    [Fact]
    public async Task A_named_key_that_cannot_be_read_stops_the_start_without_showing_it()
    {
        string folder = Directory.CreateTempSubdirectory("scrivolo-pushkey-").FullName;
        string empty = Path.Combine(folder, "empty.key");
        File.WriteAllText(empty, "  \n");
        // Three unusable keys: a missing file, a file with only white space, and an environment
        // variable that is not set. Each must stop the start, since going on without a key would
        // quietly fall back to the rules for no key.
        foreach (var configure in new Action<PublisherConfig>[]
                 {
                     c => c.pushKeyFile = Path.Combine(folder, "missing.key"),
                     c => c.pushKeyFile = empty,
                     c => c.pushKeyEnv = "SCRIVOLO_TEST_UNSET_PUSH_KEY",
                 })
            await Assert.ThrowsAsync<InvalidDataException>(() => TestPublisher.Start(folder: folder, configure: configure));
    }
}
