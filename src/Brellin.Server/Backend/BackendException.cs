namespace Brellin.Server.Backend;

/// <summary>The shared backend cannot be used as the settings say; the servers do not start.</summary>
public sealed class BackendException : Exception
{
    public BackendException()
    {
    }

    public BackendException(string message)
        : base(message)
    {
    }

    public BackendException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
