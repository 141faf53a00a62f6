namespace Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object each frame: constant, or from the screen size against a
/// reference resolution, matching the width, the height or a blend of both.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between matching the width (0) and the height (1), on a logarithmic scale.</summary>
        MatchWidthOrHeight = 0,
        /// <summary>The smaller scale: the whole reference area fits on screen.</summary>
        Expand = 1,
        /// <summary>The larger scale: the reference area covers the screen.</summary>
        Shrink = 2,
    }

    [Copied] public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>The factor of the constant pixel size mode.</summary>
    [Copied] public float scaleFactor = 1f;

    [Copied] public Vector2 referenceResolution = new(800, 600);
    [Copied] public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    [Copied] public float matchWidthOrHeight;

    [Copied] public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float x = screenWidth / referenceResolution.X, y = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(x, y),
            ScreenMatchMode.Shrink => MathF.Max(x, y),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(x), MathF.Log2(y), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>Writes the scale to the canvas; called by the canvas pass before layout.</summary>
    internal void Apply(Canvas canvas)
    {
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        if (!canvas.isScreenSpace) return;
        float factor = ComputeScaleFactor(Screen.width, Screen.height);
        if (factor > 0 && !float.IsInfinity(factor) && factor != canvas.scaleFactor) canvas.scaleFactor = factor;
    }
}
