using System.Runtime.InteropServices;
using Brellin.Server.Backend;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Brellin.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        BrellinServerOptions options;
        IConfigurationRoot configuration;
        try
        {
            configuration = ServerSettings.Build(args);
            options = ServerSettings.Bind(configuration);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("Brellin servers: " + ex.Message).ConfigureAwait(false);
            return 2;
        }
        var errors = options.Validate();
        if (errors.Count > 0)
        {
            foreach (var error in errors)
                await Console.Error.WriteLineAsync("Brellin servers: " + error).ConfigureAwait(false);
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
            .AddConfiguration(configuration.GetSection("Logging")));
        var logger = loggers.CreateLogger("Brellin.Server");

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
            logger.LogError(ex, "Could not start the servers");
            return 1;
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
