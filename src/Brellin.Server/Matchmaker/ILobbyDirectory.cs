namespace Brellin.Server.Matchmaker;

/// <summary>
/// The live lobbies' codes. The in-memory one serves a single process; the Redis one is shared by
/// every matchmaker and knows which of them holds each code.
/// </summary>
public interface ILobbyDirectory
{
    /// <summary>Claims a new code that no live lobby holds.</summary>
    ValueTask<string> ClaimNewCodeAsync();

    ValueTask ReleaseAsync(string code);

    /// <summary>
    /// The endpoint of another matchmaker that holds the code, or null when none does (the code is
    /// free, held here, or the directory knows no other matchmaker).
    /// </summary>
    ValueTask<string?> RemoteHolderAsync(string code);

    /// <summary>Codes this process holds.</summary>
    int Count { get; }
}

public sealed class InMemoryLobbyDirectory : ILobbyDirectory
{
    // 36^6 is about 2.2 billion codes: collisions are rare, but a busy directory must never loop forever.
    private const int MaxAttempts = 1000;

    private readonly Func<string> _generate;
    private readonly HashSet<string> _codes = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public InMemoryLobbyDirectory()
        : this(InvitationCode.Generate)
    {
    }

    /// <summary>Takes a generator so tests can force collisions.</summary>
    public InMemoryLobbyDirectory(Func<string> generate) => _generate = generate;

    public int Count
    {
        get
        {
            lock (_lock)
                return _codes.Count;
        }
    }

    public ValueTask<string> ClaimNewCodeAsync() => new(ClaimNewCode());

    public ValueTask ReleaseAsync(string code)
    {
        Release(code);
        return ValueTask.CompletedTask;
    }

    public ValueTask<string?> RemoteHolderAsync(string code) => new((string?)null);

    public string ClaimNewCode()
    {
        for (var i = 0; i < MaxAttempts; i++)
        {
            var code = _generate();
            if (TryClaim(code))
                return code;
        }
        throw new InvalidOperationException("No free invitation code was found.");
    }

    public bool TryClaim(string code)
    {
        if (!InvitationCode.IsValid(code))
            return false;
        lock (_lock)
            return _codes.Add(code);
    }

    public void Release(string code)
    {
        lock (_lock)
            _codes.Remove(code);
    }

    public bool Contains(string code)
    {
        lock (_lock)
            return _codes.Contains(code);
    }

}
