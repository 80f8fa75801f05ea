namespace Tessary.Backend.Tests;

/// <summary>A clock the test moves by hand, so who reached a score first is certain.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}
