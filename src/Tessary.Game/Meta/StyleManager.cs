using Tessary.Engine;

namespace Styles;

/// <summary>
/// Holds the available styles (sorted by index) and the selected one of the run; the board, the tray and the
/// background follow <see cref="OnStyleChanged"/>.
/// </summary>
public static class StyleManager
{
    public const string StylesFolder = "Styles";
    public const string NEW_STYLE_COUNT_KEY = "StyleManager-newStyleCount";

    private sealed class RunState
    {
        public List<Style>? availableStyles;
        public Style? selectedStyle;
        public Action<Style>? styleChanged;
        public Func<IEnumerable<StyleData>> styleSource = LoadFromResources;
    }

    private static readonly Tessary.RunLocal<RunState> States = new();

    private static RunState State => States.Value ??= new();

    public static event Action<Style>? OnStyleChanged
    {
        add => State.styleChanged += value;
        remove => State.styleChanged -= value;
    }

    /// <summary>Reads every style data item; by default the items of the "Styles" resource folder.</summary>
    public static Func<IEnumerable<StyleData>> StyleSource
    {
        get => State.styleSource;
        set => State.styleSource = value;
    }

    public static List<Style> AvailableStyles
    {
        get
        {
            var state = State;
            if (state.availableStyles is null) LoadStyles();
            return state.availableStyles!;
        }
    }

    public static Style? SelectedStyle
    {
        get
        {
            var state = State;
            if (state.selectedStyle is null && Tessary.PlayerDataManager.SelectedStyleId is { Length: > 0 } storedId)
                SelectStyle(GetStyleFromId(storedId));
            var styles = AvailableStyles;
            if (state.selectedStyle is null && styles.Count > 0) state.selectedStyle = styles[0];
            return state.selectedStyle;
        }
    }

    /// <summary>(Re)builds the style list; the selection is left alone, callers re-select.</summary>
    public static void LoadStyles()
    {
        var loaded = new List<StyleData>();
        foreach (var data in StyleSource())
        {
            if (data.Problem() is { } problem)
            {
                Log.Error($"Style \"{data.id}\" skipped: {problem}.");
                continue;
            }
            loaded.Add(data);
        }
        // Stable: equal indices keep their load order.
        var sorted = loaded.OrderBy(static d => d.index).Select(static d => new Style(d)).ToList();
        var state = State;
        var previous = state.availableStyles;
        state.availableStyles = sorted;
        // Weakly held conditions would otherwise keep listening until they are collected.
        if (previous is not null)
            foreach (var style in previous) style.unlockCondition?.StopListening();
        Resources.UnloadUnusedAssets();
    }

    private static IEnumerable<StyleData> LoadFromResources() => Resources.LoadAll<StyleData>(StylesFolder);

    /// <summary>Styles unlocked since the selection popup was last opened; the menu marks its style button while above 0.</summary>
    public static int NewStyleCount
    {
        get => ObscuredPreferences.GetInt(NEW_STYLE_COUNT_KEY);
        set => ObscuredPreferences.SetInt(NEW_STYLE_COUNT_KEY, value);
    }

    public static void ResetNewStyleCounter() => NewStyleCount = 0;

    /// <summary>Development command: every style is locked again from the next rebuild of the list.</summary>
    public static void ClearStyleProgress() => Tessary.PlayerDataManager.ClearUnlockedStyles();

    public static void SelectStyle(Style? style)
    {
        var state = State;
        state.selectedStyle = style;
        var styles = AvailableStyles;
        if (state.selectedStyle is null && styles.Count > 0) state.selectedStyle = styles[0];
        if (state.selectedStyle is not null) state.styleChanged?.Invoke(state.selectedStyle);
    }

    public static void SelectStyle(string id) => SelectStyle(GetStyleFromId(id));

    public static Style? GetStyleFromId(string id)
    {
        foreach (var style in AvailableStyles)
            if (style.Data is not null && style.Data.id == id) return style;
        return null;
    }
}
