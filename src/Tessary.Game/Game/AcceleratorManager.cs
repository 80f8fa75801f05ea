using System.Runtime.CompilerServices;

namespace Tessary;

/// <summary>
/// The accelerated start: a player whose high score is above <see cref="MinHighscore"/> may begin a game with
/// <see cref="Power"/> points for every full 100 points of the high score, for one energy.
/// </summary>
public static class AcceleratorManager
{
    public const int Power = 60;
    public const int MinHighscore = 4000;

    // Chosen for the next game only; lives for the run and is never stored.
    private static readonly RunLocal<StrongBox<bool>> _useAccelerator = new();

    private static StrongBox<bool> Choice => _useAccelerator.Value ??= new();

    public static bool CanUseAccelerator => PlayerDataManager.HighScore > MinHighscore;

    public static bool UseAccelerator => Choice.Value;

    public static void SetUseAcceleratorFlag(bool flag) => Choice.Value = flag;

    public static int GetAcceleratedScore(int highScore) => highScore / 100 * Power;

    /// <summary>The head start was applied: the choice is spent and paid for.</summary>
    public static void AcceleratorUsed()
    {
        Choice.Value = false;
        HardCurrencyManager.Amount -= 1;
        PlayerDataManager.SetAcceleratorUsed();
    }
}
