using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Shown when no offered piece fits anywhere: a rounded panel saying so, with a button that starts a new
/// game. Stands in for the game-over sequence until the game manager takes the end of a game over.
/// </summary>
public sealed class NoMovesPanel : Component
{
    public const string PlayAgainName = "Play Again Button";

    private static readonly Color PanelColor = new(0.18f, 0.14f, 0.32f, 0.92f);
    private static readonly Color ButtonColor = new(0.99f, 0.56f, 0.25f);

    public static NoMovesPanel Build(RectTransform canvas)
    {
        var panel = RectTransform.Create("No Moves Panel", canvas);
        panel.SizeDelta = new Vector2(860f, 520f);
        var face = panel.GameObject.AddComponent<Image>();
        face.Color = PanelColor;
        face.CornerRadius = 60f;
        face.OutlineColor = Color.white.WithAlpha(0.6f);
        face.OutlineWidth = 6f;

        var title = RectTransform.Create("Title", panel);
        title.AnchoredPosition = new Vector2(0f, 120f);
        title.SizeDelta = new Vector2(800f, 140f);
        var titleText = title.GameObject.AddComponent<Text>();
        titleText.Value = "No more moves";
        titleText.FontSize = 96f;
        titleText.Bold = true;
        titleText.RaycastTarget = false;

        var play = RectTransform.Create(PlayAgainName, panel);
        play.AnchoredPosition = new Vector2(0f, -110f);
        play.SizeDelta = new Vector2(520f, 160f);
        var buttonFace = play.GameObject.AddComponent<Image>();
        buttonFace.Color = ButtonColor;
        buttonFace.CornerRadius = 80f;
        var button = play.GameObject.AddComponent<Button>();
        button.Look = PressedLook.ColorTint | PressedLook.Scale;
        button.OnClick.AddListener(static () => SceneManager.LoadScene(GameScenes.GameplayIso));

        var label = RectTransform.Create("Label", play);
        label.Stretch();
        var labelText = label.GameObject.AddComponent<Text>();
        labelText.Value = "Play again";
        labelText.FontSize = 80f;
        labelText.Bold = true;
        labelText.RaycastTarget = false;

        var component = panel.GameObject.AddComponent<NoMovesPanel>();
        panel.GameObject.SetActive(false);
        return component;
    }

    public void Show() => GameObject.SetActive(true);
}
