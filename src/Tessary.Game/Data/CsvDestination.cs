using System.Text;

namespace CsvFiles;

/// <summary>Where a writer writes.</summary>
public sealed class CsvDestination
{
    /// <summary>
    /// A table file: the path made absolute, ".csv" appended unless that is its extension to the letter, its
    /// folder created. The file is replaced whole when the writer closes.
    /// </summary>
    public CsvDestination(string path) => _writer = ReplacingFileWriter.Open(TablePath(path));

    private readonly ReplacingFileWriter _writer;

    public StreamWriter StreamWriter => _writer;

    public static implicit operator CsvDestination(string path) => new(path);

    /// <summary>Closes the destination without keeping what was written: an existing file stays as it was.</summary>
    internal void Abandon() => _writer.Abandon();

    private static string TablePath(string path)
    {
        var fullPath = Path.GetFullPath(path);
        return Path.GetExtension(fullPath) == ".csv" ? fullPath : fullPath + ".csv";
    }

    /// <summary>
    /// Writes to a temporary file beside the target and renames it over the target when closed, after a flush
    /// to disk, so a crash leaves the old table or the new one, never a torn mix.
    /// </summary>
    private sealed class ReplacingFileWriter : StreamWriter
    {
        private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

        private readonly string _target;
        private readonly string _temporary;
        private bool _closed;

        private ReplacingFileWriter(FileStream stream, string target, string temporary) : base(stream, Utf8NoBom)
        {
            _target = target;
            _temporary = temporary;
        }

        public static ReplacingFileWriter Open(string target)
        {
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            // Same folder, so the rename stays on one file system and is atomic.
            var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
            return new ReplacingFileWriter(new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None), target, temporary);
        }

        public void Abandon()
        {
            if (_closed) return;
            _closed = true;
            try { base.Dispose(true); }
            finally { TryDelete(_temporary); }
        }

        protected override void Dispose(bool disposing)
        {
            if (!disposing || _closed)
            {
                base.Dispose(disposing);
                return;
            }
            _closed = true;
            try
            {
                Flush();
                ((FileStream)BaseStream).Flush(flushToDisk: true);
                base.Dispose(true);
                File.Move(_temporary, _target, overwrite: true);
            }
            catch
            {
                base.Dispose(true);
                TryDelete(_temporary);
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
}
