using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Opened when no offered piece fits anywhere: a popup saying so, with a button that starts a new game.
/// Stands in for the game-over sequence until the game manager takes the end of a game over.
/// </summary>
public static class NoMovesPanel
{
    public const string Name = "No Moves Popup";
    public const string PlayAgainName = "Play Again Button";

    public static GameObject Open()
    {
        var parts = ViewKit.Popup(Name, new Vector2(860f, 580f), Localization.Lookup("NO_MOVES_TITLE", "No more moves"));
        ViewKit.Body(parts.Panel, Localization.Lookup("NO_MOVES_NOTHING_FITS", "None of the pieces fits, in any turn of the board."), 190f, 120f);
        ViewKit.Button(parts.Panel, PlayAgainName, "", ButtonStyle.Primary, new Vector2(0f, -175f))
            .Localize("GAMEOVER_PLAY_AGAIN")
            .OnClick.AddListener(static () => SceneManager.LoadScene(GameScenes.GameplayIso));
        return parts.Root;
    }
}
