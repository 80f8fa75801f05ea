/*
 * Forwards the board's rotation event to the inherited parameterless Play, dropping the direction;
 * Listen attaches and detaches that same handler.
 */
namespace Tessary;

/// <summary>The board's quarter turn sounds its clip.</summary>
public sealed class BoardRotationAudio : OneClipAudio
{
    public Board board = null!;

    protected override void Listen(bool subscribe)
    {
        if (subscribe) board.OnBoardRotated += Play;
        else board.OnBoardRotated -= Play;
    }

    private void Play(TurnDirection direction) => Play();
}
