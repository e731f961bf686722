/*
 * Bundles the directory, fleet, clock and logger that a LobbyRoom looks up through HostServices,
 * handing the fleet and clock on to its LobbyRules.
 */
using Brellin.Server.Fleet;
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Matchmaker;

/// <summary>What every lobby of one matchmaker shares.</summary>
public sealed class MatchmakerServices(ILobbyDirectory directory, IFleetRegistry fleet, TimeProvider time, ILogger logger)
{
    public ILobbyDirectory Directory { get; } = directory;

    public IFleetRegistry Fleet { get; } = fleet;

    public TimeProvider Time { get; } = time;

    public ILogger Logger { get; } = logger;
}
