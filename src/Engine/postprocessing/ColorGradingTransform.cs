namespace Engine;

/// <summary>
/// Colour grading as one affine map of a colour: exposure and filter, white balance, hue rotation about the grey
/// axis, saturation about the luminance and contrast about middle grey each map a colour linearly (contrast with an
/// offset), so the whole grading, in that order, is a 3 × 3 matrix and an offset, clamped at zero after. Built once
/// a frame on the processor, it leaves each pixel three dot products instead of the chain with its sine and cosine.
/// </summary>
internal readonly record struct ColorGradingTransform(Vector3 row0, Vector3 row1, Vector3 row2, Vector3 offset)
{
    static readonly Vector3 luminanceWeights = new(0.2126f, 0.7152f, 0.0722f);

    public static ColorGradingTransform of(ColorGrading grading)
    {
        Color filter = grading.colorFilter.value;
        float exposure = MathF.Pow(2f, grading.postExposure.value);
        float temperature = grading.temperature.value / 100f, tint = grading.tint.value / 100f;
        // Exposure, filter and white balance scale each channel.
        Vector3 scale = new Vector3(filter.r, filter.g, filter.b) * exposure
            * new Vector3(1f + 0.2f * temperature, 1f - 0.2f * tint, 1f - 0.2f * temperature);
        // Rodrigues' rotation about the unit grey axis k: c cos + (k × c) sin + k (k · c)(1 - cos).
        float angle = grading.hueShift.value * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle) / MathF.Sqrt(3f), along = (1f - cos) / 3f;
        var hue = new Matrix4x4(
            cos + along, -sin + along, sin + along, 0f,
            sin + along, cos + along, -sin + along, 0f,
            -sin + along, sin + along, cos + along, 0f,
            0f, 0f, 0f, 1f);
        // Saturation: the luminance plus the colour's distance from it, scaled.
        float s = 1f + grading.saturation.value / 100f;
        Vector3 w = luminanceWeights * (1f - s);
        var saturation = new Matrix4x4(
            s + w.X, w.Y, w.Z, 0f,
            w.X, s + w.Y, w.Z, 0f,
            w.X, w.Y, s + w.Z, 0f,
            0f, 0f, 0f, 1f);
        float contrast = 1f + grading.contrast.value / 100f;
        // Rows act on a column colour: the last step is the leftmost factor.
        Matrix4x4 m = Matrix4x4.Multiply(saturation, hue) * contrast;
        m = Matrix4x4.Multiply(m, Matrix4x4.CreateScale(scale));
        return new ColorGradingTransform(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33),
            new Vector3(0.5f - 0.5f * contrast));
    }

    /// <summary>The graded colour, as the combine pass computes it.</summary>
    public Vector3 apply(Vector3 c) =>
        Vector3.Max(new Vector3(Vector3.Dot(row0, c), Vector3.Dot(row1, c), Vector3.Dot(row2, c)) + offset, Vector3.Zero);
}
