/*
 * Picks which servers a process runs: ServerSettings.Bind turns the configured text into a role
 * through TryParse, and the Runs methods tell option validation which server's settings to check.
 */
namespace Brellin.Server.Settings;

/// <summary>Which of the two servers this process runs.</summary>
public enum ServerRole
{
    Both = 0,
    Matchmaker = 1,
    Game = 2,
}

public static class ServerRoles
{
    public static bool TryParse(string? text, out ServerRole role)
    {
        // Case and outer spaces don't matter, and a missing or blank value counts as both.
        switch (text?.Trim().ToLowerInvariant())
        {
            case "both":
            case null:
            case "":
                role = ServerRole.Both;
                return true;
            case "matchmaker":
                role = ServerRole.Matchmaker;
                return true;
            case "game":
                role = ServerRole.Game;
                return true;
            // The role is Both here too, so only the return value tells failure.
            default:
                role = ServerRole.Both;
                return false;
        }
    }

    public static bool RunsMatchmaker(this ServerRole role) => role is ServerRole.Both or ServerRole.Matchmaker;

    public static bool RunsGame(this ServerRole role) => role is ServerRole.Both or ServerRole.Game;
}
