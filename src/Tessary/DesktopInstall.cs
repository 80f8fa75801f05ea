using System.Diagnostics;
using System.Text;
using Tessary.Engine;
using Tessary.Engine.Raylib;


/// <summary>
/// Puts this build of the game in the desktop's application menu (a desktop entry and the icon in the
/// user's data folder, XDG_DATA_HOME or ~/.local/share) and makes it the handler of tessary:// links;
/// takes it out again. Linux desktops only.
/// </summary>
internal static class DesktopInstall
{
    public const string EntryName = "tessary.desktop";
    public const string LinkType = "x-scheme-handler/tessary";
    private const string IconName = "tessary.png";
    private const int IconSize = 256;
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    private static string DataHome =>
        Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } home && Path.IsPathRooted(home)
            ? home
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");

    private static string EntryPath => Path.Combine(DataHome, "applications", EntryName);
    private static string IconPath => Path.Combine(DataHome, "icons", "hicolor", $"{IconSize}x{IconSize}", "apps", IconName);

    public static int Install(TextWriter output, TextWriter error)
    {
        if (!OperatingSystem.IsLinux())
        {
            error.WriteLine("--install is for Linux desktops; on Windows and macOS start the published Tessary from its folder (see README).");
            return 2;
        }
        var executable = Executable();
        var template = Path.Combine(AppContext.BaseDirectory, "Desktop", EntryName);
        if (executable is null || !File.Exists(template))
        {
            error.WriteLine($"This build has no launcher or desktop entry beside it ({AppContext.BaseDirectory}); install from a built or published folder.");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(IconPath)!);
            if (!WindowIcon.Export(IconPath, IconSize)) error.WriteLine($"The icon could not be written to {IconPath}; the menu shows a plain one.");
            Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
            AtomicFile.WriteAllText(EntryPath, Entry(File.ReadAllText(template), executable, IconPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The desktop entry could not be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Installed {EntryPath}, starting {executable}");
        output.WriteLine($"Icon {IconPath}");
        RunTool("update-desktop-database", error, Path.GetDirectoryName(EntryPath)!);
        output.WriteLine(RunTool("xdg-mime", error, "default", EntryName, LinkType)
            ? "tessary:// links now open the game."
            : "xdg-mime is not installed here: tessary:// links are registered by the desktop entry alone, which some desktops do not read.");
        return 0;
    }

    public static int Uninstall(TextWriter output)
    {
        foreach (var path in new[] { EntryPath, IconPath })
        {
            if (!File.Exists(path)) continue;
            File.Delete(path);
            output.WriteLine($"Removed {path}");
        }
        RunTool("update-desktop-database", TextWriter.Null, Path.GetDirectoryName(EntryPath)!);
        return 0;
    }

    /// <summary>The template with this build's launcher and icon written in, as absolute paths.</summary>
    internal static string Entry(string template, string executable, string icon)
    {
        var entry = new StringBuilder();
        foreach (var line in template.Split('\n'))
        {
            var text = line.TrimEnd('\r');
            if (text.StartsWith("Exec=", StringComparison.Ordinal)) text = $"Exec={QuoteForExec(executable)} --open-url %u";
            else if (text.StartsWith("Icon=", StringComparison.Ordinal)) text = "Icon=" + icon;
            else if (text.StartsWith("TryExec=", StringComparison.Ordinal)) continue;
            entry.Append(text).Append('\n');
            if (text.StartsWith("Exec=", StringComparison.Ordinal)) entry.Append("TryExec=").Append(EscapeValue(executable)).Append('\n');
        }
        return entry.ToString().TrimEnd('\n') + "\n";
    }

    /// <summary>
    /// A path as one argument of an Exec line: in double quotes, with the characters the desktop entry rules
    /// reserve inside quotes escaped, and a percent sign doubled so it is never taken for a field code.
    /// </summary>
    internal static string QuoteForExec(string path)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in path)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            if (c == '%') quoted.Append('%');
            quoted.Append(c);
        }
        return EscapeValue(quoted.Append('"').ToString());
    }

    /// <summary>A string value of a desktop entry: backslashes doubled, line breaks written out.</summary>
    private static string EscapeValue(string value) => value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    /// <summary>The launcher of this build: the running program, or the one beside the game's library when started through dotnet.</summary>
    private static string? Executable()
    {
        if (Environment.ProcessPath is { } process && Path.GetFileNameWithoutExtension(process) == "Tessary") return process;
        var beside = Path.Combine(AppContext.BaseDirectory, "Tessary");
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>Runs a desktop tool by name with these arguments (never through a shell); false when it is missing or failed.</summary>
    private static bool RunTool(string tool, TextWriter error, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return false;
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill();
                error.WriteLine($"{tool} did not finish within {ToolTimeout.TotalSeconds:0} seconds.");
                return false;
            }
            if (process.ExitCode == 0) return true;
            error.WriteLine($"{tool} failed: {process.StandardError.ReadToEnd().Trim()}");
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
