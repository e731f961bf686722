namespace Brellin.Rooms;

/// <summary>
/// A client message encoded once, for a sender that repeats the same message often: the frame is built
/// here and <see cref="Room{TState}.Send(EncodedMessage)"/> sends these bytes as they are.
/// </summary>
public sealed class EncodedMessage
{
    private readonly byte[] _frame;

    public EncodedMessage(string type, IEnumerable<KeyValuePair<string, object?>>? payload = null)
    {
        using var writer = new WireWriter();
        Frames.WriteMessage(writer, FrameType.Message, type, payload);
        _frame = writer.ToArray();
        Type = type;
    }

    public string Type { get; }

    internal ReadOnlyMemory<byte> Frame => _frame;
}
