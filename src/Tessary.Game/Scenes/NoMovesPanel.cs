using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Shown when no offered piece fits anywhere: a rounded panel saying so; tapping it starts a new game.
/// Stands in for the game-over sequence until the game manager takes the end of a game over.
/// </summary>
public sealed class NoMovesPanel : Component
{
    private static readonly Color PanelColor = new(0.18f, 0.14f, 0.32f, 0.92f);

    public static NoMovesPanel Build(RectTransform canvas)
    {
        var panel = RectTransform.Create("No Moves Panel", canvas);
        panel.SizeDelta = new Vector2(860f, 420f);
        var face = panel.GameObject.AddComponent<Image>();
        face.Color = PanelColor;
        face.CornerRadius = 60f;
        face.OutlineColor = Color.white.WithAlpha(0.6f);
        face.OutlineWidth = 6f;
        var button = panel.GameObject.AddComponent<Button>();
        button.Look = PressedLook.Scale;
        button.OnClick.AddListener(static () => SceneManager.LoadScene(GameScenes.GameplayIso));

        AddLine(panel, "No more moves", 70f, 96f, bold: true);
        AddLine(panel, "Tap to play again", -90f, 60f, bold: false);

        var component = panel.GameObject.AddComponent<NoMovesPanel>();
        panel.GameObject.SetActive(false);
        return component;
    }

    private static void AddLine(RectTransform panel, string words, float y, float fontSize, bool bold)
    {
        var line = RectTransform.Create(words, panel);
        line.AnchoredPosition = new Vector2(0f, y);
        line.SizeDelta = new Vector2(800f, fontSize * 1.4f);
        var text = line.GameObject.AddComponent<Text>();
        text.Value = words;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.RaycastTarget = false;
    }

    public void Show() => GameObject.SetActive(true);
}
