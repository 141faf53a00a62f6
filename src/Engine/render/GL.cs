namespace Engine;

/// <summary>Low-level drawing state that applies to whatever camera renders next.</summary>
public static class GL
{
    /// <summary>
    /// Culls front faces instead of back faces: a camera whose view is mirrored (a planar reflection) turns every
    /// triangle's winding around, and sets this while it renders.
    /// </summary>
    [ProcessWide("the GPU state of the process's one window")]
    public static bool invertCulling { get; set; }

    internal static void reset() => invertCulling = false;
}
