using Events;
using Tessary.Engine;
using Tessary.Game.Tests.Board;

namespace Tessary.Game.Tests.Game;

/// <summary>
/// A board with a score manager wired to it and its four texts under one interface parent; records the
/// score messages and score-changed callbacks. Starts from fresh player data and energy.
/// </summary>
internal sealed class ScoreWorld : IDisposable, IHandle<ScoreChangedMessage>
{
    public const float GainFontSize = 40f;

    public ScoreWorld(int boardSize = 8)
    {
        World = new BoardWorld(boardSize);
        World.Host.Runtime.Logger.Output = null;
        World.Host.Runtime.Logger.MessageReceived += (text, _, _) => Logs.Add(text);
        Hud = RectTransform.Create("Hud");
        ScoreText = Label("Score");
        HighscoreText = Label("Highscore");
        TilesClearedText = Label("Tiles cleared");
        GainTemplate = Label("Gain");
        GainTemplate.FontSize = GainFontSize;
        GainTemplate.RectTransform.AnchoredPosition = new(0f, 300f);
        Score = new GameObject("Score manager").AddComponent<ScoreManager>();
        Score.board = World.Board;
        Score.scoreText = ScoreText;
        Score.highscoreText = HighscoreText;
        Score.tilesClearedText = TilesClearedText;
        Score.scoreGratificationText = GainTemplate;
        Score.OnScoreChanged += () => ScoreChangedCalls++;
        EventAggregator.Subscribe(this);
    }

    public BoardWorld World { get; }
    public HeadlessHost Host => World.Host;
    public RectTransform Hud { get; }
    public ScoreManager Score { get; }
    public Text ScoreText { get; }
    public Text HighscoreText { get; }
    public Text TilesClearedText { get; }
    public Text GainTemplate { get; }
    public List<int> Published { get; } = new();
    public List<string> Logs { get; } = new();
    public int ScoreChangedCalls { get; private set; }

    public IReadOnlyList<int> Stack => Score.CurrentScoreStack.Select(entry => (int)entry).ToList();

    /// <summary>The floating gain labels now on screen (copies of the template).</summary>
    public List<Text> GainLabels => Hud.Transform.Children
        .Select(child => child.GameObject.GetComponent<Text>()!)
        .Where(text => text != GainTemplate && text.GameObject.Name == GainTemplate.GameObject.Name && text.IsAlive())
        .ToList();

    /// <summary>Fills the first <paramref name="rows"/> rows but their last cell, then completes them with one upright piece.</summary>
    public void ClearRows(int rows)
    {
        for (var y = 0; y < rows; y++) World.StackRow(y, Enumerable.Repeat(1, World.Size - 1).ToArray());
        var piece = World.Piece(Enumerable.Range(0, rows).Select(y => new Vector2Int(0, y)).ToArray());
        World.Board.PlaceShapeAt(piece, new Vector2Int(World.Size - 1, 0));
    }

    public void Handle(ScoreChangedMessage message)
    {
        if (Runtime.Current == Host.Runtime) Published.Add(message.score);
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe(this);
        World.Dispose();
    }

    private Text Label(string name)
    {
        var text = new GameObject(name).AddComponent<Text>();
        text.Transform.SetParent(Hud.Transform, keepWorldPlacement: false);
        return text;
    }
}
