namespace Tessary.Engine;

/// <summary>
/// Reading back and removing what the game stored; writes go through <see cref="AtomicFile"/>. Failures
/// throw as the file system's own calls do, so each caller keeps its own fallback.
/// </summary>
public static class StoredFile
{
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The file's text, or null when there is no such file.</summary>
    public static string? ReadText(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    public static long Length(string path) => new FileInfo(path).Length;

    /// <summary>Creates <paramref name="folder"/> and its parents where missing.</summary>
    public static void EnsureFolder(string folder) => Directory.CreateDirectory(folder);

    public static void Delete(string path) => File.Delete(path);

    /// <summary>The files of <paramref name="folder"/> matching <paramref name="pattern"/>, oldest first.</summary>
    public static string[] OldestFirst(string folder, string pattern) =>
        [.. Directory.GetFiles(folder, pattern).OrderBy(File.GetCreationTimeUtc)];
}
