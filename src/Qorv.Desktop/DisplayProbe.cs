using System.Runtime.InteropServices;

namespace Qorv.Desktop;

/// <summary>
/// Raylib's InitWindow does not survive a missing display on Linux: GLFW fails and the GL setup
/// that follows crashes the process. So we look for an X display with GLX first, the same
/// libraries GLFW would load.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool TryCheck(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        // Loaded libraries stay loaded: GLFW opens the same ones right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11.so.6 is not installed";
            return false;
        }
        var openDisplay = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = openDisplay(0);
        if (display == 0)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            problem = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"cannot open the X display '{name}'";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            {
                problem = "libGL.so.1 (OpenGL/GLX) is not installed";
                return false;
            }
            int errorBase, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0)
            {
                problem = "the X display has no GLX extension (OpenGL)";
                return false;
            }
            return true;
        }
        finally
        {
            closeDisplay(display);
        }
    }
}
