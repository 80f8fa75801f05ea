/*
 * Previews, animates and applies a booster that empties one cell. While dragged, the model spins
 * and currentTile remembers the highlighted cell, so the preview is redrawn only when the hover
 * moves to another one. UseBoosterAt then hands the model to a tween sequence, which calls
 * ActivateEffectAt part-way and EndAnimation last, before the completion callback.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Dragged onto a cell, bores out the cell's whole stack; a bomb in it goes off.</summary>
public class DrillBooster : BaseBooster
{
    private static readonly Color DrilledColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The bit inside the model.</summary>
    public Transform drillModel = null!;
    /// <summary>Seconds per quarter turn of the spin while dragged.</summary>
    public float rotationDuration = 0.12f;
    /// <summary>Seconds per quarter turn while boring.</summary>
    public float fastRotationDuration = 0.04f;
    /// <summary>Seconds of the plunge.</summary>
    public float dropDownDuration = 0.6f;
    public float draggingOffsetUp = 0.5f;
    public float animationDelay = 0.5f;
    public float animationHeight = 3f;
    public float animationStartupDuration = 0.1f;
    /// <summary>
    /// Local Z on the far side of the cell from the raised position: with the defaults the plunge
    /// runs from -3 to 20.
    /// </summary>
    public float animationFinalHeight = 20f;

    private BoardTile? currentTile;

    public override BoosterType BoosterType => BoosterType.Drill;

    public override void StartDragging()
    {
        if (!CanActivate()) return;
        base.StartDragging();
        drillModel.LocalPosition = -Vector3.UnitZ * draggingOffsetUp;
        Spin(graphicsParent, 90f, rotationDuration);
    }

    public override void PreviewEffectOnTile(BoardTile tile)
    {
        if (tile == currentTile) return;
        HidePreview();
        currentTile = tile;
        tile.ShowPreviewLine(tile.StackSize);
        if (tile.IsVacant) tile.NegativeHighlight();
        else tile.Highlight();
    }

    public override void HidePreview()
    {
        // Null means no preview is up, so repeated calls do nothing.
        if (currentTile is null) return;
        currentTile.ClearPreviewLine();
        currentTile.ResetColor();
        currentTile = null;
    }

    public override void UseBoosterAt(BoardTile? tile, Action? activateCallback, Action? completeCallback)
    {
        // A refused use returns before either callback is invoked and before the booster is spent.
        if (!CanActivate() || tile is null || tile.IsVacant) return;
        activateCallback?.Invoke();
        isActivating = true;
        UseBooster();
        RaiseStartAnimation();
        RestoreColors();
        // Under the cell the tween targets below become offsets from that cell, and keeping the
        // world placement avoids a jump.
        graphicsParent.SetParent(tile.Transform, keepWorldPlacement: true);
        // The drag spin has to stop before the rotation is reset, or it would go on turning the
        // model against the faster one.
        rotatingAnimation?.Kill();
        graphicsParent.LocalRotation = Quaternion.Identity;
        Spin(graphicsParent, -90f, fastRotationDuration);

        // With the defaults the rise (0.1 s) and the wait (0.5 s) end at 0.6 s, the moment of the
        // inserted callback, so the cell empties as the plunge starts.
        Tween.Sequence()
            .Append(graphicsParent.TweenLocalPosition(-Vector3.UnitZ * animationHeight, animationStartupDuration))
            .AppendInterval(animationDelay)
            .Append(graphicsParent.TweenLocalPositionZ(animationFinalHeight, dropDownDuration).SetEase(Ease.InQuart))
            .InsertCallback(dropDownDuration, () => ActivateEffectAt(tile))
            .AppendCallback(() =>
            {
                EndAnimation();
                completeCallback?.Invoke();
            })
            .SetTarget(this);
    }

    public override void ActivateEffectAt(BoardTile? tile)
    {
        if (tile is not null)
        {
            // One grey per block, sized and applied before the removal, while StackSize still
            // counts them: a stack of 3 gets 3.
            var greys = new Color[tile.StackSize];
            Array.Fill(greys, DrilledColor);
            tile.ChangeColor(greys);
            foreach (var block in tile.RemoveAllContent())
            {
                block.PlayRemoveAnimation();
                if (block is SpecialTile special) special.ActivateEffect();
            }
        }
        base.ActivateEffectAt(tile);
    }

    public override void EndAnimation() => ReturnModelAfterUse();

    public override void EndDragging()
    {
        // During activation the running sequence owns the model and returns it through
        // EndAnimation, so the end of the drag must not touch it.
        if (isActivating) return;
        base.EndDragging();
        drillModel.LocalPosition = Vector3.Zero;
        currentTile = null;
    }
}
