using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A banner over the board for a moment when the game reaches a new stage: the stage, and what changes
/// with it (taller pieces, bombs), read from the stage list, so it tells the truth whatever the designers set.
/// </summary>
public sealed class StageBanner : Component
{
    private static readonly Vector2 Size = new(760f, 230f);
    private const float TitleRaise = 36f;
    private const float AboveBoardCentre = 150f;

    public StageManager stageManager = null!;
    public Board board = null!;
    public Text title = null!;
    public Text changes = null!;
    public Flourish flourish = null!;

    private int _shownStage;
    private bool _playing;

    public bool IsShowing => flourish.IsPlaying;

    protected override void OnCreate()
    {
        _shownStage = stageManager.CurrentStage;
        stageManager.OnStageUp += Show;
    }

    /// <summary>Stages a resumed game comes back to were seen when they were reached: only those reached in play are shown.</summary>
    protected override void OnStart()
    {
        _shownStage = stageManager.CurrentStage;
        _playing = true;
    }

    protected override void OnDestroy()
    {
        if (stageManager.IsAlive()) stageManager.OnStageUp -= Show;
    }

    private void Show()
    {
        if (!_playing) return;
        var stages = stageManager.stageData.stageConfigs;
        var reached = stageManager.CurrentStage;
        var from = Math.Clamp(_shownStage, 0, stages.Count - 1);
        _shownStage = reached;
        title.Value = Wording.WithNumber(stageManager.stageTextFormat, reached + 1);
        changes.Value = Describe(ChangesBetween(stages[from], stages[reached]));
        var hasChanges = changes.Value.Length > 0;
        changes.GameObject.SetActive(hasChanges);
        title.RectTransform.AnchoredPosition = new Vector2(0f, hasChanges ? TitleRaise : 0f);
        // Over the board's far half: a callout of the clear that got here stays in view nearer the player.
        var place = Camera.Main is { } camera ? FollowWorldPoint.FromCanvasCentre(board.Transform.Position, camera, GetComponentInParent<Canvas>()) : Vector2.Zero;
        flourish.Play(place + new Vector2(0f, AboveBoardCentre));
    }

    /// <summary>What a player meets that is new between two stages, as text ids, most noticeable first.</summary>
    public static List<string> ChangesBetween(StageData.StageConfig before, StageData.StageConfig after)
    {
        var ids = new List<string>(2);
        if (after.maxDifficulty > before.maxDifficulty || after.minDifficulty > before.minDifficulty) ids.Add("STAGE_CHANGE_TALLER");
        var bombsBefore = BombShare(before);
        var bombsAfter = BombShare(after);
        if (bombsBefore <= 0f && bombsAfter > 0f) ids.Add("STAGE_CHANGE_BOMBS");
        else if (bombsAfter > bombsBefore) ids.Add("STAGE_CHANGE_MORE_BOMBS");
        return ids;
    }

    private static float BombShare(StageData.StageConfig stage)
    {
        var all = 0;
        var bombs = 0;
        foreach (var chance in stage.topTileTypesChance)
        {
            if (chance.appeareanceRate <= 0) continue;
            all += chance.appeareanceRate;
            if (chance.tileType == TileContent.TileType.Bomb) bombs += chance.appeareanceRate;
        }
        return all == 0 ? 0f : bombs / (float)all;
    }

    private static string Describe(List<string> ids) => string.Join("  ·  ", ids.Select(static id => Localization.Lookup(id)).Where(static text => text.Length > 0));

    /// <summary>The banner on <paramref name="hud"/>, following <paramref name="stages"/> and centred on the board when shown.</summary>
    public static StageBanner Build(RectTransform hud, StageManager stages, Board board)
    {
        // The banner hides between stages; what listens for them stays awake on its holder.
        var holder = ViewKit.Element(hud, "Stage Banner", Size);
        var flourish = Flourish.Build(holder, "Banner", Size);
        flourish.holdSeconds = 1.4f;
        flourish.enterSeconds = 0.3f;
        flourish.exitSeconds = 0.4f;
        flourish.exitOffset = new Vector2(0f, 40f);
        flourish.enterScale = 0.7f;
        var rect = flourish.GetComponent<RectTransform>()!;
        ViewKit.Rounded(rect, "Shadow", Size, new Vector2(0f, -12f), Palette.PanelShadow, 60f).RaycastTarget = false;
        ViewKit.Rounded(rect, "Face", Size, Vector2.Zero, Palette.PanelFace, 60f).RaycastTarget = false;
        var title = ViewKit.Label(rect, "Stage", "", 86f, Palette.Ink, new Vector2(0f, TitleRaise), new Vector2(Size.X - 60f, 110f), bold: true);
        var changes = ViewKit.Label(rect, "Changes", "", 44f, Palette.Of(ButtonStyle.Primary).face, new Vector2(0f, -58f), new Vector2(Size.X - 60f, 60f), bold: true);
        return holder.GameObject.AddComponent(new StageBanner { stageManager = stages, board = board, title = title, changes = changes, flourish = flourish });
    }
}
