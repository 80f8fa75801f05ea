using Tessary.Engine;

namespace Styles;

/// <summary>
/// Holds the available styles (sorted by index) and the selected one for the whole process; the board, the
/// tray and the background follow <see cref="OnStyleChanged"/>.
/// </summary>
public static class StyleManager
{
    public const string StylesFolder = "Styles";
    public const string NEW_STYLE_COUNT_KEY = "StyleManager-newStyleCount";

    private static readonly object Gate = new();
    private static List<Style>? _availableStyles;
    private static Style? _selectedStyle;

    public static event Action<Style>? OnStyleChanged;

    /// <summary>Reads every style data item; by default the items of the "Styles" resource folder.</summary>
    public static Func<IEnumerable<StyleData>> StyleSource { get; set; } = LoadFromResources;

    public static List<Style> AvailableStyles
    {
        get
        {
            lock (Gate)
            {
                if (_availableStyles is null) LoadStyles();
                return _availableStyles!;
            }
        }
    }

    public static Style? SelectedStyle
    {
        get
        {
            if (_selectedStyle is null && Tessary.PlayerDataManager.SelectedStyleId is { Length: > 0 } storedId)
                SelectStyle(GetStyleFromId(storedId));
            var styles = AvailableStyles;
            if (_selectedStyle is null && styles.Count > 0) _selectedStyle = styles[0];
            return _selectedStyle;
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
        List<Style>? previous;
        lock (Gate)
        {
            previous = _availableStyles;
            _availableStyles = sorted;
        }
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
        _selectedStyle = style;
        var styles = AvailableStyles;
        if (_selectedStyle is null && styles.Count > 0) _selectedStyle = styles[0];
        if (_selectedStyle is not null) OnStyleChanged?.Invoke(_selectedStyle);
    }

    public static void SelectStyle(string id) => SelectStyle(GetStyleFromId(id));

    public static Style? GetStyleFromId(string id)
    {
        foreach (var style in AvailableStyles)
            if (style.Data is not null && style.Data.id == id) return style;
        return null;
    }

    /// <summary>Forgets the styles, the selection and every listener; tests start from a clean process state.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _availableStyles = null;
            _selectedStyle = null;
            OnStyleChanged = null;
            StyleSource = LoadFromResources;
        }
        StyleUnlockCondition.ResetForTests();
    }
}
