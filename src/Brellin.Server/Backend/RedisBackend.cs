using Brellin.Server.Settings;
using StackExchange.Redis;

namespace Brellin.Server.Backend;

/// <summary>One connection to the shared Redis of a deployment, and the names of its keys.</summary>
public sealed class RedisBackend : IAsyncDisposable
{
    private RedisBackend(ConnectionMultiplexer connection, RedisOptions options, string endpoint)
    {
        Connection = connection;
        Options = options;
        Endpoint = endpoint;
    }

    public ConnectionMultiplexer Connection { get; }

    public IDatabase Database => Connection.GetDatabase();

    public RedisOptions Options { get; }

    /// <summary>The Redis server this connection reached, for the log (never the password).</summary>
    public string Endpoint { get; }

    public string Key(string name) => Options.KeyPrefix + name;

    /// <summary>
    /// Connects and checks the server answers. Fails with <see cref="BackendException"/>
    /// at once rather than letting the first lobby find out.
    /// </summary>
    public static async Task<RedisBackend> ConnectAsync(RedisOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ConfigurationOptions configuration;
        try
        {
            configuration = ConfigurationOptions.Parse(options.Connection);
        }
        catch (ArgumentException ex)
        {
            throw new BackendException($"Redis connection string \"{Redact(options.Connection)}\" is not valid: {ex.Message}", ex);
        }
        // Fail fast at start; once connected, the client reconnects by itself after a drop.
        configuration.AbortOnConnectFail = true;
        if (!options.Connection.Contains("connectTimeout", StringComparison.OrdinalIgnoreCase))
            configuration.ConnectTimeout = 3000;
        configuration.ClientName ??= "brellin";
        var endpoint = string.Join(",", configuration.EndPoints.Select(e => e.ToString()));
        ConnectionMultiplexer connection;
        try
        {
            connection = await ConnectionMultiplexer.ConnectAsync(configuration).WaitAsync(ct).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            throw new BackendException($"Redis at {endpoint} cannot be reached: {FirstSentence(ex.Message)}", ex);
        }
        try
        {
            await connection.GetDatabase().PingAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw new BackendException($"Redis at {endpoint} does not answer: {FirstSentence(ex.Message)}", ex);
        }
        return new RedisBackend(connection, options, endpoint);
    }

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync().ConfigureAwait(false);

    // The client's messages run on with advice about its own options; the first sentence says what failed.
    private static string FirstSentence(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        if (end >= 0)
            text = text[..end];
        var stop = text.IndexOf(". ", StringComparison.Ordinal);
        return stop < 0 ? text : text[..(stop + 1)];
    }

    // A connection string may carry a password: the log and the error show everything but it.
    private static string Redact(string connection) =>
        string.Join(",", connection.Split(',').Select(part =>
            part.TrimStart().StartsWith("password", StringComparison.OrdinalIgnoreCase) ? "password=…" : part));
}
