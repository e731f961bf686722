using System.Runtime.InteropServices;
using Brellin.Server.Backend;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Brellin.Server;

internal static class Program
{
    private const string InlineSocketCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    private static async Task<int> Main(string[] args)
    {
        // A dedicated server: a socket's completion runs its continuation on the socket thread that saw it,
        // with no hop to the thread pool per message, since nothing on the room path blocks. Read when the first
        // socket is made, so set before any; an operator's own setting wins.
        if (Environment.GetEnvironmentVariable(InlineSocketCompletions) is null)
            Environment.SetEnvironmentVariable(InlineSocketCompletions, "1");
        BrellinServerOptions options;
        IConfigurationRoot configuration;
        try
        {
            configuration = ServerSettings.Build(args);
            options = ServerSettings.Bind(configuration);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or InvalidDataException or IOException or ArgumentException)
        {
            // A corrupt file says which file in the outer message and what is wrong in the inner one.
            var detail = ex.InnerException is { } inner && ex is InvalidDataException ? " " + inner.Message : "";
            await Console.Error.WriteLineAsync("Brellin servers: " + ex.Message + detail).ConfigureAwait(false);
            return 2;
        }
        var errors = options.Validate();
        if (errors.Count > 0)
        {
            await Console.Error.WriteLineAsync("Brellin servers: " + string.Join(" ", errors)).ConfigureAwait(false);
            return 2;
        }

        using var loggers = LoggerFactory.Create(b => b
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
                o.UseUtcTimestamp = true;
            })
            .SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning)
            // It logs request starts and ends only (information); while it is enabled at all, every room
            // connection holds a request activity and a logging scope for its whole life.
            .AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None)
            // A failed start is told in one line below; the host's own report of it is a stack trace.
            .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical)
            .AddConfiguration(configuration.GetSection("Logging")));
        var logger = loggers.CreateLogger("Brellin.Server");
        logger.LogInformation("Brellin servers {Version} (commit {Commit})", BuildInfo.Version, BuildInfo.Commit);

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });

        BrellinServersHandle servers;
        try
        {
            servers = await BrellinServers.StartAsync(options, loggers, stop.Token).ConfigureAwait(false);
        }
        catch (BackendException ex)
        {
            await Console.Error.WriteLineAsync("Brellin servers: " + ex.Message).ConfigureAwait(false);
            return 2;
        }
        catch (IOException ex)
        {
            await Console.Error.WriteLineAsync("Brellin servers: " + ex.Message).ConfigureAwait(false);
            return 2;
        }
        logger.LogInformation("Running as {Role}; press Ctrl+C to stop", options.Role.ToString().ToLowerInvariant());
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        logger.LogInformation("Stopping");
        await servers.StopAsync(CancellationToken.None).ConfigureAwait(false);
        return 0;
    }
}
