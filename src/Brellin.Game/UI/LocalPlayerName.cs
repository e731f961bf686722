using Brellin.Engine.Settings;

namespace Brellin.UI;

/// <summary>
/// The name shown to the partner when no store account gives one: the setting "PlayerName", else
/// the environment variable BRELLIN_PLAYER_NAME, else the computer's user name.
/// </summary>
public static class LocalPlayerName
{
    public const string SettingKey = "PlayerName";
    public const string Variable = "BRELLIN_PLAYER_NAME";
    public const int MaxLength = 24;

    public static string Get()
    {
        var stored = Clean(StoredSettings.GetString(SettingKey, string.Empty));
        var chosen = IsValid(stored) ? stored : Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = Environment.UserName;
        }

        return Clean(chosen);
    }

    /// <summary>A name the partner can read: at least one letter or digit once cleaned.</summary>
    public static bool IsValid(string? cleaned) => !string.IsNullOrEmpty(cleaned) && cleaned.Any(char.IsLetterOrDigit);

    /// <summary>Stores the cleaned name when it is valid; false (and nothing stored) otherwise.</summary>
    public static bool TrySet(string? raw, out string stored)
    {
        stored = Clean(raw);
        if (!IsValid(stored))
        {
            stored = Get();
            return false;
        }

        StoredSettings.SetString(SettingKey, stored);
        StoredSettings.Save();
        return true;
    }

    /// <summary>Printable characters only, blanks collapsed, at most <see cref="MaxLength"/> characters.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw))
        {
            return string.Empty;
        }

        var kept = new System.Text.StringBuilder();
        foreach (var c in raw.Trim())
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                continue;
            }

            if (char.IsWhiteSpace(c))
            {
                if (kept.Length > 0 && kept[^1] != ' ')
                {
                    kept.Append(' ');
                }

                continue;
            }

            kept.Append(c);
            if (kept.Length >= MaxLength)
            {
                break;
            }
        }

        return kept.ToString().TrimEnd();
    }
}
