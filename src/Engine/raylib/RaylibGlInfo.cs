using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The OpenGL context's own description, which raylib does not hand out: one GL call on the current context.</summary>
internal static partial class RaylibGlInfo
{
    const uint glRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr glGetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr glGetStringWindows(uint name);

    const uint glVersion = 0x1F02;

    /// <summary>
    /// Whether the context's OpenGL version (its string starts "4.5 (Core Profile) Mesa ...", or "4.6.0 ..." on other
    /// drivers) is at least major.minor; false when it cannot be read.
    /// </summary>
    public static bool versionAtLeast(int major, int minor)
    {
        string version = glString(glVersion);
        int dot = version.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0) return false;
        int end = dot + 1;
        while (end < version.Length && char.IsAsciiDigit(version[end])) end++;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(version.AsSpan(0, dot), System.Globalization.NumberStyles.None, invariant, out int hasMajor)
            || !int.TryParse(version.AsSpan(dot + 1, end - dot - 1), System.Globalization.NumberStyles.None, invariant, out int hasMinor)) return false;
        return hasMajor > major || (hasMajor == major && hasMinor >= minor);
    }

    /// <summary>The renderer string ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name); empty when it cannot be read.</summary>
    public static string rendererName() => glString(glRenderer);

    static string glString(uint name)
    {
        try
        {
            IntPtr text = OperatingSystem.IsWindows() ? glGetStringWindows(name) : OperatingSystem.IsLinux() ? glGetStringLinux(name) : IntPtr.Zero;
            return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
