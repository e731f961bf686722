namespace Brellin;

/// <summary>Every scene a player can be sent to, in story order after the main menu.</summary>
public enum LoadableLevel
{
    MainMenu = 0,
    Level1 = 1,
    Level2 = 2,
    Level3 = 3,
    Level4 = 4,
    Level5 = 5,
    Cutscene1Intro = 6,
    Cutscene2 = 7,
    Cutscene3 = 8,
    Cutscene4 = 9,
    Cutscene5 = 10,
    Cutscene6Outro = 11,
    Unknown = 12,
}
