/*
 * Checks that AtomicFile replaces files whole, moves bad ones aside under unused names and leaves
 * the old content in place when a write fails. Each test works in a temporary folder of its own,
 * and two of them list the directory to show that no helper file stays behind.
 */
namespace Tessary.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessary-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        // The folder nested doesn't exist yet, so the write has to create it.
        var path = Path.Combine(_folder, "nested", "Log.txt");
        AtomicFile.WriteAllText(path, new string('x', 10_000));
        // Much shorter than the first text, so any remainder of the 10,000 characters would show.
        AtomicFile.WriteAllText(path, "short");

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(["Log.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Moving_aside_keeps_every_earlier_copy()
    {
        var path = Path.Combine(_folder, "prefs.json");
        var asides = new List<string>();
        foreach (var content in new[] { "first", "second", "third" })
        {
            File.WriteAllText(path, content);
            // Each round writes the same path again, and the move must find a free name: first
            // .corrupt, then .corrupt.2 and .corrupt.3.
            asides.Add(Path.GetFileName(AtomicFile.MoveAside(path)));
        }

        Assert.Equal(["prefs.json.corrupt", "prefs.json.corrupt.2", "prefs.json.corrupt.3"], asides);
        Assert.Equal(["first", "second", "third"], asides.Select(name => File.ReadAllText(Path.Combine(_folder, name))));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_streamed_write_may_dispose_its_writer()
    {
        var path = Path.Combine(_folder, "table.csv");
        AtomicFile.Write(path, writer =>
        {
            // The callback closes the writer itself, so Write must cope with a writer that is
            // already disposed when the callback returns.
            using (writer) writer.Write("a;b\n1;2");
        });

        Assert.Equal("a;b\n1;2", File.ReadAllText(path));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_content_whole()
    {
        var path = Path.Combine(_folder, "prefs.json");
        AtomicFile.WriteAllText(path, "old content");

        // Enough text that part of it reaches the temporary file before the failure.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, writer =>
        {
            writer.Write(new string('n', 200_000));
            // Pushes buffered text out before the exception, so the failure comes after real
            // output and not before it.
            writer.Flush();
            throw new IOException("disk full");
        }));

        Assert.Equal("old content", File.ReadAllText(path));
        // The half-written temporary file must be removed on failure too.
        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
