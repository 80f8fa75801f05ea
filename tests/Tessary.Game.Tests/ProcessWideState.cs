namespace Tessary.Game.Tests;

/// <summary>
/// Tests that read or reset the process-wide hub and style registry. The collection runs alone, after the
/// parallel ones, so no other test's publications or style listeners reach them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";

    /// <summary>Forgets the loaded player record, the energy and the accelerated start, so the next read starts afresh.</summary>
    public static void ResetPlayer()
    {
        PlayerDataManager.ResetForTests();
        HardCurrencyManager.ResetForTests();
        AcceleratorManager.ResetForTests();
    }
}
