/*
 * Runs the built launcher with --install and then --uninstall, and checks the files each step
 * leaves in a temporary home. The Run helper points the XDG folders and HOME into that home,
 * starts the launcher and returns its exit code with its combined output, which becomes the
 * failure message. The order matters: the icon's path is read from the installed entry and checked
 * again once the uninstall has run.
 */
using System.Diagnostics;

namespace Tessary.Smoke.Tests;

/// <summary>The install command puts the built game in the application menu and registers its links, in a home of its own.</summary>
public class DesktopInstallSmokeTests
{
    [SkippableFact]
    public void Install_writes_a_menu_entry_that_starts_this_build_with_the_link_and_its_icon_and_uninstall_takes_them_out()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "desktop entries are a Linux desktop's");
        // The launcher is looked for beside the game's assembly, under a name with no extension,
        // as the desktop entry must start it directly and not through dotnet.
        var launcher = Path.Combine(Path.GetDirectoryName(DesktopRun.Executable)!, "Tessary");
        Skip.IfNot(File.Exists(launcher), $"the game's launcher was not built at {launcher}");
        var home = DesktopRun.TemporaryDataDir();
        try
        {
            var (code, output) = Run(launcher, home, "--install");
            Assert.True(code == 0, output);

            var entry = File.ReadAllLines(Path.Combine(home, "data", "applications", "tessary.desktop"));
            Assert.Contains($"Exec=\"{launcher}\" --open-url %u", entry);
            Assert.Contains("MimeType=x-scheme-handler/tessary;", entry);
            // Single also fails the test on a missing or repeated Icon line. The path is kept
            // because the entry that names it is gone after the uninstall.
            var icon = entry.Single(static line => line.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
            var png = PngImage.Load(icon);
            Assert.Equal((256, 256), (png.Width, png.Height));
            // The link's default handler is checked only where xdg-mime is on the PATH.
            if (DesktopRun.OnPath("xdg-mime"))
                Assert.Contains("x-scheme-handler/tessary=tessary.desktop", File.ReadAllText(Path.Combine(home, "config", "mimeapps.list")));

            (code, output) = Run(launcher, home, "--uninstall");
            Assert.True(code == 0, output);
            Assert.False(File.Exists(Path.Combine(home, "data", "applications", "tessary.desktop")));
            Assert.False(File.Exists(icon));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static (int code, string output) Run(string launcher, string home, string argument)
    {
        var start = new ProcessStartInfo(launcher) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(argument);
        // Everything the desktop tools touch stays in the test's own folder.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["HOME"] = home;
        using var process = Process.Start(start)!;
        // Both streams are drained while the launcher runs, since a full pipe would block it and
        // the wait would run out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(entireProcessTree: true);
        return (process.ExitCode, output.Result + errors.Result);
    }
}
