namespace Tessary.Engine;

/// <summary>Something running off the main thread whose outcome the main thread takes over once per frame.</summary>
internal interface IPolledOperation
{
    /// <summary>Takes over the outcome if there is one, or ends the operation when its real-time limit passed; true once done.</summary>
    bool Poll(double realSeconds);
}
