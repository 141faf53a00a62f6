using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Asks the X server for a connection before raylib opens its window. raylib's window code goes on into GL
/// calls when its windowing library cannot start, which ends the process with a segmentation fault; this probe
/// lets the back-end stop with a clear failure instead. The windowing library of our raylib build speaks X11
/// only, so an X display is what a window needs on Linux.
/// </summary>
internal static partial class X11DisplayProbe
{
    const string libX11 = "libX11.so.6";

    /// <summary>False when the X library is missing or no X server answers on the display the environment names.</summary>
    public static bool canOpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(libX11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(libX11)]
    private static partial int XCloseDisplay(IntPtr display);
}
