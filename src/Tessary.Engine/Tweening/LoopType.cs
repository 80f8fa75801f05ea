namespace Tessary.Engine;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again (back and forth).</summary>
    Yoyo,
    /// <summary>Continue from where the last loop ended, adding the change again (a spinner turning for ever).</summary>
    Incremental,
}
