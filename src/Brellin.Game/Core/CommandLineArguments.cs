namespace Brellin;

/// <summary>Dash-prefixed options of the process's command line ("-name value" or a bare "-flag").</summary>
public static class CommandLineArguments
{
    /// <summary>Rebuilt at every call from the process arguments (the program path is not an argument).</summary>
    public static Dictionary<string, string> GetCommandLineArguments() =>
        Parse(Environment.GetCommandLineArgs().Skip(1).ToArray());

    /// <summary>The value of "-" + <paramref name="argument"/>, the empty string for a bare flag, or null when absent.</summary>
    public static string? Get(string argument) =>
        GetCommandLineArguments().TryGetValue("-" + argument, out var value) ? value : null;

    internal static Dictionary<string, string> Parse(IReadOnlyList<string> args)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            if (!IsKey(key))
            {
                continue;
            }

            var value = string.Empty;
            if (i + 1 < args.Count && !IsKey(args[i + 1]))
            {
                value = args[i + 1];
                i++;
            }

            // The first occurrence of a key wins.
            map.TryAdd(key, value);
        }

        return map;
    }

    private static bool IsKey(string argument) => argument.StartsWith('-');
}
