using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Dragged onto the board, sets off every bomb on it at once; grey while there is none.</summary>
public class DetonatorBooster : BaseBooster
{
    public float animationDuration = 0.5f;
    /// <summary>Seconds per quarter turn of the spin while dragged.</summary>
    public float rotationDuration = 0.15f;

    private bool previewShown;

    public override BoosterType BoosterType => BoosterType.Detonator;

    public override bool HasTarget() => amountOfUses > 0 && board.HasSpecialTiles;

    public override void StartDragging()
    {
        if (!CanActivate()) return;
        base.StartDragging();
        Spin(graphicsParent, 90f, rotationDuration);
    }

    /// <summary>Once per hover: nothing on the board changes while a booster is held.</summary>
    public override void PreviewEffectOnTile(BoardTile tile)
    {
        if (previewShown) return;
        board.HighlightSpecialTiles();
        previewShown = true;
    }

    /// <summary>Only when shown: clearing it resets the bombs' blocks, which a drag beside the board would do every frame.</summary>
    public override void HidePreview()
    {
        if (!previewShown) return;
        board.HideSpecialTilesHighlight();
        previewShown = false;
    }

    public override void UseBoosterAt(BoardTile? tile, Action? activateCallback, Action? completeCallback)
    {
        if (!CanActivate()) return;
        activateCallback?.Invoke();
        isActivating = true;
        UseBooster();
        RestoreColors();
        RaiseStartAnimation();
        Tween.Sequence()
            .AppendCallback(() => ActivateEffectAt(tile))
            .Append(graphicsParent.TweenScale(0f, animationDuration))
            .AppendCallback(() =>
            {
                EndAnimation();
                completeCallback?.Invoke();
            })
            .SetTarget(this);
    }

    public override void ActivateEffectAt(BoardTile? tile)
    {
        board.ClearAllSpecialTiles();
        base.ActivateEffectAt(tile);
    }

    public override void EndAnimation() => ReturnModelAfterUse();
}
