using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) starts for the window. By default it starts one a
/// processor, and every picture handed over (each render target bound, each present) wakes all of them, whether the
/// picture is the 320 × 180 sky or the window: on a 15-core machine each thread slept and woke about 25 times a
/// frame, and the wake-ups (the drawing thread's kernel time among them) and each thread's own set-up of every pass
/// cost more processor time than the extra threads gave back. The window asks for at most <see cref="most"/>, read by the driver when the window's context is made; a
/// count the environment already names (the player's or a developer's own <c>LP_NUM_THREADS</c>) wins. A hardware
/// driver never reads it.
/// </summary>
internal static partial class SoftwareRasteriserThreads
{
    /// <summary>The environment variable llvmpipe reads its thread count from.</summary>
    public const string variable = "LP_NUM_THREADS";

    /// <summary>
    /// The most threads the window gives the software rasteriser: the scene is drawn at 640 × 360 (60 of its 64-pixel
    /// tiles) and the window's pictures are 240 tiles, so eight threads still share every pass.
    /// </summary>
    public const int most = 8;

    /// <summary>
    /// The count to ask for, given what the environment names (null or empty: nothing) and the processors the process
    /// has; null when the environment's own count stands.
    /// </summary>
    public static int? countFor(string? named, int processors) =>
        string.IsNullOrWhiteSpace(named) ? Math.Clamp(processors, 1, most) : null;

    /// <summary>
    /// Before the window opens: names the count in the process's own environment (the one the driver reads, which
    /// the runtime's copy of it is not), unless it names one already. Nothing on systems other than Linux.
    /// </summary>
    public static void askBeforeTheWindowOpens()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (countFor(Environment.GetEnvironmentVariable(variable), Environment.ProcessorCount) is not int count) return;
        string value = count.ToString(CultureInfo.InvariantCulture);
        try
        {
            // overwrite 0: a count named in the C library's environment since the process started stands too.
            _ = setenv(variable, value, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // The driver's own count, then.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
