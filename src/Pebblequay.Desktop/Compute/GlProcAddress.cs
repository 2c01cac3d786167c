using System.Runtime.InteropServices;

namespace Pebblequay.Desktop.Compute;

/// <summary>
/// Finds OpenGL functions of the context raylib made current on this thread, through the platform's own loader
/// (GLX on Linux, WGL on Windows). Null where there is none to ask (macOS offers no compute shaders anyway).
/// </summary>
internal static unsafe class GlProcAddress
{
    public static Func<string, nint>? Loader(out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib))
            {
                why = "libGL could not be loaded";
                return null;
            }
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var get) && !NativeLibrary.TryGetExport(lib, "glXGetProcAddress", out get))
            {
                why = "libGL has no glXGetProcAddress";
                return null;
            }
            var glx = (delegate* unmanaged<byte*, nint>)get;
            return name => Ask(glx, name);
        }
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var lib) || !NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var get))
            {
                why = "opengl32.dll has no wglGetProcAddress";
                return null;
            }
            var wgl = (delegate* unmanaged<byte*, nint>)get;
            // WGL answers only for functions past OpenGL 1.1 (and some drivers answer 1, 2, 3 or -1 for "no").
            return name =>
            {
                nint p = Ask(wgl, name);
                if (p is > 3 or < -1) return p;
                return NativeLibrary.TryGetExport(lib, name, out var old) ? old : 0;
            };
        }
        why = "this platform's OpenGL has no compute shaders";
        return null;
    }

    private static nint Ask(delegate* unmanaged<byte*, nint> get, string name)
    {
        int n = System.Text.Encoding.ASCII.GetByteCount(name);
        byte* s = stackalloc byte[n + 1];
        System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(s, n));
        s[n] = 0;
        return get(s);
    }
}
