using System.Runtime.InteropServices;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Sends the process's standard error to /dev/null for a moment: probing for a sound card without one makes
/// the system's audio library print dozens of lines, where one line of our own says it all.
/// Does nothing outside Linux.
/// </summary>
internal sealed partial class QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;

    public QuietStandardError()
    {
        if (!OperatingSystem.IsLinux()) return;
        var devNull = Open("/dev/null", WriteOnly);
        if (devNull < 0) return;
        _saved = Dup(StandardError);
        if (_saved >= 0) Dup2(devNull, StandardError);
        Close(devNull);
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, StandardError);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
