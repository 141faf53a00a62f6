using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Opens raylib's window without the crash raylib meets when it cannot. When the windowing library or the GL
/// context fails to start (a display refused, or gone between the back-end's probe and the window), raylib's
/// InitWindow logs the failed step and then goes on into GL calls through null function pointers, which ends the
/// process with a segmentation fault. Nothing can unwind out of raylib once it has logged that, so this watches
/// its log while the window opens and ends the process at the failure: one line on standard error and exit code 1, before raylib draws a thing. raylib's
/// other lines are written as raylib writes them.
/// </summary>
internal static unsafe partial class RaylibWindowOpening
{
    /// <summary>raylib's messages for the steps of InitWindow after which it can only crash.</summary>
    static readonly string[] fatalSteps =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "GLAD: Cannot load OpenGL extensions",
    ];

    /// <summary>
    /// The windowing library's errors that leave raylib without a window or a GL context: no display, no GL on it,
    /// no GL version or pixel format it can give, or a window the system would not make. raylib logs these as they
    /// come and, for a window it did not get, crashes before its own failure line.
    /// </summary>
    static readonly string[] fatalWindowingErrors =
    [
        "GLFW: Error: 65537 ", // not initialized
        "GLFW: Error: 65542 ", // API unavailable
        "GLFW: Error: 65543 ", // version unavailable
        "GLFW: Error: 65544 ", // platform error
        "GLFW: Error: 65545 ", // format unavailable
        "GLFW: Error: 65550 ", // platform unavailable
    ];

    /// <summary>The exit code of a launch whose window could not be opened, as when the probe finds no display.</summary>
    const int exitCode = 1;

    [ProcessWide("raylib has one window and one log; the line is set only while the main thread opens the window")]
    static string failureLine = "";

    /// <summary>Opens the window; the process ends with <paramref name="lineOnFailure"/> if raylib cannot open it.</summary>
    public static void open(int width, int height, string title, string lineOnFailure)
    {
        // raylib's messages are formatted with the C library's own formatter (their arguments come as a C va_list);
        // this reads it from the Linux C library, and other systems open the window as raylib opens it.
        if (!OperatingSystem.IsLinux())
        {
            RL.InitWindow(width, height, title);
            return;
        }

        failureLine = lineOnFailure;
        RL.SetTraceLogCallback(&log);
        try
        {
            RL.InitWindow(width, height, title);
        }
        finally
        {
            RL.SetTraceLogCallback(null);
            failureLine = "";
        }
    }

    static bool isFatal(string unformatted, string text)
    {
        if (Array.IndexOf(fatalSteps, unformatted) >= 0) return true;
        foreach (string error in fatalWindowingErrors)
        {
            if (text.StartsWith(error, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void log(int level, sbyte* format, sbyte* args)
    {
        string unformatted = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        string text = formatted(format, args);
        Console.Out.WriteLine(prefix(level) + text);
        if (!isFatal(unformatted, text)) return;
        Console.Error.WriteLine(failureLine);
        Environment.Exit(exitCode);
    }

    static string formatted(sbyte* format, sbyte* args)
    {
        const int capacity = 1024;
        byte* text = stackalloc byte[capacity];
        int length = vsnprintf(text, capacity, format, args);
        if (length < 0) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Marshal.PtrToStringUTF8((IntPtr)text, Math.Min(length, capacity - 1));
    }

    // raylib's own prefixes, so that its lines read the same with this log as without it.
    static string prefix(int level) => level switch
    {
        1 => "TRACE: ",
        2 => "DEBUG: ",
        3 => "INFO: ",
        4 => "WARNING: ",
        5 => "ERROR: ",
        6 => "FATAL: ",
        _ => "",
    };

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
