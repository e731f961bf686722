namespace Brellin.State;

/// <summary>
/// The audio toy's contract (`level4.audioToy`). Its four animal keys are Riru's; each press
/// becomes a new `lastPressedButton`, "animal-n" with n counting every press of the room, so a
/// repeated animal still sounds. The right presses in <see cref="Target"/> order light one lamp
/// each; a wrong one raises `errorId` and puts the lamps out.
/// </summary>
public static class AudioToySlice
{
    public const string Cat = "cat";
    public const string Horse = "horse";
    public const string Sheep = "sheep";
    public const string Rooster = "rooster";

    /// <summary>The animal keys, in the order they sit on the toy.</summary>
    public static readonly IReadOnlyList<string> Animals = [Cat, Horse, Sheep, Rooster];

    /// <summary>The order the clean broadcast shows, one lamp per animal.</summary>
    public static readonly IReadOnlyList<string> Target = [Horse, Cat, Rooster, Sheep, Cat, Horse];

    /// <summary>The detective whose hands are on the toy.</summary>
    public const string Player = WireTexts.Riru;

    public const string PressCommand = "AudioToyButtonLevel4Command";

    public const char Separator = '-';

    /// <summary>The animal a key or a `lastPressedButton` names: the text before the first "-".</summary>
    public static string? AnimalOf(string? pressed)
    {
        if (string.IsNullOrEmpty(pressed))
            return null;
        var dash = pressed.IndexOf(Separator, StringComparison.Ordinal);
        return dash < 0 ? pressed : pressed[..dash];
    }

    public static string Pressed(string animal, int press) =>
        animal + Separator + press.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
