using Tessary.Engine;

namespace Tessary;

/// <summary>The game's scenes and templates, registered with a runtime before the first frame.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string GameplayIso = "GameplayIso";
    /// <summary>The play scene with a game under way, for looking at it mid-play.</summary>
    public const string Showcase = "Showcase";
    /// <summary>The same on a board of tall stacks nearly everywhere, for measuring the heaviest frames.</summary>
    public const string ShowcaseTall = "ShowcaseTall";

    public static void Register(Runtime runtime)
    {
        GameTemplates.Register(runtime);
        runtime.RegisterScene(MainMenu, 0, MainMenuScene.Build);
        runtime.RegisterScene(GameplayIso, 1, GameplayIsoScene.Build);
        runtime.RegisterScene(Showcase, 2, ShowcaseScene.Build);
        runtime.RegisterScene(ShowcaseTall, 3, ShowcaseScene.BuildTall);
    }
}
