using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene as it stands so far: an 8 × 8 board of chequered plates, tilted so the player sees the
/// tops and two sides of the stacks, with a few lit blocks, over the style's gradient. Escape goes back to
/// the menu.
/// </summary>
public static class GameplayIsoScene
{
    public const int BoardSize = 8;

    /// <summary>The board's tilt: a quarter turn less 45 degrees about z for the diamond, then leaned back about x.</summary>
    public static readonly Vector3 BoardEuler = new(55f, 0f, 45f);

    private static readonly Color PlateLight = new(0.93f, 0.91f, 0.98f);
    private static readonly Color PlateDark = new(0.78f, 0.76f, 0.9f);

    /// <summary>Layer colours from the bottom up.</summary>
    private static readonly Color[] LayerColors =
    [
        new(0.99f, 0.62f, 0.26f),
        new(0.36f, 0.78f, 0.58f),
        new(0.32f, 0.6f, 0.96f),
        new(0.93f, 0.36f, 0.5f),
    ];

    /// <summary>Cells with stacks: column, row (from the top), height.</summary>
    private static readonly (int x, int y, int height)[] Stacks =
    [
        (0, 0, 2), (1, 0, 1), (5, 1, 1), (2, 3, 3), (6, 2, 2), (4, 3, 1), (1, 6, 1), (5, 5, 3), (3, 6, 2), (6, 6, 1),
    ];

    /// <summary>The one translucent block: the top of the stack at (5, 5).</summary>
    private static readonly Vector3Int TranslucentBlock = new(5, 5, 2);

    public static void Build(Runtime runtime)
    {
        StyleBackground.Apply();

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, -1.5f, -20f);
        var fit = camera.GameObject.AddComponent<CameraFit>();
        fit.VisibleSize = new Vector2(12.5f, 15f);

        var board = new GameObject("Board");
        board.Transform.LocalRotation = Rotations.Euler(BoardEuler);
        board.AddComponent<ReturnToMenuOnEscape>();

        var light = new Material(PlateLight);
        var dark = new Material(PlateDark);
        for (var y = 0; y < BoardSize; y++)
        for (var x = 0; x < BoardSize; x++)
        {
            var plate = AddMesh(board, $"Cell {x},{y}", MeshKind.Plate, (x + y) % 2 == 0 ? light : dark);
            plate.Transform.LocalPosition = CellCentre(x, y, 0f);
        }

        var layers = LayerColors.Select(static c => new Material(c)).ToArray();
        foreach (var (x, y, height) in Stacks)
        for (var layer = 0; layer < height; layer++)
        {
            var material = new Vector3Int(x, y, layer) == TranslucentBlock
                ? new Material(LayerColors[layer % LayerColors.Length].WithAlpha(0.45f))
                : layers[layer % layers.Length];
            var block = AddMesh(board, $"Block {x},{y},{layer}", MeshKind.Cube, material);
            // Plates are 0.1 deep around z = 0; each layer stacks one unit towards the viewer.
            block.Transform.LocalPosition = CellCentre(x, y, -(0.05f + 0.5f + layer));
        }
    }

    /// <summary>Centre of a cell in the board's local space; the board's middle is its origin, rows run down.</summary>
    public static Vector3 CellCentre(int x, int y, float z) =>
        new(x - (BoardSize - 1) / 2f, (BoardSize - 1) / 2f - y, z);

    private static MeshRenderer AddMesh(GameObject parent, string name, MeshKind kind, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = kind;
        renderer.Material = material;
        return renderer;
    }
}

/// <summary>Escape in the play scene opens the menu (the pause screen will take this over).</summary>
public sealed class ReturnToMenuOnEscape : Component
{
    protected override void OnUpdate()
    {
        if (Input.KeyWentDown(Key.Escape)) SceneManager.LoadScene(GameScenes.MainMenu);
    }
}

/// <summary>Keeps a world area of <see cref="VisibleSize"/> in view whatever the window's shape.</summary>
public sealed class CameraFit : Component
{
    public Vector2 VisibleSize { get; set; } = new(10f, 10f);

    protected override void OnLateUpdate()
    {
        if (GameObject.GetComponent<Camera>() is not { } camera) return;
        camera.OrthographicSize = MathF.Max(VisibleSize.Y / 2f, VisibleSize.X / 2f / camera.Aspect);
    }
}
