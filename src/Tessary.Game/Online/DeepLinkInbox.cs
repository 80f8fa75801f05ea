using System.Collections.Concurrent;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Links handed to the game through its data folder: a start with a link leaves it there as a small file
/// (then, as a second instance, exits), and the running game picks it up as soon as it appears.
/// </summary>
public sealed class DeepLinkInbox : IDisposable
{
    public const string FolderName = "links";
    private const string Extension = ".link";
    private const int MaxLinkBytes = 4096;

    private readonly string _folder;
    private readonly FileSystemWatcher? _watcher;
    private readonly ConcurrentQueue<string> _arrived = new();
    private volatile bool _scanNeeded = true;

    private DeepLinkInbox(string folder)
    {
        _folder = folder;
        try
        {
            StoredFile.EnsureFolder(folder);
            _watcher = new FileSystemWatcher(folder, "*" + Extension) { NotifyFilter = NotifyFilters.FileName };
            _watcher.Created += (_, _) => _scanNeeded = true;
            _watcher.Renamed += (_, _) => _scanNeeded = true;
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Links from other starts of the game are not received: {e.Message}");
        }
    }

    public static DeepLinkInbox Watch(string dataPath) => new(Path.Combine(dataPath, FolderName));

    /// <summary>Leaves <paramref name="link"/> for the game that uses <paramref name="dataPath"/>; false (logged) when it cannot be written.</summary>
    public static bool Post(string dataPath, string link)
    {
        var folder = Path.Combine(dataPath, FolderName);
        try
        {
            AtomicFile.WriteAllText(Path.Combine(folder, Guid.NewGuid().ToString("N") + Extension), link);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The link could not be handed to the game: {e.Message}");
            return false;
        }
    }

    /// <summary>The next link that arrived, oldest first; each file is read once and removed.</summary>
    public bool TryTake(out string link)
    {
        if (_scanNeeded)
        {
            _scanNeeded = false;
            Scan();
        }
        return _arrived.TryDequeue(out link!);
    }

    private void Scan()
    {
        string[] files;
        try
        {
            files = StoredFile.OldestFirst(_folder, "*" + Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            try
            {
                var length = StoredFile.Length(file);
                var text = length <= MaxLinkBytes ? StoredFile.ReadText(file)?.Trim() : null;
                StoredFile.Delete(file);
                if (length > MaxLinkBytes) Log.Warning($"A handed-over link of {length} bytes is too long; dropped.");
                else if (text is { Length: > 0 }) _arrived.Enqueue(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Already taken by another reader, or not ours to remove; the next change looks again.
                Log.Info($"Handed-over link not read yet: {e.Message}");
            }
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
