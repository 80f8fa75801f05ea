using System.Globalization;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Work time per drawn frame (update plus drawing, without the wait for the next frame), summarised on exit,
/// and the count of frames that showed nothing new and were not drawn again.
/// </summary>
/// <remarks>Sized for the run's frame budget, else for a minute of frames.</remarks>
internal sealed class FrameStats(int? expectedFrames = null)
{
    private readonly List<double> _workMilliseconds = new(Math.Max(expectedFrames ?? 60 * 60, 1));

    private int _unchanged;

    public void Add(double workMilliseconds) => _workMilliseconds.Add(workMilliseconds);

    public void AddUnchanged() => _unchanged++;

    /// <summary>"frames=N work_median_ms=… work_p99_ms=… work_max_ms=… unchanged=K", nearest-rank percentiles over the N drawn frames.</summary>
    public string Summary()
    {
        var sorted = _workMilliseconds.ToArray();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={sorted.Length} work_median_ms={Percentile(sorted, 50):0.00} work_p99_ms={Percentile(sorted, 99):0.00} work_max_ms={(sorted.Length == 0 ? 0 : sorted[^1]):0.00} unchanged={_unchanged}");
    }

    private static double Percentile(double[] sorted, double percent)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
