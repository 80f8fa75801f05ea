using System.Runtime.InteropServices;

namespace Tessary.Engine.Raylib;

/// <summary>
/// During start-up, large native blocks (font atlases, their images) get mappings of their own, so they go
/// back to the system when freed; left alone, the C library raises that limit after the first large block
/// is freed, and the later ones stay in its heap for good. Once the frames run, large blocks stay in the
/// heap, where the driver's per-frame buffers are reused rather than mapped and unmapped every frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int StartUpMappingFromBytes = 128 * 1024;
    // The most the C library itself would raise the limit to on a 64-bit system.
    private const int RunningMappingFromBytes = 32 * 1024 * 1024;

    public static void ReturnLargeBlocks() => SetThresholds(StartUpMappingFromBytes);

    public static void KeepLargeBlocks() => SetThresholds(RunningMappingFromBytes);

    /// <summary>Trimming follows the mapping limit, as the library's own raising does, so the heap's top is not handed back and faulted in again each frame.</summary>
    private static void SetThresholds(int mappingFromBytes)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, mappingFromBytes);
            _ = mallopt(TrimThreshold, 2 * mappingFromBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
