/// <summary>Latencies of one kind of request, kept whole: a minute of load is a few hundred thousand numbers.</summary>
internal sealed class Timings
{
    private readonly List<double> _milliseconds = new();
    public int Errors;

    public void Add(double milliseconds) { lock (_milliseconds) _milliseconds.Add(milliseconds); }

    public (int Count, double P50, double P99) Summary()
    {
        lock (_milliseconds)
        {
            if (_milliseconds.Count == 0) return (0, 0, 0);
            var sorted = _milliseconds.Order().ToArray();
            return (sorted.Length, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
        }
    }

    public static double Percentile(double[] sorted, double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
}
