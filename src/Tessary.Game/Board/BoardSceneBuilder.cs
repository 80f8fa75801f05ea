using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Builds the game scene's board: an 8 × 8 field in the selected style, tilted so that the player sees the
/// top and two sides of every stack, and the orthographic camera that frames it above the tray.
/// </summary>
public static class BoardSceneBuilder
{
    /// <summary>Tilted back about x (the lower faces show) and swung about y (one side shows); rows stay level.</summary>
    public static readonly Vector3 BoardAngles = new(48f, -18f, 0f);

    /// <summary>The board sits in the upper part of the portrait screen, leaving the lower third to the tray.</summary>
    public static readonly Vector3 BoardPosition = new(0f, 4.5f, 0f);

    /// <summary>
    /// The scene's turn time. The component's default of 2 s blocks placing for too long; half a second still
    /// reads as a turn of the whole field.
    /// </summary>
    public const float SceneRotateSpeed = 0.5f;

    /// <summary>Creates the board at the scene root; initialised unless its owner does that later, with its final size.</summary>
    public static Board Build(int size = 8, bool initialise = true)
    {
        var boardObject = new GameObject("Board");
        boardObject.Transform.LocalPosition = BoardPosition;
        boardObject.Transform.LocalRotation = Rotations.Euler(BoardAngles);
        var board = boardObject.AddComponent<Board>();
        board.Size = size;
        board.rotateSpeed = SceneRotateSpeed;
        if (initialise) board.Init();
        return board;
    }

    /// <summary>The main camera: looking along +z from in front of the board, wide enough for the board and the tray.</summary>
    public static Camera AddCamera(float orthographicSize = 13f)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = orthographicSize;
        return camera;
    }
}
