using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// One block: lives in a piece, then in a board cell's stack, and ends with its remove animation.
/// Its colour is its renderer's material colour.
/// </summary>
public class TileContent : Component
{
    public enum TileType
    {
        Regular = 0,
        Bomb = 1,
    }

    /// <summary>Layer in the stack that holds it (in a piece: its z coordinate).</summary>
    public int layerIndex;
    public MeshRenderer tileRenderer = null!;
    /// <summary>The dark groove at the block's bottom, none for a plain box; see-through when the block is.</summary>
    public MeshRenderer? jointRenderer;
    public BoardTile? parentTile;

    public float colorChangeDuration = 0.5f;
    public float dropDownDelay = 0.1f;
    public float dropDownDuration = 0.3f;
    public float removeDuration = 1f;
    public float removePosition = 15f;
    public float previewAnimTime = 0.3f;

    protected bool isRemoving;
    public Color initialColor = Color.white;
    protected Tween? previewAnim;
    protected bool isPlayingPreviewAnim;
    private Tween? _colorTween;
    private Tween? _dropTween;

    public Color Color => tileRenderer.Material.Color;
    public virtual TileType Type => TileType.Regular;
    public bool IsPlayingPreviewAnim => isPlayingPreviewAnim;
    public bool IsRemoving => isRemoving;

    /// <summary>
    /// Puts the block on <paramref name="layer"/>. Only a block resting on another shows its groove: the bottom
    /// one sits on the cell's plate, whose own edge marks it, and the board draws that many fewer boxes.
    /// </summary>
    public void SetLayer(int layer)
    {
        layerIndex = layer;
        jointRenderer?.GameObject.SetActive(layer > 0);
    }

    public virtual void MakeTransparent() => SetColorNow(Color.WithAlpha(0.2f));

    public virtual void MakeOpaque() => SetColorNow(initialColor);

    public virtual void PlayPreviewAnim()
    {
        if (isPlayingPreviewAnim) return;
        isPlayingPreviewAnim = true;
        var material = tileRenderer.Material;
        previewAnim = Tween.Sequence()
            .Append(material.TweenColor(Color.white, previewAnimTime))
            .Append(material.TweenColor(initialColor, previewAnimTime))
            .SetLoops(-1)
            .SetTarget(tileRenderer);
    }

    public virtual void StopPreviewAnim()
    {
        if (!isPlayingPreviewAnim) return;
        isPlayingPreviewAnim = false;
        previewAnim?.Kill();
        previewAnim = null;
        MakeOpaque();
    }

    public void TweenColor(Color color) => TweenColor(color, colorChangeDuration);

    public virtual void TweenColor(Color color, float duration)
    {
        if (isRemoving) return;
        initialColor = color;
        if (duration <= 0f)
        {
            SetColorNow(color);
            return;
        }
        _colorTween?.Kill();
        _colorTween = tileRenderer.Material.TweenColor(color, duration).SetTarget(tileRenderer);
    }

    public virtual void PlaceTile(BoardTile parentTile) => this.parentTile = parentTile;

    public virtual void DropDown(Vector3 position)
    {
        _dropTween?.Kill();
        _dropTween = Transform.TweenLocalPosition(position, dropDownDuration).SetDelay(dropDownDelay);
    }

    public virtual void PlayRemoveAnimation()
    {
        if (isRemoving) return;
        isRemoving = true;
        StopPreviewAnim();
        _colorTween?.Kill();
        _dropTween?.Kill();
        Transform.SetParent(null, keepWorldPlacement: true);
        var sunkPosition = Transform.Position + Transform.Forward * removePosition;
        Tween.Sequence()
            .AppendInterval(dropDownDelay)
            .Append(tileRenderer.Material.TweenColor(Color.grey, dropDownDelay).SetTarget(tileRenderer))
            .Join(Transform.TweenPosition(sunkPosition, removeDuration).SetEase(Ease.InSine))
            .OnComplete(() => Destroy(GameObject))
            .SetTarget(this);
    }

    /// <summary>Sets the colour at once, stopping a colour change in flight (the preview pulse keeps running).</summary>
    protected void SetColorNow(Color color)
    {
        _colorTween?.Kill();
        _colorTween = null;
        tileRenderer.Material.Color = color;
        if (jointRenderer is not null) jointRenderer.Material.Color = jointRenderer.Material.Color.WithAlpha(color.a);
    }
}
