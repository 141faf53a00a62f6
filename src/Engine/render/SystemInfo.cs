namespace Engine;

/// <summary>What the running back-end tells of the machine it draws on.</summary>
public static class SystemInfo
{
    /// <summary>The graphics driver's name for its renderer (OpenGL's renderer string); empty headless.</summary>
    public static string graphicsDeviceName => EngineLoop.backend?.graphicsDeviceName ?? "";

    /// <summary>
    /// True when the frames are rasterised on the CPU (Mesa's llvmpipe, softpipe or swrast, as under a virtual
    /// display or on a machine without a GPU driver): every pixel and every pass costs CPU time there.
    /// </summary>
    public static bool usesSoftwareRenderer => isSoftwareRenderer(graphicsDeviceName);

    /// <summary>Whether a renderer string names one of the software rasterisers.</summary>
    public static bool isSoftwareRenderer(string? rendererName) =>
        rendererName != null && (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase));
}
