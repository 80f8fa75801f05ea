using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessary.Engine.Raylib;

/// <summary>
/// When the X server drops the game's connection (a window manager's kill destroys the window and closes
/// it, or the server goes away), Xlib ends the process from inside its next call, after one last handler.
/// That handler is ours: the game gets its quit notification there and saves as a closed window would.
/// Nothing can keep the process alive past it. Does nothing where there is no X library (Wayland alone).
/// </summary>
internal static unsafe partial class DisplayConnectionLoss
{
    private static Action? _lastWords;

    /// <summary><paramref name="lastWords"/> runs once if the display connection is lost; the process then ends.</summary>
    public static void OnLoss(Action lastWords)
    {
        if (!OperatingSystem.IsLinux()) return;
        _lastWords = lastWords;
        try { XSetIOErrorHandler(&Lost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(IntPtr display)
    {
        var lastWords = Interlocked.Exchange(ref _lastWords, null);
        try { lastWords?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"Saving after the display connection was lost failed: {e.Message}"); }
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
