namespace Engine.Tests.postprocessing;

/// <summary>The grading as one affine map gives what each of its steps gives, in their order, on hand-worked colours.</summary>
public class ColorGradingTransformTests
{
    static ColorGrading grading(float exposure = 0f, Color? filter = null, float temperature = 0f, float tint = 0f, float hue = 0f,
        float saturation = 0f, float contrast = 0f)
    {
        var g = new ColorGrading();
        g.postExposure.value = exposure;
        g.colorFilter.value = filter ?? Color.white;
        g.temperature.value = temperature;
        g.tint.value = tint;
        g.hueShift.value = hue;
        g.saturation.value = saturation;
        g.contrast.value = contrast;
        return g;
    }

    public static TheoryData<string, ColorGrading, Vector3, Vector3> cases => new()
    {
        { "neutral", grading(), new(0.2f, 0.5f, 0.9f), new(0.2f, 0.5f, 0.9f) },
        { "one stop through a half-green filter", grading(exposure: 1f, filter: new Color(1f, 0.5f, 1f)), new(0.25f, 0.5f, 0.1f), new(0.5f, 0.5f, 0.2f) },
        // Balance: temperature 50 warms red by a tenth and cools blue; tint -50 greens by a tenth.
        { "warmer and greener", grading(temperature: 50f, tint: -50f), new(0.5f, 0.5f, 0.5f), new(0.55f, 0.55f, 0.45f) },
        // A third of a turn about the grey axis takes red to green.
        { "hue 120", grading(hue: 120f), new(1f, 0f, 0f), new(0f, 1f, 0f) },
        { "hue -120", grading(hue: -120f), new(1f, 0f, 0f), new(0f, 0f, 1f) },
        // No saturation leaves the luminance: red's weight 0.2126.
        { "grey", grading(saturation: -100f), new(1f, 0f, 0f), new(0.2126f, 0.2126f, 0.2126f) },
        // Twice the contrast about middle grey, and what falls below black is cut at zero.
        { "contrast 100", grading(contrast: 100f), new(0.75f, 0.5f, 0.1f), new(1f, 0.5f, 0f) },
        // Exposure before contrast: 0.25 doubled is middle grey, which contrast keeps (contrast first would give 0).
        { "exposure then contrast", grading(exposure: 1f, contrast: 100f), new(0.25f, 0.25f, 0.25f), new(0.5f, 0.5f, 0.5f) },
        // Hue before saturation: red turned to green, then greyed to green's luminance.
        { "hue then grey", grading(hue: 120f, saturation: -100f), new(1f, 0f, 0f), new(0.7152f, 0.7152f, 0.7152f) },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void TheAffineMapGradesAsItsSteps(string name, ColorGrading settings, Vector3 colour, Vector3 expected)
    {
        Vector3 graded = ColorGradingTransform.of(settings).apply(colour);
        Assert.True(Vector3.Distance(expected, graded) < 1e-5f, $"{name}: {graded}, not {expected}");
    }
}
