namespace Tessary.Engine;

/// <summary>The window as game code sees it.</summary>
public static class Screen
{
    public static int Width => Runtime.Require().ScreenSize.x;
    public static int Height => Runtime.Require().ScreenSize.y;
    public static Rect SafeArea => Runtime.Require().SafeArea;
}
