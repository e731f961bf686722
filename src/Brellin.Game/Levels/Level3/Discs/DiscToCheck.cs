namespace Brellin.Level3.Discs;

#pragma warning disable IDE1006

/// <summary>Two touching discs: rim <paramref name="position"/> of disc <paramref name="discId"/> faces the opposite rim of <paramref name="otherDiscId"/>.</summary>
public sealed record DiscToCheck(int discId, int otherDiscId, int position);
