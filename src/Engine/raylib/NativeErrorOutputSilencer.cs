using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Points the process's standard error at /dev/null while a native call runs, then back. The sound system's own
/// library writes a few dozen error lines straight to standard error when a machine has no sound card, lines this
/// program neither asked for nor can act on; the back-end says in one line of its own that sound is off instead.
/// </summary>
internal static partial class NativeErrorOutputSilencer
{
    const int standardError = 2;
    const int writeOnly = 1;

    /// <summary>Runs <paramref name="call"/> with standard error silenced (on Linux and macOS; elsewhere as it is).</summary>
    public static T run<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return call();
        int saved = -1, sink = -1;
        try
        {
            saved = dup(standardError);
            sink = open("/dev/null", writeOnly);
            if (saved >= 0 && sink >= 0) dup2(sink, standardError);
        }
        catch (DllNotFoundException)
        {
            return call();
        }

        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, standardError);
                close(saved);
            }

            if (sink >= 0) close(sink);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
