namespace Brellin.Scenes;

/// <summary>The story's level "Level5"; it leads to Cutscene6Outro.</summary>
public static class Level5Scene
{
    public const string Name = "Level5";

    /// <summary>Not built yet: a stand-in that leads on to the next scene.</summary>
    public static void Register() => StoryScene.RegisterPlaceholderLevel(Name, 5, LoadableLevel.Cutscene6Outro);
}
