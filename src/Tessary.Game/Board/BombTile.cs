/*
 * Lists the cells within reach when the bomb is placed, then uses that list both to preview the
 * blast and to carry it out, so placing has to come first. Setting it off takes the blocks out of
 * those cells at once, starts the effects of special blocks among them, reports the count and
 * leaves the ordinary blocks to vanish after a delay. The bomb's own flash, growth and fade run on
 * a separate timeline that ends by destroying it.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A special top block: armed once placed, it clears the rectangle of cells around it when set off, and
/// any bomb it reaches goes off with it in the same frame.
/// </summary>
public class BombTile : SpecialTile
{
    private static readonly Color[] GreyLayers = [Color.grey];
    /// <summary>
    /// White with zero alpha: tweening to it turns a colour white and see-through at once.
    /// </summary>
    private static readonly Color FadedWhite = new(1f, 1f, 1f, 0f);

    public int bombRangeX = 1;
    public int bombRangeY = 1;
    public SpriteRenderer? animSprite1;
    public SpriteRenderer? animSprite2;
    public float animationStartDelay = 0.1f;
    public float animSprite2Delay = 0.2f;
    public float bombAnimDuration = 1f;
    public float animSprite1FinalRatio = 1.5f;
    public float transformFinalRatio = 1f;
    public float transformFinalHeight = 2f;
    public float delayToApplyEffect = 0.8f;
    /// <summary>World units the bomb jumps towards the viewer when it goes off, so the blast draws in front.</summary>
    public float blastLift = 5f;

    private Board? board;
    private readonly List<BoardTile> boardTilesRange = new();
    /// <summary>
    /// True from setting off until the delayed callback has run; it stops a chain from starting the
    /// same bomb twice.
    /// </summary>
    private bool isActivating;

    /// <summary>The flash has ended and the blast starts.</summary>
    public event Action? OnAnimationStart;

    public override TileType Type => TileType.Bomb;
    public IReadOnlyList<BoardTile> BoardTilesRange => boardTilesRange;
    public bool IsActivating => isActivating;

    /// <summary>A bomb keeps its own colour: layer colours, grey pieces and the game-over greying pass it by.</summary>
    public override void TweenColor(Color color, float duration) { }

    public override void PlaceTile(BoardTile parentTile)
    {
        base.PlaceTile(parentTile);
        board = parentTile.GetComponentInParent<Board>();
        boardTilesRange.Clear();
        // Without a board above the cell the range stays empty, so preview and blast touch no
        // cells.
        if (board is null) return;
        for (var x = parentTile.xPos - bombRangeX; x <= parentTile.xPos + bombRangeX; x++)
        {
            for (var y = parentTile.yPos - bombRangeY; y <= parentTile.yPos + bombRangeY; y++)
            {
                // Positions without a cell are skipped, so a range of 1 by 1 gives at most 9
                // cells, the bomb's own included, and fewer at an edge.
                if (board.CellAt(new Vector2Int(x, y)) is { } cell) boardTilesRange.Add(cell);
            }
        }
    }

    public override void PlayPreviewAnim()
    {
        // Tested before the base call, which sets this flag itself; afterwards it could not tell a
        // first call from a repeat.
        if (isPlayingPreviewAnim) return;
        base.PlayPreviewAnim();
        foreach (var cell in boardTilesRange) cell.ShowPreviewLine(cell.StackSize);
    }

    public override void StopPreviewAnim()
    {
        if (!isPlayingPreviewAnim) return;
        base.StopPreviewAnim();
        foreach (var cell in boardTilesRange) cell.ClearPreviewLine();
    }

    public override void ActivateEffect()
    {
        if (isActivating) return;
        // Set before the chain below, so a bomb that reaches this one again returns at the guard
        // instead of recursing without end.
        isActivating = true;

        var taken = new List<TileContent>();
        foreach (var cell in boardTilesRange)
        {
            cell.ChangeColor(GreyLayers);
            taken.AddRange(cell.RemoveAllContent());
        }
        // Runs only after every cell in range has been handled. Ordinary blocks wait for the
        // delayed callback, while special ones start their animation and effect now.
        foreach (var block in taken)
        {
            if (block is not SpecialTile special) continue;
            special.PlayRemoveAnimation();
            special.ActivateEffect();
        }
        // Counts only what this bomb took; a chained bomb has already reported its own count
        // through its own event.
        RaiseTilesCleared(taken.Count);

        // Not tied to the bomb: its own timeline may end before the blasted blocks leave.
        Tween.Sequence().AppendInterval(delayToApplyEffect).AppendCallback(() =>
        {
            // Special blocks started earlier are skipped by their own isRemoving guard, and those
            // already destroyed by the alive test.
            foreach (var block in taken)
                if (block.IsAlive()) block.PlayRemoveAnimation();
            isActivating = false;
        });
    }

    public override void PlayRemoveAnimation()
    {
        // Replaces the base animation without calling it, so the bomb does not sink and must set
        // the flag and destroy itself here.
        if (isRemoving) return;
        isRemoving = true;
        StopPreviewAnim();

        Transform.Position += new Vector3(0f, 0f, -blastLift);
        var blastImages = new List<SpriteRenderer>(2);
        foreach (var image in new[] { animSprite1, animSprite2 })
        {
            if (image is null) continue;
            image.GameObject.SetActive(true);
            // Detached so that the bomb's own growth does not multiply the image's; the images
            // must then be destroyed separately at the end.
            image.Transform.SetParent(null, keepWorldPlacement: true);
            blastImages.Add(image);
        }

        // Width of the blast in cells: a range of 1 gives 3, so with a ratio of 1.5 an image grows
        // to 4.5 times its starting width.
        var across = 2 * bombRangeX + 1;
        var down = 2 * bombRangeY + 1;
        var renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var timeline = Tween.Sequence();
        foreach (var renderer in renderers)
            timeline.Insert(0f, renderer.Material.TweenColor(Color.white, animationStartDelay).SetTarget(renderer));
        timeline.InsertCallback(animationStartDelay, () => OnAnimationStart?.Invoke());
        for (var i = 0; i < blastImages.Count; i++)
        {
            var image = blastImages[i];
            var start = image == animSprite1 ? animationStartDelay : animSprite2Delay;
            timeline.Insert(start, image.Transform.TweenScale(Grown(image.Transform.LocalScale, animSprite1FinalRatio * across,
                animSprite1FinalRatio * down, 1f), bombAnimDuration).SetEase(Ease.InSine));
            timeline.Insert(animSprite2Delay, image.TweenColor(FadedWhite, bombAnimDuration));
        }
        // With the default values this ends at 0.2 + 1 = 1.2 seconds, after the 0.8 second delay
        // of the effect.
        timeline.Insert(animSprite2Delay, Transform.TweenScale(Grown(Transform.LocalScale, transformFinalRatio * across,
            transformFinalRatio * down, transformFinalHeight), bombAnimDuration).SetEase(Ease.InSine));
        foreach (var renderer in renderers)
            timeline.Insert(animSprite2Delay, renderer.Material.TweenColor(FadedWhite, bombAnimDuration).SetTarget(renderer));
        timeline.OnComplete(() =>
        {
            foreach (var image in blastImages) Destroy(image.GameObject);
            Destroy(GameObject);
        });
    }

    private static Vector3 Grown(Vector3 scale, float x, float y, float z) => new(scale.X * x, scale.Y * y, scale.Z * z);
}
