/*
 * Both entry points initialize audio, preload the clips and add music; the play scene also gets
 * listeners attached to the objects passed in.
 */
using Tessary.Engine;

namespace Tessary;

/// <summary>Puts the game's sounds into its scenes: each listener beside the part whose events it voices, and the music.</summary>
public static class GameAudio
{
    public static void AddToMenuScene()
    {
        AudioManager.Initialize();
        GameSounds.Preload(Runtime.Require());
        MusicController.AddToScene();
    }

    public static void AddToPlayScene(Board board, StageManager stageManager, GameManager gameManager)
    {
        AudioManager.Initialize();
        GameSounds.Preload(Runtime.Require());
        board.GameObject.AddComponent(new ShapePlaceAudio { board = board, clips = GameSounds.Place });
        // LineClearAudio subscribes to board in OnCreate, so the initializer must set it; clips
        // stay ordered small to large because bigger clears pick higher indexes.
        board.GameObject.AddComponent(new LineClearAudio { board = board, clips = GameSounds.LineClear });
        board.GameObject.AddComponent(new BoardRotationAudio { board = board, clip = GameSounds.Turn });
        stageManager.GameObject.AddComponent(new StageUpAudio { stageManager = stageManager, clip = GameSounds.StageUp });
        gameManager.GameObject.AddComponent(new GameOverAudio { gameManager = gameManager, clip = GameSounds.GameOver });
        // If a controller survives from an earlier scene, this new one destroys itself.
        MusicController.AddToScene();
    }
}
