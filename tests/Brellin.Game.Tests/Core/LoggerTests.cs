/*
 * Checks the game's logger along its two routes: lines written to the engine log, and entries
 * batched into posts to a webhook. For the first, a memory sink records each line and the tests
 * compare level, colour tag, data and thread id. For the second, a manual clock closes the
 * batching window, the flush event hands over the tasks to await, and a recording handler stands
 * in for the network. The logger and the engine log are static, so the constructor installs these
 * replacements and Dispose removes them; a test that posts must advance the clock before it awaits
 * the flushes.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Brellin.Engine.Diagnostics;

namespace Brellin.Game.Tests.Core;

/// <summary>
/// Marks a collection whose tests do not run in parallel with others, because they change the
/// logger's static state. The class itself stays empty; xUnit needs only its attribute.
/// </summary>
[CollectionDefinition("Logger", DisableParallelization = true)]
public sealed class LoggerCollection
{
}

public enum TestLevel
{
    MainMenu = 0,
    Level1 = 1,
}

/// <summary>
/// The parameter names become property names and appear unchanged in the expected lines, so
/// renaming one breaks the data tests.
/// </summary>
public sealed record SceneData(TestLevel level, string scenePathToBeLoaded);

[Collection("Logger")]
public sealed class LoggerTests : IDisposable
{
    private const string Webhook = "http://127.0.0.1:9/hooks/secret-token";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sinks as they were
    /// before the memory sink replaced them.
    /// </summary>
    private readonly IReadOnlyList<ILogSink> _previousSinks = EngineLog.Sinks;
    private readonly MemoryLogSink _sink = new();
    private readonly ManualTimeProvider _time = new();
    /// <summary>
    /// One task for each flush the logger starts. Awaiting them all is how a test knows that
    /// posting has ended.
    /// </summary>
    private readonly List<Task> _flushes = [];
    private readonly List<(string Uri, string Body, string? ContentType)> _posts = [];
    private HttpStatusCode _status = HttpStatusCode.OK;
    /// <summary>
    /// When set, the handler throws this instead of answering, and records no post.
    /// </summary>
    private Exception? _failWith;

    public LoggerTests()
    {
        EngineLog.SetSinks(_sink);
        // In editor mode the leading brackets stay empty, which lets most tests compare whole
        // lines without a clock time.
        Logger.isEditor = true;
        // A fresh queue keeps entries left by earlier code out of this test's first batch.
        Logger.slackMessageQueue = [];
        Logger.TimeProvider = _time;
        Logger.WebhookAddress = () => Webhook;
        Logger.HttpHandlerFactory = () => new RecordingHandler(this);
        Logger.FlushStarted += OnFlush;
    }

    [Theory]
    [InlineData("warn")]
    [InlineData("log")]
    [InlineData("info")]
    public void The_console_shows_plain_lines_with_one_time_stamp(string kind)
    {
        // Leaves editor mode so that the logger adds its own time. The single match required below
        // then shows that the line carries one stamp, not two.
        Logger.isEditor = false;
        var console = new StringWriter();
        EngineLog.SetSinks(new ConsoleLogSink(console));
        switch (kind)
        {
            case "warn":
                Logger.Warn("Lobby error", new { code = 4212 });
                break;
            case "log":
                Logger.Log("Leaving Lobby");
                break;
            default:
                Logger.Info("Showing level", new { sceneName = "Level1" });
                break;
        }

        var line = console.ToString().TrimEnd();
        Assert.DoesNotContain("<color", line, StringComparison.Ordinal);
        Assert.DoesNotContain("</color>", line, StringComparison.Ordinal);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(line, @"\d{1,2}:\d{2}:\d{2}"));
        // The level comes first and the logger's bracketed time after it; the colour tags are gone
        // by now.
        Assert.Matches(@"^(Info|Warning): \[", line);
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting flushes from later tests.
        Logger.FlushStarted -= OnFlush;
        Logger.isEditor = false;
        Logger.TimeProvider = TimeProvider.System;
        Logger.HttpHandlerFactory = () => new SocketsHttpHandler();
        Logger.WebhookAddress = () => null;
        EngineLog.SetSinks([.. _previousSinks]);
    }

    /// <summary>
    /// Each line ends with the id of the thread that logged it. This matches because the tests call
    /// the logger on their own thread.
    /// </summary>
    private static int Tid => Environment.CurrentManagedThreadId;

    /// <summary>
    /// The {tid} mark is filled in when the test runs, since the rows may be built on a different
    /// thread.
    /// </summary>
    public static TheoryData<string, LogLevel, string> PlainLines() => new()
    {
        { "Log", LogLevel.Info, "[] <color=yellow>x</color> [{tid}]" },
        { "Info", LogLevel.Info, "[] x [{tid}]" },
        { "Warn", LogLevel.Warning, "[] <color=orange>x</color> [{tid}]" },
        { "Error", LogLevel.Error, "[] <color=red>x</color> [{tid}]" },
    };

    [Theory]
    [MemberData(nameof(PlainLines))]
    public void Each_operation_writes_one_line_at_its_level_with_its_colour(string operation, LogLevel level, string expected)
    {
        Call(operation, "x");

        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal(expected.Replace("{tid}", Tid.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), entry.Message);
    }

    /// <summary>
    /// The flag picks the form: false gives readable text with equals signs, true gives compact
    /// JSON. The enum value is written by name in both.
    /// </summary>
    public static TheoryData<string, bool, string> DataLines() => new()
    {
        { "Log", false, "[] <color=yellow>Loading { level = Level1, scenePathToBeLoaded = Scenes/L1 }</color> [{tid}]" },
        { "Info", false, "[] Loading { level = Level1, scenePathToBeLoaded = Scenes/L1 } [{tid}]" },
        { "Warn", true, "[] <color=orange>Loading {\"level\":\"Level1\",\"scenePathToBeLoaded\":\"Scenes/L1\"}</color> [{tid}]" },
        { "Error", true, "[] <color=red>Loading {\"level\":\"Level1\",\"scenePathToBeLoaded\":\"Scenes/L1\"}</color> [{tid}]" },
        { "Info", true, "[] Loading {\"level\":\"Level1\",\"scenePathToBeLoaded\":\"Scenes/L1\"} [{tid}]" },
    };

    [Theory]
    [MemberData(nameof(DataLines))]
    public void Data_records_are_written_as_text_or_compact_json(string operation, bool json, string expected)
    {
        // Anonymous records and declared records read the same way.
        Call(operation, "Loading", new { level = TestLevel.Level1, scenePathToBeLoaded = "Scenes/L1" }, json);
        Call(operation, "Loading", new SceneData(TestLevel.Level1, "Scenes/L1"), json);

        var want = expected.Replace("{tid}", Tid.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Two equal lines, one for the anonymous record and one for the declared one.
        Assert.Equal([want, want], _sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_text_form_matches_the_documented_example_and_ignores_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // Polish writes 1.5 with a comma, so a formatter that followed the current culture would
        // fail the second check.
        CultureInfo.CurrentCulture = new CultureInfo("pl-PL");
        try
        {
            Logger.Info("m", new { level = TestLevel.Level1 });
            // The null shows as nothing after its equals sign, and the array is spelled out item
            // by item.
            Logger.Info("m", new { ratio = 1.5, missing = (string?)null, list = new[] { 1, 2 } });
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        Assert.StartsWith("[] m { level = Level1 } [", _sink.Entries[0].Message, StringComparison.Ordinal);
        Assert.StartsWith("[] m { ratio = 1.5, missing = , list = [1, 2] } [", _sink.Entries[1].Message, StringComparison.Ordinal);
    }

    private sealed class Loop
    {
        public Loop? Self { get; set; }
    }

    [Fact]
    public void A_record_that_cannot_become_json_throws_to_the_caller_but_prints_as_text()
    {
        var looped = new Loop();
        looped.Self = looped;

        // The object refers to itself, so serialising it fails. The single entry counted below
        // belongs to the text call, which shows that the failed call wrote nothing.
        Assert.Throws<JsonException>(() => Logger.Warn("cycle", looped, true));
        Logger.Warn("cycle", looped);

        Assert.Single(_sink.Entries);
    }

    [Fact]
    public void Exception_with_warn_writes_one_warning_only()
    {
        Logger.Exception("Failed", new InvalidOperationException("boom"), ExceptionSeverity.Warn);

        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        // An exception logged as a warning is yellow, unlike a plain warning, which is orange. The
        // doubled braces stand for single ones in the interpolated string.
        Assert.Equal($"[] <color=yellow>Failed {{ type = InvalidOperationException, Message = boom }}</color> [{Tid}]", entry.Message);
    }

    [Fact]
    public void Exception_with_error_writes_an_error_line_then_the_exception_entry()
    {
        var error = new InvalidOperationException("boom");

        Logger.Exception("Failed", error, ExceptionSeverity.Error);

        Assert.Equal(2, _sink.Entries.Count);
        Assert.Equal(LogLevel.Error, _sink.Entries[0].Level);
        Assert.Equal($"[] <color=red>Failed {{ type = InvalidOperationException, Message = boom }}</color> [{Tid}]", _sink.Entries[0].Message);
        // The second entry must carry the same exception object, not a copy or its text.
        Assert.Same(error, _sink.Entries[1].Exception);
    }

    [Fact]
    public void Outside_the_editor_each_line_starts_with_the_local_time()
    {
        Logger.isEditor = false;
        var before = DateTime.Now;

        Logger.Warn("x");

        var message = Assert.Single(_sink.Entries).Message;
        var stamp = message[1..message.IndexOf(']', StringComparison.Ordinal)];
        var parsed = DateTime.Parse(stamp, CultureInfo.CurrentCulture);
        // The second of slack on each side allows for a stamp without fractions of a second.
        Assert.InRange(parsed, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
        Assert.EndsWith($"] <color=orange>x</color> [{Tid}]", message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_burst_within_the_window_is_one_post_and_a_later_entry_another()
    {
        // On the manual clock the entries arrive at 0, 0.05 and 0.1 seconds, and the window has
        // closed by 0.35. The fourth arrives at 1.35 and is posted by 1.6, in a batch of its own.
        Logger.Slack("one");
        _time.Advance(TimeSpan.FromSeconds(0.05));
        Logger.Slack("two");
        _time.Advance(TimeSpan.FromSeconds(0.05));
        Logger.Slack("three");
        _time.Advance(TimeSpan.FromSeconds(0.25));
        // Advancing the clock only starts the flush; the post itself ends asynchronously, so its
        // task must be awaited before the posts are read.
        await Task.WhenAll(_flushes);
        _time.Advance(TimeSpan.FromSeconds(1));
        Logger.Slack("four");
        _time.Advance(TimeSpan.FromSeconds(0.25));
        await Task.WhenAll(_flushes);

        Assert.Equal(2, _posts.Count);
        // The whole body is compared, including its spacing: each entry ends with an escaped line
        // feed inside one code block.
        Assert.Equal("{\"channel\": \"notifications-dev\", \"text\":\"```one\\ntwo\\nthree\\n```\"}", _posts[0].Body);
        Assert.Equal("{\"channel\": \"notifications-dev\", \"text\":\"```four\\n```\"}", _posts[1].Body);
        Assert.All(_posts, p => Assert.Equal(Webhook, p.Uri));
        Assert.All(_posts, p => Assert.Equal("text/plain", p.ContentType));
        Assert.Empty(Logger.slackMessageQueue);
        foreach (var post in _posts)
        {
            using var doc = JsonDocument.Parse(post.Body);
            Assert.StartsWith("```", doc.RootElement.GetProperty("text").GetString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row gives the message, its escaped form in the body and the text a JSON reader gets
    /// back. In the second row the quotes would end the text and add another channel property if
    /// they were not escaped; the channel check below guards against that.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", "say \\\"hi\\\"", "say \"hi\"")]
    [InlineData("a\\\", \"channel\": \"x", "a\\\\\\\", \\\"channel\\\": \\\"x", "a\\\", \"channel\": \"x")]
    [InlineData("tab\there", "tab\\there", "tab\there")]
    public async Task Entries_reach_the_webhook_escaped_and_the_body_stays_valid_json(string message, string inBody, string decoded)
    {
        Logger.Slack(message);
        _time.Advance(TimeSpan.FromSeconds(0.3));
        await Task.WhenAll(_flushes);

        var body = Assert.Single(_posts).Body;
        Assert.Contains("```" + inBody + "\\n```", body, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal("```" + decoded + "\n```", doc.RootElement.GetProperty("text").GetString());
        Assert.Equal("notifications-dev", doc.RootElement.GetProperty("channel").GetString());
    }

    [Fact]
    public async Task An_entry_with_data_carries_the_record_as_json_after_a_line_feed()
    {
        Logger.Slack("Joined", new { room = "abc", seats = 2 });
        _time.Advance(TimeSpan.FromSeconds(0.3));
        await Task.WhenAll(_flushes);

        using var doc = JsonDocument.Parse(Assert.Single(_posts).Body);
        // The message and its JSON record are separated by a line feed, and both belong to the
        // same entry.
        Assert.Equal("```Joined\n{\"room\":\"abc\",\"seats\":2}\n```", doc.RootElement.GetProperty("text").GetString());
    }

    [Theory]
    [InlineData(HttpStatusCode.BadRequest, 2)]
    [InlineData(HttpStatusCode.InternalServerError, 1)]
    [InlineData(HttpStatusCode.Forbidden, 1)]
    public async Task Only_a_400_answer_is_followed_by_the_bad_request_notice(HttpStatusCode status, int posts)
    {
        // The handler gives this status to each post, the notice included. For a 400 the count
        // must still stop at two, so a refused notice does not lead to another one.
        _status = status;
        Logger.Slack("x");
        _time.Advance(TimeSpan.FromSeconds(0.3));
        await Task.WhenAll(_flushes);

        Assert.Equal(posts, _posts.Count);
        if (posts == 2)
        {
            Assert.Equal("{\"channel\": \"notifications-dev\", \"text\":\"Bad request :(\"}", _posts[1].Body);
        }
    }

    [Fact]
    public async Task A_failed_post_is_dropped_quietly()
    {
        _failWith = new HttpRequestException("no route");
        Logger.Slack("lost");
        _time.Advance(TimeSpan.FromSeconds(0.3));

        // This await must not throw: the flush has to absorb the failure itself. The empty queue
        // then shows that the batch was not put back for another try.
        await Task.WhenAll(_flushes);

        Assert.Empty(Logger.slackMessageQueue);
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Covers a missing address, text that is no URL, and a well-formed URL whose scheme is not for
    /// the web.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public async Task Without_a_usable_address_the_batch_is_dropped_and_nothing_is_logged(string? address)
    {
        Logger.WebhookAddress = () => address;
        Logger.Slack("x");
        _time.Advance(TimeSpan.FromSeconds(0.3));
        await Task.WhenAll(_flushes);

        Assert.Empty(_posts);
        Assert.Empty(Logger.slackMessageQueue);
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public async Task The_address_comes_from_the_environment_first_then_the_settings_file()
    {
        var previous = Environment.GetEnvironmentVariable(Logger.WebhookEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(Logger.WebhookEnvironmentVariable, null);
            // Read with neither the variable nor a running engine, which must give null rather
            // than throw.
            var withoutEngine = Logger.DefaultWebhookAddress();
            string? fromSettings;
            using (var h = new Brellin.Engine.Testing.EngineHarness())
            {
                Brellin.Engine.Settings.StoredSettings.SetString(Logger.WebhookSettingKey, "https://127.0.0.1/from-file");
                fromSettings = Logger.DefaultWebhookAddress();
                // The setting is still stored at this point, so getting this value proves that the
                // variable wins. The spaces around it must be trimmed.
                Environment.SetEnvironmentVariable(Logger.WebhookEnvironmentVariable, " https://127.0.0.1/hook ");
                Assert.Equal("https://127.0.0.1/hook", Logger.DefaultWebhookAddress());
            }

            Assert.Null(withoutEngine);
            Assert.Equal("https://127.0.0.1/from-file", fromSettings);

            // With no engine and no variable, a send is dropped quietly.
            Environment.SetEnvironmentVariable(Logger.WebhookEnvironmentVariable, null);
            EngineLog.SetSinks(_sink);
            // Swaps the fixed test address for the real lookup, which finds nothing now that the
            // harness is gone and the variable is cleared.
            Logger.WebhookAddress = Logger.DefaultWebhookAddress;
            Logger.Slack("x");
            _time.Advance(TimeSpan.FromSeconds(0.3));
            await Task.WhenAll(_flushes);
            Assert.Empty(_posts);
        }
        finally
        {
            // Environment variables belong to the whole process, so the earlier value is put back
            // even when a check fails.
            Environment.SetEnvironmentVariable(Logger.WebhookEnvironmentVariable, previous);
        }
    }

    private void OnFlush(Task task)
    {
        // A flush may be announced from another thread, and a list does not support concurrent
        // writes.
        lock (_flushes)
        {
            _flushes.Add(task);
        }
    }

    private static void Call(string operation, string message, object? data = null, bool json = false)
    {
        // The null cases must stand first, since the discard pattern also matches null. Without
        // data the short overload is called and the json argument is ignored.
        switch (operation, data)
        {
            case ("Log", null): Logger.Log(message); break;
            case ("Info", null): Logger.Info(message); break;
            case ("Warn", null): Logger.Warn(message); break;
            case ("Error", null): Logger.Error(message); break;
            case ("Log", _): Logger.Log(message, data, json); break;
            case ("Info", _): Logger.Info(message, data, json); break;
            case ("Warn", _): Logger.Warn(message, data, json); break;
            case ("Error", _): Logger.Error(message, data, json); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    /// <summary>
    /// Answers in place of the network. It reads the owner's failure and status at each send, so a
    /// test can set them after the constructor has installed the factory.
    /// </summary>
    private sealed class RecordingHandler(LoggerTests owner) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (owner._failWith is { } failure)
            {
                throw failure;
            }

            var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
            lock (owner._posts)
            {
                // Keeps only the media type, so a charset in the content type header would not
                // show in the comparison.
                owner._posts.Add((request.RequestUri!.ToString(), body, request.Content?.Headers.ContentType?.MediaType));
            }

            return new HttpResponseMessage(owner._status);
        }
    }
}
