using System.Collections;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The three-colour background behind everything, published as the global shader colours the background
/// is drawn with. It shows the selected style's first colour set and, as the board clears lines, drifts
/// step by step towards the next set, moving on through the style's sets in turn.
/// </summary>
public sealed class BackgroundGradientController : Component
{
    public const string ColorTop = "ColorTop";
    public const string ColorCenter = "ColorCenter";
    public const string ColorBottom = "ColorBottom";

    /// <summary>Whose line clears drive the drift; none in scenes without a board.</summary>
    public Board? board;
    public float colorChangeRate = 0.05f;
    public float colorTweenDuration = 0.5f;

    private BackgroundColorSet[] backgroundColors = [];
    private float colorChangePercentage;
    private bool isChangingColor;
    private Tween? _drift;
    private Board? _subscribedBoard;

    public float ColorChangePercentage => colorChangePercentage;
    public bool IsChangingColor => isChangingColor;
    public IReadOnlyList<BackgroundColorSet> BackgroundColors => backgroundColors;

    protected override void OnCreate()
    {
        StyleManager.OnStyleChanged += ChangeStyle;
        if (StyleManager.SelectedStyle is { } style) ChangeStyle(style);
    }

    // The board is handed over after the component is added, so its clears are followed from the first frame.
    protected override void OnStart()
    {
        if (board is null) return;
        _subscribedBoard = board;
        board.OnLineCleared += OnLineCleared;
    }

    protected override void OnDestroy()
    {
        StyleManager.OnStyleChanged -= ChangeStyle;
        if (_subscribedBoard is not null) _subscribedBoard.OnLineCleared -= OnLineCleared;
    }

    /// <summary>Shows the style's first colour set and drifts through its sets from there.</summary>
    public void ChangeStyle(Style style)
    {
        // A drift still running would finish on the previous style's colours.
        _drift?.Kill();
        _drift = null;
        isChangingColor = false;
        colorChangePercentage = 0f;
        backgroundColors = style.Data.BackgroundColors;
        if (backgroundColors.Length < 2) return;
        SetColors(backgroundColors[0], backgroundColors[1], 0f);
    }

    public void OnLineCleared(int amount)
    {
        if (isChangingColor || backgroundColors.Length < 2) return;
        isChangingColor = true;
        StartCoroutine(Drift());
    }

    private IEnumerator Drift()
    {
        yield return null;
        var old = colorChangePercentage;
        var from = backgroundColors[0];
        var to = backgroundColors[1];
        if (colorChangePercentage >= 1f)
        {
            RotateColorSets();
            colorChangePercentage = colorChangeRate;
            from = backgroundColors[0];
            to = backgroundColors[1];
            old = 0f;
        }
        else
        {
            colorChangePercentage = MathF.Min(1f, colorChangePercentage + colorChangeRate);
        }

        _drift = Tween.To(() => old, value => old = value, colorChangePercentage, colorTweenDuration)
            .OnUpdate(() => SetColors(from, to, old))
            .OnComplete(() =>
            {
                SetColors(from, to, old);
                isChangingColor = false;
                _drift = null;
            })
            .SetTarget(this);
    }

    /// <summary>Every set moves down one place; the first becomes the last.</summary>
    private void RotateColorSets()
    {
        var first = backgroundColors[0];
        Array.Copy(backgroundColors, 1, backgroundColors, 0, backgroundColors.Length - 1);
        backgroundColors[^1] = first;
    }

    public static void SetColors(BackgroundColorSet from, BackgroundColorSet to, float t)
    {
        Shader.SetGlobalColor(ColorBottom, Color.Lerp(from.bottomColor, to.bottomColor, t));
        Shader.SetGlobalColor(ColorCenter, Color.Lerp(from.middleColor, to.middleColor, t));
        Shader.SetGlobalColor(ColorTop, Color.Lerp(from.topColor, to.topColor, t));
    }
}
