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

    /// <summary>The renderer string ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name); empty when it cannot be read.</summary>
    public static string rendererName()
    {
        try
        {
            IntPtr text = OperatingSystem.IsWindows() ? glGetStringWindows(glRenderer) : OperatingSystem.IsLinux() ? glGetStringLinux(glRenderer) : IntPtr.Zero;
            return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }
}
