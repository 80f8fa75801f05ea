using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Plays whole games of the play scene as a player would, through the scripted pointer only, or through the
/// scripted keys only: drops pieces where they fit (preferring cells that complete lines), turns the board
/// when nothing fits as it stands, now and then drills a stack, detonates the bombs or undoes a move,
/// answers the end-of-game question and starts the next game from the game-over popup. Every move is
/// followed by a check of the board's rules.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Energy the bot's player holds at the start of each game, so the undo can be tried.</summary>
    public const int EnergyPerGame = 3;

    private const int MaxFramesPerGame = 200_000;
    private const int SettleFrames = 240;
    private const float DrillChance = 0.03f;
    private const float DetonatorChance = 0.25f;
    private const float UndoChance = 0.03f;
    private const float RescueChance = 0.5f;
    private const float IdleTurnChance = 0.03f;

    private readonly HeadlessHost _host;
    private readonly IHands _hands;
    private readonly Random _choices;
    private readonly HashSet<BombTile> _watchedBombs = new();
    private GameManager _game = null!;
    private int _moves, _lines, _bombs, _turns, _boosters, _undos;

    /// <summary>Raised after every move, once the board has settled.</summary>
    public event Action<AutoplayBot>? MoveMade;

    /// <summary>Rules found broken, with the move after which each was seen.</summary>
    public List<string> Breaches { get; } = new();

    /// <summary>Drags that never reached their target.</summary>
    public int MissedDrags { get; private set; }

    /// <summary>Asked once a move; true ends the game under way where it stands (a signal asked the run to stop).</summary>
    public Func<bool> StopRequested { get; init; } = static () => false;

    /// <summary>
    /// The bot on a host whose runtime has the game's scenes registered. <paramref name="choices"/> drives the
    /// bot's own decisions; seed it, with <see cref="GameRandom.Seed"/>, for a game that can be replayed.
    /// With <paramref name="byKeys"/> it never touches the pointer: every move and every answer is a key.
    /// </summary>
    public AutoplayBot(HeadlessHost host, Random choices, bool byKeys = false)
    {
        _host = host;
        _hands = byKeys ? new KeyHands(host, this) : new PointerHands(host, this);
        _choices = choices;
    }

    public GameManager Game => _game;

    /// <summary>
    /// Plays one game from the play scene now loaded (or loads it) to its game-over popup. With
    /// <paramref name="startNext"/> the popup's restart button is pressed at the end. Null when
    /// <see cref="StopRequested"/> ended the game first.
    /// </summary>
    public GameSummary? PlayGame(bool startNext)
    {
        // The bot plays normal games: its player has done the tutorial, which a fresh record would start with.
        if (!PlayerDataManager.IsTutorialComplete) PlayerDataManager.SetTutorialCompleted();
        if (GameManager.Instance is null) _host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        _host.Step();
        _game = GameManager.Instance ?? throw new InvalidOperationException("The play scene has no game manager.");
        if (HardCurrencyManager.Amount < EnergyPerGame) HardCurrencyManager.Amount = EnergyPerGame;
        _moves = _lines = _bombs = _turns = _boosters = _undos = 0;
        _watchedBombs.Clear();
        var startFrame = _host.Runtime.Clock.FrameCount;

        GameOverPopup? popup = null;
        while (popup is null)
        {
            if (StopRequested()) return null;
            if (_host.Runtime.Clock.FrameCount - startFrame > MaxFramesPerGame)
                throw new InvalidOperationException($"The game did not end within {MaxFramesPerGame} frames.");
            if (_game.IsOver) popup = AwaitGameOverPopup();
            else if (_game.ConfirmationEnd is { } question) Answer(question);
            else if (!TakeTurn()) _host.Step();
        }
        var summary = new GameSummary(_moves, _lines, _bombs, _game.scoreManager.CurrentScore, _turns, _boosters, _undos,
            _host.Runtime.Clock.FrameCount - startFrame, popup.IsAlive());
        if (startNext) StartNextGame(popup);
        return summary;
    }

    private Board Board => _game.board;
    private ShapeTray Tray => _game.shapeTray;
    private BoosterTray Boosters => _game.boosterTray;

    /// <summary>One move if the game is ready for one; false when there is nothing to do this frame.</summary>
    private bool TakeTurn()
    {
        if (Board.IsRotating || Tray.InputBlocked || Boosters.InputBlocked || AnyBoosterBusy()) return false;
        if (TryBooster()) return true;
        var placement = BestPlacement();
        if (placement is null || _choices.NextSingle() < IdleTurnChance)
        {
            // Nothing fits as the board stands (the tray would have said if nothing fit at all): turn it.
            if (!Board.CanRotate) return false;
            Turn();
            return true;
        }
        Place(placement.Value);
        return true;
    }

    private bool AnyBoosterBusy()
    {
        foreach (var booster in Boosters.Boosters)
            if (booster.IsActivating) return true;
        return false;
    }

    private bool TryBooster()
    {
        if (Booster(BoosterType.Detonator) is { } detonator && detonator.CanActivate() && _choices.NextSingle() < DetonatorChance)
            return UseDetonator(detonator);
        if (Booster(BoosterType.Drill) is { } drill && drill.CanActivate() && _choices.NextSingle() < DrillChance)
            return UseDrill(drill);
        if (HardCurrencyManager.Amount > 0 && _game.gameStateSaver.HasAvailableUndo && _choices.NextSingle() < UndoChance)
            return UseUndo();
        return false;
    }

    /// <summary>No move left but a rescue possible: sometimes the bot takes it, else it ends the game.</summary>
    private void Answer(YesNoPopup question)
    {
        // Let the banner settle in before reaching for anything.
        _host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
        if (!question.IsAlive() || _game.IsOver) return;
        if (_choices.NextSingle() < RescueChance)
        {
            if (HardCurrencyManager.Amount > 0 && _game.gameStateSaver.HasAvailableUndo && UseUndo()) return;
            if (Booster(BoosterType.Detonator) is { } detonator && detonator.CanActivate() && UseDetonator(detonator)) return;
            if (Booster(BoosterType.Drill) is { } drill && drill.CanActivate() && UseDrill(drill)) return;
        }
        if (question.yesButton is { } end) _hands.Press(end);
        _host.Step();
    }

    private BaseBooster? Booster(BoosterType type)
    {
        foreach (var booster in Boosters.Boosters)
            if (booster.BoosterType == type && booster.GameObject.ActiveInHierarchy) return booster;
        return null;
    }

    private bool UseDrill(BaseBooster drill)
    {
        // The tallest stack: the one a player would bore out.
        BoardTile? target = null;
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                if (Board.GetTileAt(x, y) is { } cell && cell.StackSize > (target?.StackSize ?? 0)) target = cell;
        if (target is null) return false;
        WatchBombs();
        if (!_hands.UseBooster(drill, target)) MissedDrags++;
        return FinishBoosterMove(drill);
    }

    private bool UseDetonator(BaseBooster detonator)
    {
        var middle = Board.GetTileAt(Board.Size / 2, Board.Size / 2)!;
        WatchBombs();
        if (!_hands.UseBooster(detonator, middle)) MissedDrags++;
        return FinishBoosterMove(detonator);
    }

    private bool UseUndo()
    {
        var undo = Booster(BoosterType.Undo);
        if (undo is null || !undo.CanActivate()) return false;
        var before = _game.gameStateSaver.UndoStates?.Count ?? 0;
        _hands.Undo(undo);
        var undone = (_game.gameStateSaver.UndoStates?.Count ?? 0) < before;
        if (!undone)
        {
            MissedDrags++;
            return false;
        }
        _undos++;
        AfterMove();
        return true;
    }

    private bool FinishBoosterMove(BaseBooster booster)
    {
        var used = _host.StepUntil(() => !booster.IsActivating, SettleFrames);
        _boosters++;
        AfterMove();
        return used;
    }

    private void Turn()
    {
        var turnsBefore = Board.NumberOfTimesRotated;
        _hands.Turn(left: _choices.Next(2) == 0);
        _host.StepUntil(() => !Board.IsRotating, SettleFrames);
        if (Board.NumberOfTimesRotated == turnsBefore) MissedDrags++;
        else _turns++;
    }

    private readonly record struct Placement(Shape Piece, BoardTile Cell, int Lines);

    /// <summary>The placement that completes the most lines and sits snuggest, ties broken at random.</summary>
    private Placement? BestPlacement()
    {
        Placement? best = null;
        var bestValue = float.MinValue;
        foreach (var piece in Tray.currentShapes)
        {
            if (piece.isDeactivated) continue;
            for (var x = 0; x < Board.Size; x++)
            {
                for (var y = 0; y < Board.Size; y++)
                {
                    var anchor = new Vector2Int(x, y);
                    if (!Board.CanPlaceShapeAt(piece, anchor)) continue;
                    var lines = CompletedLines(piece, anchor);
                    var value = lines * 100f + Snugness(piece, anchor) + _choices.NextSingle();
                    if (value <= bestValue) continue;
                    bestValue = value;
                    best = new Placement(piece, Board.GetTileAt(x, y)!, lines);
                }
            }
        }
        return best;
    }

    private bool Occupied(int x, int y, Shape piece, Vector2Int anchor)
    {
        if (!Board.GetTileAt(x, y)!.IsVacant) return true;
        foreach (var offset in piece.Coordinates)
            if (anchor.x + offset.x == x && anchor.y + offset.y == y) return true;
        return false;
    }

    /// <summary>Full rows and columns among those the footprint touches, as the board finds them.</summary>
    private int CompletedLines(Shape piece, Vector2Int anchor)
    {
        var lines = 0;
        var size = Board.Size;
        for (var i = 0; i < size; i++)
        {
            bool touchesRow = false, touchesColumn = false;
            foreach (var offset in piece.Coordinates)
            {
                touchesRow |= anchor.y + offset.y == i;
                touchesColumn |= anchor.x + offset.x == i;
            }
            bool rowFull = touchesRow, columnFull = touchesColumn;
            for (var j = 0; j < size && (rowFull || columnFull); j++)
            {
                rowFull &= Occupied(j, i, piece, anchor);
                columnFull &= Occupied(i, j, piece, anchor);
            }
            if (rowFull) lines++;
            if (columnFull) lines++;
        }
        return lines;
    }

    /// <summary>Neighbours of the footprint that are walls or blocks: pieces packed together leave room.</summary>
    private float Snugness(Shape piece, Vector2Int anchor)
    {
        var snug = 0f;
        foreach (var offset in piece.Coordinates)
        {
            var cell = anchor + offset;
            foreach (var step in (ReadOnlySpan<Vector2Int>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
            {
                if (Board.CellAt(cell + step) is not { IsVacant: true }) snug += 1f;
            }
        }
        return snug;
    }

    private void Place(Placement placement)
    {
        WatchBombs();
        var placedBefore = Board.NumberOfShapesPlaced;
        _hands.PlacePiece(placement.Piece, placement.Cell);
        if (Board.NumberOfShapesPlaced == placedBefore)
        {
            MissedDrags++;
            _host.StepUntil(() => !Tray.IsDraggingShape(), SettleFrames);
            return;
        }
        _moves++;
        _lines += placement.Lines;
        AfterMove();
    }

    /// <summary>Counts every bomb on the board or in the tray once, by the blast it sets off.</summary>
    private void WatchBombs()
    {
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                foreach (var block in Board.GetTileAt(x, y)!.contents)
                    Watch(block);
        foreach (var piece in Tray.currentShapes)
            foreach (var stack in piece.tiles.Values)
                foreach (var block in stack)
                    Watch(block);
    }

    private void Watch(TileContent block)
    {
        if (block is BombTile bomb && _watchedBombs.Add(bomb)) bomb.OnAnimationStart += () => _bombs++;
    }

    /// <summary>Lets the move's clears, blasts and scoring finish, then checks the rules.</summary>
    private void AfterMove()
    {
        _host.Step(2);
        _host.StepUntil(() => !BlastsRunning(), SettleFrames);
        if (BoardInvariants.Check(Board, Tray, _game.scoreManager) is { } breach)
            Breaches.Add($"after move {_moves + _boosters + _undos}: {breach}");
        MoveMade?.Invoke(this);
    }

    private bool BlastsRunning()
    {
        foreach (var bomb in _watchedBombs)
            if (bomb.IsAlive() && bomb.IsActivating) return true;
        return false;
    }

    private GameOverPopup AwaitGameOverPopup()
    {
        GameOverPopup? popup = null;
        _host.StepUntil(() => (popup = _game.hud.GameObject.GetComponentInChildren<GameOverPopup>()) is not null, SettleFrames);
        if (popup is null) throw new InvalidOperationException("The game ended without its game-over popup.");
        return popup;
    }

    /// <summary>Waits for the way out to show (a new high score hides it for its animation) and presses restart.</summary>
    private void StartNextGame(GameOverPopup popup)
    {
        var restart = popup.restartButton ?? throw new InvalidOperationException("The game-over popup has no restart button.");
        _host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
        if (!_host.StepUntil(() => restart.GameObject.ActiveInHierarchy, SettleFrames))
            throw new InvalidOperationException("The game-over popup never showed its restart button.");
        var finished = _game;
        _hands.Press(restart);
        bool NextGame() => GameManager.Instance is { } next && next != finished;
        // A due incentive (the rating request) comes before the next game; the bot declines it.
        if (!_host.StepUntil(NextGame, SettleFrames) && WayOut(finished.hud) is { } decline)
        {
            _host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
            _hands.Back(decline);
        }
        if (!_host.StepUntil(NextGame, SettleFrames))
            throw new InvalidOperationException("Restart did not start a new game.");
    }

    /// <summary>What the bot plays with: the pointer or the keys.</summary>
    private interface IHands
    {
        /// <summary>True when the piece reached the cell (it is placed there if it fits).</summary>
        bool PlacePiece(Shape piece, BoardTile cell);

        /// <summary>True when the booster got to the cell and was let go or used there.</summary>
        bool UseBooster(BaseBooster booster, BoardTile cell);

        void Undo(BaseBooster undo);
        void Turn(bool left);
        void Press(Button button);

        /// <summary>Backs out through <paramref name="cancel"/>, a popup's way out.</summary>
        void Back(Button cancel);
    }

    /// <summary>The way out of the popup shown last under <paramref name="canvas"/>, if one is up.</summary>
    private static Button? WayOut(Transform canvas)
    {
        Button? found = null;
        foreach (var button in canvas.GameObject.GetComponentsInChildren<Button>())
            if (button.IsCancel && button.IsInteractable()) found = button;
        return found;
    }

    private sealed class PointerHands(HeadlessHost host, AutoplayBot bot) : IHands
    {
        private readonly ScriptedPointer _pointer = new(host);

        public bool PlacePiece(Shape piece, BoardTile cell) => _pointer.DragPiece(bot.Tray, piece, cell);
        public bool UseBooster(BaseBooster booster, BoardTile cell) => _pointer.DragBooster(bot.Boosters, booster, cell);
        public void Undo(BaseBooster undo) => _pointer.Tap(ScriptedPointer.ScreenOf(undo.Transform.Position));
        public void Press(Button button) => _pointer.Tap(button.GetComponent<RectTransform>()!);
        public void Back(Button cancel) => Press(cancel);

        public void Turn(bool left)
        {
            var rotator = bot.Board.GetComponent<BoardRotator>();
            if ((left ? rotator?.tapLeftArea : rotator?.tapRightArea) is { } area) _pointer.Tap(area);
        }
    }

    private sealed class KeyHands(HeadlessHost host, AutoplayBot bot) : IHands
    {
        /// <summary>Tab presses to give up after: more than any popup has buttons.</summary>
        private const int MaxFocusMoves = 12;

        private readonly ScriptedKeys _keys = new(host);

        private KeyboardPlay Play => bot._game.game?.GetComponent<KeyboardPlay>() ?? throw new InvalidOperationException("The play scene has no keyboard play.");

        public bool PlacePiece(Shape piece, BoardTile cell) => _keys.PlacePiece(Play, piece, cell);
        public bool UseBooster(BaseBooster booster, BoardTile cell) => _keys.UseBooster(Play, booster, cell);
        public void Undo(BaseBooster undo) => _keys.UseBooster(Play, undo, bot.Board.GetTileAt(0, 0)!);
        public void Turn(bool left) => _keys.Press(left ? Key.Q : Key.E);
        public void Back(Button cancel) => _keys.Press(Key.Escape);

        /// <summary>Tab until the button has the focus, then Enter.</summary>
        public void Press(Button button)
        {
            for (var i = 0; i < MaxFocusMoves && UI.Focused != button; i++) _keys.Press(Key.Tab);
            if (UI.Focused == button) _keys.Press(Key.Enter);
        }
    }
}
