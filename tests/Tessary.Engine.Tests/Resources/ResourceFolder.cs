/*
 * Writes a small tree of resource files into a temporary folder with a unique name, so tests can
 * run side by side, and deletes it on Dispose.
 */
namespace Tessary.Engine.Tests.ResourcesTests;

/// <summary>A resources folder of its own: three good styles (one in a subfolder), one broken, one CSV table.</summary>
public sealed class ResourceFolder : IDisposable
{
    public ResourceFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tessary-resources-" + Guid.NewGuid().ToString("N"));
        Write("Styles/Default.json", """{ "styleName": "Default", "cellCount": 8 }""");
        // The trailing comma is deliberate input: this style counts as good, so the loader has to
        // accept it.
        Write("Styles/Candy.json", """{ "styleName": "Candy", "cellCount": 10, }""");
        Write("Styles/Seasonal/Winter.json", """{ "styleName": "Winter" }""");
        Write("Styles/Broken.json", """{ "styleName": "Bro""");
        Write("CsvFiles/Table.csv", "ID,English\nhello,Hello\n");
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders and overwrites an existing file, which lets a test change a
    /// resource after it was loaded.
    /// </summary>
    public void Write(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
