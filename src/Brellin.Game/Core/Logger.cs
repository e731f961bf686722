using System.Globalization;
using System.Net;
using System.Text;
using Brellin.Engine.Diagnostics;

namespace Brellin;

/// <summary>
/// The game's one logging facade: one console line per call on the engine's log console, plus a
/// remote sink that batches entries and posts them to a chat webhook.
/// </summary>
public class Logger
{
    /// <summary>Environment variable holding the webhook address; it wins over the settings file.</summary>
    public const string WebhookEnvironmentVariable = "BRELLIN_LOG_WEBHOOK";

    /// <summary>Stored-settings key of the webhook address.</summary>
    public const string WebhookSettingKey = "LogWebhook";

    private const string SlackBodyPrefix = "{\"channel\": \"notifications-dev\", \"text\":\"";
    private const string SlackBodySuffix = "\"}";
    private const string SlackBadRequestBody = "{\"channel\": \"notifications-dev\", \"text\":\"Bad request :(\"}";
    private static readonly TimeSpan SlackBatchWindow = TimeSpan.FromSeconds(0.2);

    // Entries may arrive from tasks that resume off the main thread; the lock keeps the list whole.
    private static readonly object SlackLock = new();

    /// <summary>Remote-sink entries waiting to be sent; replaced by a new list at each send.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "Part of the logger's documented surface.")]
    public static List<string> slackMessageQueue = [];

    /// <summary>When true the time-stamp slot of every line is empty.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "Part of the logger's documented surface.")]
    public static bool isEditor;

    public Logger()
    {
    }

#pragma warning disable CA1707, IDE1006 // The colour names are written into the line as they are.
    public enum ConsoleColor
    {
        yellow = 0,
        red = 1,
        blue = 2,
        white = 3,
        orange = 4,
        standard = 5,
    }
#pragma warning restore CA1707, IDE1006

    /// <summary>Where webhook posts go; tests put a recording handler here. A fresh client wraps it per post.</summary>
    internal static Func<HttpMessageHandler> HttpHandlerFactory { get; set; } = () => new SocketsHttpHandler();

    /// <summary>The clock of the batching wait.</summary>
    internal static TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>The webhook address, or null/empty when none is configured (then batches are dropped).</summary>
    internal static Func<string?> WebhookAddress { get; set; } = DefaultWebhookAddress;

    /// <summary>The flush tasks started by <see cref="Slack(string)"/>, for tests that wait for the post.</summary>
    internal static event Action<Task>? FlushStarted;

    public static void Log(string message) => Write(LogLevel.Info, ConsoleColor.yellow, message);

    public static void Log(string message, object data, bool convertToJson = false) =>
        Write(LogLevel.Info, ConsoleColor.yellow, message, data, convertToJson);

    public static void Info(string message) => Write(LogLevel.Info, ConsoleColor.standard, message);

    public static void Info(string message, object data, bool convertToJson = false) =>
        Write(LogLevel.Info, ConsoleColor.standard, message, data, convertToJson);

    public static void Warn(string message) => Write(LogLevel.Warning, ConsoleColor.orange, message);

    public static void Warn(string message, object data, bool convertToJson = false) =>
        Write(LogLevel.Warning, ConsoleColor.orange, message, data, convertToJson);

    public static void Error(string message) => Write(LogLevel.Error, ConsoleColor.red, message);

    public static void Error(string message, object data, bool convertToJson = false) =>
        Write(LogLevel.Error, ConsoleColor.red, message, data, convertToJson);

    /// <summary>
    /// Logs the exception's type name and message; with <see cref="ExceptionSeverity.Error"/> the
    /// exception itself (message and stack trace) follows as a second entry.
    /// </summary>
    public static void Exception(string message, Exception err, ExceptionSeverity severity)
    {
        ArgumentNullException.ThrowIfNull(err);
        var data = new { type = err.GetType().Name, err.Message };
        if (severity == ExceptionSeverity.Warn)
        {
            Write(LogLevel.Warning, ConsoleColor.yellow, message, data, false);
            return;
        }

        Write(LogLevel.Error, ConsoleColor.red, message, data, false);
        EngineLog.Exception(err);
    }

    public static void Slack(string message)
    {
        int length;
        lock (SlackLock)
        {
            slackMessageQueue.Add(message ?? string.Empty);
            length = slackMessageQueue.Count;
        }

        StartFlush(length);
    }

    public static void Slack(string message, object data)
    {
        var entry = (message ?? string.Empty) + "\n" + DataRecordFormatter.ToJson(data);
        int length;
        lock (SlackLock)
        {
            slackMessageQueue.Add(entry);
            length = slackMessageQueue.Count;
        }

        StartFlush(length);
    }

    /// <summary>
    /// Waits out the batch window; only the flush of the last entry of a burst sends, and it sends
    /// the whole queue in one post. A failed post is dropped: the queue was already emptied.
    /// </summary>
    internal static async Task FlushSlackMessages(int queueLength)
    {
        // Read on the caller's (main) thread, before the wait moves us elsewhere.
        var address = WebhookAddress();
        await Task.Delay(SlackBatchWindow, TimeProvider).ConfigureAwait(false);

        List<string> batch;
        lock (SlackLock)
        {
            if (slackMessageQueue.Count != queueLength)
            {
                return;
            }

            batch = slackMessageQueue;
            slackMessageQueue = [];
        }

        var text = new StringBuilder("```");
        foreach (var entry in batch)
        {
            text.Append(EscapeForBody(entry)).Append("\\n");
        }

        text.Append("```");

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return;
        }

        try
        {
            HttpStatusCode status;
            using (var client = new HttpClient(HttpHandlerFactory(), disposeHandler: true))
            {
                using var response = await client.PostAsync(uri, Body(SlackBodyPrefix + text + SlackBodySuffix)).ConfigureAwait(false);
                status = response.StatusCode;
            }

            if (status == HttpStatusCode.BadRequest)
            {
                using var client = new HttpClient(HttpHandlerFactory(), disposeHandler: true);
                using var response = await client.PostAsync(uri, Body(SlackBadRequestBody)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Not retried and not reported: the remote sink must never disturb the game.
        }
    }

    /// <summary>
    /// Quotes get a backslash as the chat expects. Backslashes and control characters are escaped
    /// too, so a message can never end the JSON string early or make the body invalid.
    /// </summary>
    internal static string EscapeForBody(string entry)
    {
        var escaped = new StringBuilder(entry.Length + 8);
        foreach (var c in entry)
        {
            switch (c)
            {
                case '"':
                    escaped.Append("\\\"");
                    break;
                case '\\':
                    escaped.Append("\\\\");
                    break;
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                case < ' ':
                    escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    escaped.Append(c);
                    break;
            }
        }

        return escaped.ToString();
    }

    internal static string FormatLine(ConsoleColor color, string message, string? data, int threadId, string timeStamp)
    {
        if (data is null)
        {
            return color == ConsoleColor.standard
                ? string.Format(CultureInfo.InvariantCulture, "[{3}] {1} [{2}]", color, message, threadId, timeStamp)
                : string.Format(CultureInfo.InvariantCulture, "[{3}] <color={0}>{1}</color> [{2}]", color, message, threadId, timeStamp);
        }

        return color == ConsoleColor.standard
            ? string.Format(CultureInfo.InvariantCulture, "[{4}] {1} {2} [{3}]", color, message, data, threadId, timeStamp)
            : string.Format(CultureInfo.InvariantCulture, "[{4}] <color={0}>{1} {2}</color> [{3}]", color, message, data, threadId, timeStamp);
    }

    private static void StartFlush(int queueLength)
    {
        var flush = FlushSlackMessages(queueLength);
        FlushStarted?.Invoke(flush);
    }

    private static StringContent Body(string body) => new(body, Encoding.UTF8, "text/plain");

    private static void Write(LogLevel level, ConsoleColor color, string message) =>
        Emit(level, FormatLine(color, message, null, Environment.CurrentManagedThreadId, TimeStamp()));

    private static void Write(LogLevel level, ConsoleColor color, string message, object data, bool convertToJson)
    {
        // JSON failures reach the caller, as asked for; the text form never throws.
        var text = convertToJson ? DataRecordFormatter.ToJson(data) : DataRecordFormatter.ToText(data);
        Emit(level, FormatLine(color, message, text, Environment.CurrentManagedThreadId, TimeStamp()));
    }

    private static string TimeStamp() => isEditor ? string.Empty : DateTime.Now.ToString(CultureInfo.CurrentCulture);

    // The line carries its own time stamp (or none, in the editor): the console adds no second one.
    private static void Emit(LogLevel level, string line) => EngineLog.Write(
        level switch
        {
            LogLevel.Warning => Brellin.Engine.Diagnostics.LogLevel.Warning,
            LogLevel.Error => Brellin.Engine.Diagnostics.LogLevel.Error,
            _ => Brellin.Engine.Diagnostics.LogLevel.Info,
        },
        line,
        null,
        stamped: true);

    internal static string? DefaultWebhookAddress()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(WebhookEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment.Trim();
        }

        // Logging works before and after the engine runs; then only the environment counts.
        return Brellin.Engine.Engine.Current is null
            ? null
            : Brellin.Engine.Settings.StoredSettings.GetString(WebhookSettingKey, string.Empty);
    }

    private enum LogLevel
    {
        Info,
        Warning,
        Error,
    }
}
