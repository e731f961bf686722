using System.Security.Cryptography;

namespace Brellin.Server.Matchmaker;

/// <summary>Six characters from A–Z and 0–9: the lobby's room id and the game room's access code.</summary>
public static class InvitationCode
{
    public const int Length = 6;

    /// <summary>
    /// What fresh codes are drawn from: A–Z and 0–9 without O, 0, I and 1, which read alike when
    /// one player reads a code out to the other. Any code of the format stays valid.
    /// </summary>
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>A fresh code from the cryptographic source, so codes of live lobbies cannot be predicted.</summary>
    public static string Generate()
    {
        Span<char> chars = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
            chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    public static bool IsValid(string? code)
    {
        if (code is null || code.Length != Length)
            return false;
        foreach (var c in code)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
                return false;
        }
        return true;
    }
}
