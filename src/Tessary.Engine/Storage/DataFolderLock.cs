namespace Tessary.Engine;

/// <summary>
/// One running game per data folder: two games saving into one folder would overwrite each other's record
/// (the better high score lost). Taking the lock also makes sure the folder can hold saves at all, and, as no
/// other game can be writing then, clears the temporary files that interrupted writes left behind.
/// The lock is the operating system's lock on <see cref="FileName"/>, so it goes with the process however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder for this process (creating it where missing). Null, with the reason for the player in
    /// <paramref name="refusal"/>, when it is a file, cannot be written, or another game holds it
    /// (<paramref name="inUse"/>).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, Logger logger, out string refusal, out bool inUse)
    {
        refusal = "";
        inUse = false;
        if (File.Exists(folder))
        {
            refusal = $"The data folder '{folder}' is a file, not a folder.";
            return null;
        }
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // Exclusive: on Linux this is an advisory lock that a second game's open fails on.
            stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        // A folder that refuses the new file (read-only, or no place for files at all).
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException)
        {
            refusal = $"The data folder '{folder}' cannot be written: {e.Message}";
            return null;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            refusal = $"Another Tessary is already running on the data folder '{folder}'; close it first, or give this one its own --data-dir.";
            return null;
        }
        catch (IOException e)
        {
            refusal = $"The data folder '{folder}' cannot be used: {e.Message}";
            return null;
        }
        if (!CanWriteIn(folder, out var reason))
        {
            stream.Dispose();
            refusal = $"The data folder '{folder}' cannot be written: {reason}";
            return null;
        }
        var removed = AtomicFile.RemoveLeftovers(folder);
        if (removed > 0) logger.Info($"Removed {removed} temporary file(s) that interrupted saves left in '{folder}'.");
        return new DataFolderLock(stream);
    }

    // A folder may let an existing file be opened for writing and still refuse new files, which every save makes.
    private static bool CanWriteIn(string folder, out string reason)
    {
        reason = "";
        try
        {
            AtomicFile.BeginReplace(Path.Combine(folder, FileName)).Discard();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    // What .NET reports for a lock held elsewhere: the lock call's "would block" on Linux, a sharing violation on Windows.
    private static bool IsSharingViolation(IOException e) => e.HResult is 11 || (e.HResult & 0xFFFF) == 32;

    public void Dispose() => _stream.Dispose();
}
