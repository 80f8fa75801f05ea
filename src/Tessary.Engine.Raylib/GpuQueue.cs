namespace Tessary.Engine.Raylib;

/// <summary>
/// Hands what was drawn so far to the GL driver to start on, without waiting for it. A software driver
/// rasterises only once it is told to (or at the swap), so without this its threads idle while the frame's
/// CPU work runs. Where the GL function cannot be found, drawing simply starts at the swap.
/// </summary>
internal static unsafe class GpuQueue
{
    private static delegate* unmanaged<void> _glFlush;

    /// <summary>Finds the GL flush, once the window (and so the GL context) exists.</summary>
    public static void Resolve() => _glFlush = (delegate* unmanaged<void>)GlEntryPoint.Find("glFlush");

    public static void Submit()
    {
        if (_glFlush is not null) _glFlush();
    }
}
