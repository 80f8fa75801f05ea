using System.Runtime.InteropServices;
using System.Text;

namespace Tessary.Engine.Raylib;

/// <summary>
/// GL functions that Raylib does not wrap, from the library the window's context comes from: on Linux the GLX
/// library the window system opened (its lookup answers for core functions too), else the system's GL library.
/// </summary>
internal static unsafe class GlEntryPoint
{
    private static readonly string[] LinuxLibraries = ["libGLX.so.0", "libGL.so.1"];

    /// <summary>The function's address, or zero where it cannot be found.</summary>
    public static IntPtr Find(string name)
    {
        if (OperatingSystem.IsLinux())
        {
            var terminated = Encoding.ASCII.GetBytes(name + "\0");
            foreach (var library in LinuxLibraries)
            {
                if (!NativeLibrary.TryLoad(library, out var glx) || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup)) continue;
                fixed (byte* text = terminated)
                {
                    var address = ((delegate* unmanaged<byte*, IntPtr>)lookup)(text);
                    if (address != IntPtr.Zero) return address;
                }
            }
            return IntPtr.Zero;
        }
        var system = OperatingSystem.IsWindows() ? "opengl32.dll" : "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        return NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, name, out var found) ? found : IntPtr.Zero;
    }
}
