using Tessary.Engine;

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
    /// Writes to a temporary file beside the target and puts it in place when closed, so a crash leaves the old
    /// table or the new one, never a torn mix.
    /// </summary>
    private sealed class ReplacingFileWriter : StreamWriter
    {
        private readonly AtomicFile.Replacement _replacement;
        private bool _closed;

        private ReplacingFileWriter(AtomicFile.Replacement replacement)
            : base(replacement.Stream, AtomicFile.Utf8NoBom, bufferSize: -1, leaveOpen: true) => _replacement = replacement;

        public static ReplacingFileWriter Open(string target) => new(AtomicFile.BeginReplace(target));

        public void Abandon()
        {
            if (_closed) return;
            _closed = true;
            try { base.Dispose(true); }
            finally { _replacement.Discard(); }
        }

        protected override void Dispose(bool disposing)
        {
            // The writer leaves the stream to the replacement, so its own dispose can run again: once is enough.
            if (_closed) return;
            if (!disposing)
            {
                base.Dispose(disposing);
                return;
            }
            _closed = true;
            try
            {
                Flush();
            }
            catch
            {
                base.Dispose(true);
                _replacement.Discard();
                throw;
            }
            base.Dispose(true);
            _replacement.Commit();
        }
    }
}
