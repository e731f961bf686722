using System.Text;

namespace Brellin.Engine.Assets;

/// <summary>A text or data file loaded by name (for example "version_hash").</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes, bool isPlaceholder = false)
    {
        Name = name;
        Bytes = bytes;
        IsPlaceholder = isPlaceholder;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public bool IsPlaceholder { get; }

    /// <summary>The bytes as UTF-8 without a byte-order mark.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    private string? _text;

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
