using Brellin.State;

namespace Brellin.Server.Game.Levels.Level4;

/// <summary>
/// The TV (`level4.tv`): the set starts dark on a blank channel. Only the remote's holder
/// presses its keys. The power key toggles the set; switching it off also clears the channel,
/// so a set switched on again starts from a blank number. Digit keys count only while the set
/// is on and fill the number's placeholders left to right.
/// </summary>
public sealed class Level4TvRules
{
    public void Initialise(NetworkTV tv)
    {
        tv.power = false;
        tv.channel = TVSlice.Blank;
    }

    /// <summary>Why the press did not count, or null when it did.</summary>
    public string? TogglePower(NetworkTV tv, Detective sender)
    {
        if (sender.Name() != TVSlice.RemoteHolder)
            return TVSlice.NotTheHolder;
        tv.power = !tv.power;
        if (!tv.power && tv.channel != TVSlice.Blank)
            tv.channel = TVSlice.Blank;
        return null;
    }

    /// <summary>Why the press did not count, or null when it did.</summary>
    public string? PressKey(NetworkTV tv, Detective sender, long key)
    {
        if (sender.Name() != TVSlice.RemoteHolder)
            return TVSlice.NotTheHolder;
        if (key is < TVSlice.MinKey or > TVSlice.MaxKey)
            return TVSlice.NoSuchKey + key.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!tv.power)
            return TVSlice.SetIsOff;
        tv.channel = TVSlice.KeyIn(tv.channel, (int)key);
        return null;
    }
}
