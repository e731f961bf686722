namespace Brellin.State;

/// <summary>Codes of the lobby tier that both the matchmaker and the game client read.</summary>
public static class LobbyCodes
{
    /// <summary>
    /// A join or reconnect was refused because another matchmaker holds the lobby; the message is
    /// that matchmaker's endpoint ("ws://host:port"), where the client asks again, once.
    /// </summary>
    public const int HeldElsewhere = 4230;
}
