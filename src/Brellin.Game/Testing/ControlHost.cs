using System.Collections.Concurrent;
using System.Diagnostics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Scenes;
using Brellin.Engine.Testing;

namespace Brellin.Testing;

/// <summary>
/// Runs the game headless and driven by the control channel: requests on standard input,
/// answers on standard output, the log on standard error. Real time, about 60 frames a second.
/// </summary>
public static class ControlHost
{
    public const string Flag = "--control";

    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(TextReader input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);

        GameSetup.Register();
        var log = new ControlLogSink();
        EngineLog.AddSink(log);
        var scripted = new TestInput();
        var platform = new HeadlessPlatformServices();
        var lines = new BlockingCollection<string?>();
        var reader = new Thread(() =>
        {
            try
            {
                while (input.ReadLine() is { } line)
                {
                    lines.Add(line);
                }
            }
            catch (IOException)
            {
            }

            // End of input ends the client.
            lines.Add(null);
        })
        {
            IsBackground = true,
            Name = "control-input",
        };

        var writeGate = new System.Threading.Lock();
        void Send(string line)
        {
            lock (writeGate)
            {
                output.WriteLine(line);
                output.Flush();
            }
        }

        using var engine = new Engine.Engine(new EngineOptions { Input = scripted, Platform = platform });
        var channel = new ControlChannel(scripted, platform, log, Send);
        SceneManager.LoadScene(GameSetup.FirstScene);
        reader.Start();
        Send("{\"ready\":true}");

        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var inputEnded = false;
        while (!channel.QuitRequested && !platform.QuitRequested && !(inputEnded && lines.Count == 0 && channel.IsIdle))
        {
            while (lines.TryTake(out var line))
            {
                if (line is null)
                {
                    inputEnded = true;
                    break;
                }

                channel.Accept(line);
            }

            engine.Tick();
            channel.Step();

            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else if (wait < -0.5)
            {
                // Far behind (a slow frame): do not rush to catch up.
                next = clock.Elapsed.TotalSeconds;
            }
        }

        // Run one more frame so a leave asked for by the last command goes out.
        engine.Tick();
        return 0;
    }
}
