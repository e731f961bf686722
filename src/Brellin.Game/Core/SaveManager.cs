using Brellin.Engine.Core;
using Brellin.Engine.Settings;

namespace Brellin;

/// <summary>The story points a player can start a game from.</summary>
public enum SavePoint
{
    Intro = 0,
    Cutscene2 = 1,
    Cutscene3 = 2,
    Cutscene4 = 3,
    Cutscene5 = 4,
}

/// <summary>The furthest story point this device has reached; it only grows.</summary>
public sealed class SaveManager : Component
{
    public const string ReachedSavePointKey = "ReachedSavePoint";

    public static SavePoint GetReachedSavePoint()
    {
        var stored = StoredSettings.GetString(ReachedSavePointKey, nameof(SavePoint.Intro));
        try
        {
            // Names only: a number such as "3" or "99" would otherwise pass as a save point.
            if (!Enum.GetNames<SavePoint>().Contains(stored, StringComparer.Ordinal))
            {
                throw new FormatException($"\"{stored}\" is not a save point.");
            }

            var parsed = Enum.Parse<SavePoint>(stored);
            return parsed;
        }
        catch (FormatException ex)
        {
            Logger.Exception("Failed parsing save point enum", ex, ExceptionSeverity.Error);
            return SavePoint.Intro;
        }
    }

    public static void TriggerSavePoint(SavePoint savePoint)
    {
        try
        {
            if (GetReachedSavePoint() < savePoint)
            {
                StoredSettings.SetString(ReachedSavePointKey, savePoint.ToString());
            }
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed saving save point", ex, ExceptionSeverity.Error);
        }
    }

    public static void Reset() => StoredSettings.DeleteKey(ReachedSavePointKey);
}

/// <summary>Records a save point when its object becomes active.</summary>
public sealed class SavePointTrigger : Component
{
#pragma warning disable IDE1006
    public SavePoint savePointToTrigger;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        Logger.Info("Triggering save point", new { savePointToTrigger });
        SaveManager.TriggerSavePoint(savePointToTrigger);
    }
}
