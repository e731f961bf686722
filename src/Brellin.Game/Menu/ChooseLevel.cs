using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.Network;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>The popup offering the story entry points this device has reached.</summary>
public sealed class ChooseLevelModalHandler : Component
{
    public GameObject? parent;
    public GameObject? level1Button;
    public GameObject? level2Button;
    public GameObject? level3Button;
    public GameObject? level4Button;
    public GameObject? level5Button;

    private string? _defaultSentFor;

    /// <summary>The entry point of each button, level 1 first.</summary>
    public static readonly IReadOnlyList<LoadableLevel> EntryPoints =
        [LoadableLevel.Cutscene1Intro, LoadableLevel.Cutscene2, LoadableLevel.Cutscene3, LoadableLevel.Cutscene4, LoadableLevel.Cutscene5];

    /// <summary>How many entry points a save point unlocks (1 to 5).</summary>
    public static int OfferedCount(SavePoint reached) => reached switch
    {
        SavePoint.Cutscene2 => 2,
        SavePoint.Cutscene3 => 3,
        SavePoint.Cutscene4 => 4,
        SavePoint.Cutscene5 => 5,
        _ => 1,
    };

    /// <summary>Whether starting point <paramref name="index"/> (0 for the intro) leads into a level that is built.</summary>
    public static bool IsPlayable(int index) =>
        index == 0 || !Brellin.Scenes.StoryScene.IsPlaceholder("Level" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The starting points offered, by index: those this device has reached whose level is built
    /// (a level still a stand-in is not a place to start). The intro is always among them.
    /// </summary>
    public static IReadOnlyList<int> Offered() =>
        [.. Enumerable.Range(0, OfferedCount(SaveManager.GetReachedSavePoint())).Where(IsPlayable)];

    public void Open()
    {
        parent?.SetActive(true);
    }

    public void Close()
    {
        parent?.SetActive(false);
    }

    public void ChooseStartingLevel(LoadableLevel loadableLevel)
    {
        Send(loadableLevel);
        Close();
    }

    protected override void OnEnable()
    {
        var offered = Offered();
        GameObject?[] buttons = [level1Button, level2Button, level3Button, level4Button, level5Button];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i]?.SetActive(offered.Contains(i));
        }

        // The furthest reached point is the default, once per lobby: coming back from the server
        // choice must not undo the host's pick.
        var lobby = MatchmakerManager.IsInLobby ? MatchmakerManager.Lobby?.Id : null;
        if (lobby != null && lobby != _defaultSentFor)
        {
            _defaultSentFor = lobby;
            Send(EntryPoints[offered[^1]]);
        }
    }

    private static void Send(LoadableLevel level) =>
        _ = MatchmakerCommands.SetStartingLevelCommand(level).ContinueWith(
            t => Logger.Exception("Failed sending the starting level", t.Exception!, ExceptionSeverity.Warn),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
}

/// <summary>One choice of the starting-level popup.</summary>
public sealed class ChooseLevelButtonHandler : Component
{
    public ChooseLevelModalHandler? modalHandler;
    public LoadableLevel level;

    public void OnClick() => modalHandler?.ChooseStartingLevel(level);
}

/// <summary>Shows the lobby's starting level as "Level N" and its name.</summary>
public sealed class ChooseLevelIndicatorManager : LobbyWatcher
{
    public LevelLabel? _levelLabel;
    public TranslatedLabel? _levelName;

    public static int LevelNumber(string? startingLevel) => startingLevel switch
    {
        nameof(LoadableLevel.Cutscene2) => 2,
        nameof(LoadableLevel.Cutscene3) => 3,
        nameof(LoadableLevel.Cutscene4) => 4,
        nameof(LoadableLevel.Cutscene5) => 5,
        _ => 1,
    };

    public override void Render()
    {
        var number = LevelNumber(LobbyState()?.startingLevel);
        _levelLabel?.SetLevelNumber(number);
        if (_levelName != null)
        {
            _levelName.Key = "UI_LEVEL_" + ChooseLevelModalHandler.EntryPoints[number - 1].ToString().ToUpperInvariant();
        }
    }
}

/// <summary>A translated word followed by " " and a level number.</summary>
public sealed class LevelLabel : Component
{
    public TextLabel? label;
    public string key = "UI_LOBBY_LEVEL";
    public int _levelNumber = 1;

    public void SetLevelNumber(int level)
    {
        _levelNumber = level;
        Render();
    }

    public void Render()
    {
        if (label != null)
        {
            label.Text = LocalizationManager.Translate(key) + string.Format(System.Globalization.CultureInfo.InvariantCulture, " {0}", _levelNumber);
        }
    }

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageChanged += Render;
        Render();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= Render;
}
