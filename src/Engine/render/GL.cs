namespace Engine;

/// <summary>Low-level drawing state that applies to whatever camera renders next.</summary>
public static class GL
{
    /// <summary>
    /// Culls front faces instead of back faces: a camera whose view is mirrored (a planar reflection) turns every
    /// triangle's winding around, and sets this while it renders.
    /// </summary>
    public static bool invertCulling
    {
        get => DrawState.window.invertCulling;
        set => DrawState.window.invertCulling = value;
    }

    internal static void reset() => invertCulling = false;
}
