using System.Text;

namespace Tessary.Engine;

/// <summary>
/// Replaces files whole: the new content goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over the old file, so a crash leaves either the old or the new content, never a torn mix.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Utf8NoBom.GetBytes(contents));

    public static void WriteAllBytes(string path, byte[] contents) => Replace(path, stream => stream.Write(contents));

    /// <summary>Writes UTF-8 text through <paramref name="write"/> (which may dispose the writer); if it throws, the old file stays as it was.</summary>
    public static void Write(string path, Action<TextWriter> write) => Replace(path, stream =>
    {
        using var writer = new StreamWriter(stream, Utf8NoBom, bufferSize: -1, leaveOpen: true);
        write(writer);
    });

    /// <summary>
    /// Renames an unreadable file to "&lt;file&gt;.corrupt", or "&lt;file&gt;.corrupt.2" and up when an earlier copy is
    /// there, so no copy kept for a later look is lost; returns the new path. Throws as <see cref="File.Move(string, string)"/> does.
    /// </summary>
    public static string MoveAside(string path)
    {
        var aside = path + ".corrupt";
        for (var copy = 2; File.Exists(aside); copy++) aside = $"{path}.corrupt.{copy}";
        File.Move(path, aside);
        return aside;
    }

    private static void Replace(string path, Action<FileStream> write)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{path}' names no file.", nameof(path));
        Directory.CreateDirectory(folder);
        // Same folder, so the rename never crosses file systems and stays atomic.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
