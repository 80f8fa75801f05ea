using System.Text;

namespace Tessary.Engine;

/// <summary>
/// Replaces files whole: the new content goes to a temporary file in the same folder, is flushed to disk and
/// then renamed over the old file, so a crash leaves either the old or the new content, never a torn mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>UTF-8 without a byte-order mark: how every text file of the game is written.</summary>
    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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
        var aside = FreePath(path + ".corrupt");
        // A folder where a file belongs (or the other way round) goes aside the same way.
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// <paramref name="stem"/> + <paramref name="extension"/>, or with ".2", ".3" ... before the extension when
    /// that file exists, so a kept copy never replaces an earlier one.
    /// </summary>
    public static string FreePath(string stem, string extension = "")
    {
        var path = stem + extension;
        for (var copy = 2; Path.Exists(path); copy++) path = $"{stem}.{copy}{extension}";
        return path;
    }

    private static void Replace(string path, Action<FileStream> write)
    {
        var replacement = BeginReplace(path);
        try
        {
            write(replacement.Stream);
        }
        catch
        {
            replacement.Discard();
            throw;
        }
        replacement.Commit();
    }

    /// <summary>
    /// Deletes, in <paramref name="folder"/> and below, the temporary files of writes that never finished (the
    /// process died between writing and renaming); returns how many. Only while no write can be under way.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp", SearchOption.AllDirectories))
        {
            if (!IsTemporary(Path.GetFileName(file))) continue;
            TryDelete(file);
            if (!File.Exists(file)) removed++;
        }
        return removed;
    }

    /// <summary>".NAME.{32 hex digits}.tmp", as <see cref="BeginReplace"/> names them.</summary>
    private static bool IsTemporary(string name)
    {
        const int idLength = 32;
        const string suffix = ".tmp";
        if (!name.StartsWith('.') || !name.EndsWith(suffix, StringComparison.Ordinal) || name.Length < idLength + suffix.Length + 3) return false;
        var id = name.AsSpan(name.Length - suffix.Length - idLength, idLength);
        return name[name.Length - suffix.Length - idLength - 1] == '.' && !id.ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>Starts new content for <paramref name="path"/> in a temporary file beside it (its folder is created).</summary>
    public static Replacement BeginReplace(string path)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{path}' names no file.", nameof(path));
        Directory.CreateDirectory(folder);
        // Same folder, so the rename never crosses file systems and stays atomic.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        return new Replacement(new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None), temporary, target);
    }

    /// <summary>A file's new content on its way in: <see cref="Commit"/> puts it in place whole, <see cref="Discard"/> drops it.</summary>
    public sealed class Replacement
    {
        private readonly string _temporary;
        private readonly string _target;

        internal Replacement(FileStream stream, string temporary, string target)
        {
            Stream = stream;
            _temporary = temporary;
            _target = target;
        }

        public FileStream Stream { get; }

        /// <summary>Flushes to disk and renames over the target; on failure the old file stays and the temporary one goes.</summary>
        public void Commit()
        {
            try
            {
                using (Stream) Stream.Flush(flushToDisk: true);
                File.Move(_temporary, _target, overwrite: true);
            }
            catch
            {
                TryDelete(_temporary);
                throw;
            }
        }

        public void Discard()
        {
            Stream.Dispose();
            TryDelete(_temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
