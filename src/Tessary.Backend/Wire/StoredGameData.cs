namespace Tessary.Backend.Wire;

/// <summary>
/// UserData is null when a correction created the row before any upload.
/// </summary>
public sealed class StoredGameData
{
    public string? UserData { get; init; }
    public long Highscore { get; init; }
    public int Overwrite { get; init; }
}
