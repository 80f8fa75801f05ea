namespace Tessary;

/// <summary>The one place the menus reach the online side through; each run (and each test) may put its own in.</summary>
public static class OnlineHooks
{
    private static readonly RunLocal<IOnlineSide> _side = new();

    public static IOnlineSide Current
    {
        get => _side.Value ?? LiveOnlineSide.Instance;
        set => _side.Value = value;
    }
}
