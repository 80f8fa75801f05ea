/*
 * Exercises DataFolderLock.TryTake on real folders: who gets the lock, what a refusal reports, and
 * which leftover files taking it clears. xUnit builds a new instance per test case, so each case
 * has its own temporary folder, which Dispose deletes. The logger's event fills _lines, which the
 * clean-up test compares with the expected message.
 */
namespace Tessary.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessary-lock-").FullName;
    private readonly Logger _logger = new() { Output = null };
    private readonly List<string> _lines = new();

    public DataFolderLockTests() => _logger.MessageReceived += (text, _, _) => _lines.Add(text);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_game_on_the_folder_is_refused_until_the_first_lets_go()
    {
        // This subfolder does not exist yet, so TryTake also has to cope with a missing folder.
        var data = Path.Combine(_folder, "data");
        using (var first = DataFolderLock.TryTake(data, _logger, out _, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(data, _logger, out var refusal, out var inUse));
            Assert.True(inUse);
            Assert.Equal($"Another Tessary is already running on the data folder '{data}'; close it first, or give this one its own --data-dir.", refusal);
        }

        // The using block has disposed the first lock by now; without that release this call would
        // return null as well.
        using var again = DataFolderLock.TryTake(data, _logger, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("file", "is a file, not a folder.")]
    [InlineData("unwritable", "cannot be written")]
    public void A_folder_that_cannot_hold_saves_is_refused_with_the_reason(string kind, string reason)
    {
        string folder;
        // The assignment inside the argument sets folder before the file is written, so the path
        // handed to TryTake names an existing file.
        if (kind == "file") File.WriteAllText(folder = Path.Combine(_folder, "a-file"), "");
        // The kernel's process folder: nothing may create files there, even root.
        else folder = "/proc/self";

        Assert.Null(DataFolderLock.TryTake(folder, _logger, out var refusal, out var inUse));
        Assert.False(inUse);
        Assert.Contains(reason, refusal);
        Assert.StartsWith($"The data folder '{folder}' ", refusal);
    }

    [Fact]
    public void Taking_the_folder_removes_the_temporaries_of_interrupted_saves_and_nothing_else()
    {
        var store = Directory.CreateDirectory(Path.Combine(_folder, "secure-prefs")).FullName;
        string[] leftovers =
        [
            Path.Combine(store, ".entry-6b6579.json.0123456789abcdef0123456789abcdef.tmp"),
            Path.Combine(_folder, ".prefs.json.fedcba9876543210fedcba9876543210.tmp"),
        ];
        // Near misses: finished files, a .tmp name without the leading dot, and a dotted .tmp name
        // whose middle part is not 32 hex digits.
        string[] kept =
        [
            Path.Combine(store, "entry-6b6579.json"),
            Path.Combine(_folder, "prefs.json"),
            Path.Combine(_folder, "notes.tmp"),
            Path.Combine(_folder, ".mine.not-an-id.tmp"),
        ];
        foreach (var file in leftovers.Concat(kept)) File.WriteAllText(file, "x");

        using var taken = DataFolderLock.TryTake(_folder, _logger, out _, out _);

        Assert.All(leftovers, file => Assert.False(File.Exists(file), file));
        Assert.All(kept, file => Assert.True(File.Exists(file), file));
        Assert.Equal([$"Removed 2 temporary file(s) that interrupted saves left in '{_folder}'."], _lines);
    }
}
