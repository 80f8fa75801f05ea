namespace Tessary;

/// <summary>The end of a game sounds its clip as the game-over popup comes up.</summary>
public sealed class GameOverAudio : OneClipAudio
{
    public GameManager gameManager = null!;

    protected override void Listen(bool subscribe)
    {
        if (subscribe) gameManager.OnGameOver += Play;
        else gameManager.OnGameOver -= Play;
    }
}
