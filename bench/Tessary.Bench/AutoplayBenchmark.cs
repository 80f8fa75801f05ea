using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tessary.Engine;

namespace Tessary.Bench;

/// <summary>
/// Whole bot games through the play scene, one game an operation, each started from the previous game's
/// popup; the cleanup prints the moves per second over every game measured.
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmark
{
    private HeadlessHost _host = null!;
    private AutoplayBot _bot = null!;
    private readonly Stopwatch _playing = new();
    private long _moves;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(screenSize: new Vector2Int(540, 960));
        _host.Runtime.Logger.Output = null;
        GameScenes.Register(_host.Runtime);
        GameRandom.Seed(1);
        _bot = new AutoplayBot(_host, new Random(1));
    }

    [Benchmark]
    public int Game()
    {
        _playing.Start();
        var game = _bot.PlayGame(startNext: true)!;
        _playing.Stop();
        _moves += game.Moves;
        return game.Moves;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_host.Runtime.Logger.ErrorCount > 0 || _bot.Breaches.Count > 0)
            throw new InvalidOperationException("The bot's games logged errors or broke the board's rules; the figure would mean nothing.");
        Console.WriteLine($"// Autoplay: {_moves} moves in {_playing.Elapsed.TotalSeconds:F1} s, {_moves / _playing.Elapsed.TotalSeconds:F0} moves per second");
        _host.Dispose();
    }
}
