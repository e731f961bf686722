using System.Text.Json.Nodes;

namespace Brellin.EndToEnd.Tests;

/// <summary>One object on a client's screen: where it is (window pixels, y down) and what it shows.</summary>
public sealed record Sight(string Path, float X, float Y, string? Text, string? Sprite, float Alpha)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public static IReadOnlyList<Sight> Parse(JsonNode? objects) =>
        objects?.AsArray().Where(o => o is not null).Select(o => new Sight(
            o!["path"]!.GetValue<string>(),
            o["x"]?.GetValue<float>() ?? 0f,
            o["y"]?.GetValue<float>() ?? 0f,
            o["text"]?.GetValue<string>(),
            o["sprite"]?.GetValue<string>(),
            o["alpha"]?.GetValue<float>() ?? 1f)).ToList() ?? [];
}
