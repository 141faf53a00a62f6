/*
 * Updates ring and progress bar widgets directly and reads the resulting rectangles, colours and
 * materials. The constructor launches the app first; every widget is then parented to one root
 * element, which Dispose destroys before the base class cleans up.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>Ring sizes, widths and change rates, and the progress bar's fill and box.</summary>
public sealed class HudWidgetTests : SkyrendLuaTestBase
{
    readonly Element root = new(null, name: "widgets");

    public HudWidgetTests() => launchShippedApp();

    public override void Dispose()
    {
        root.destroy();
        base.Dispose();
    }

    RingHudElement ring(bool dashes = false) => new(root, null, dashes, 4f, 32, "ring");

    /// <summary>
    /// Places the ring from (1, 2, 3) along +Z, so only distance and angle vary its geometry. A
    /// null rate passes no limit on how fast the angle changes.
    /// </summary>
    static void update(RingHudElement ring, float distance, float angle, float deltaTime = 0.1f, float? rate = null) =>
        ring.update(new RingPlacement(new Vector3(1f, 2f, 3f), Vector3.UnitZ, distance, Quaternion.Identity), angle, Color.white, deltaTime, rate, 10f);

    /// <summary>
    /// The diameter is 2 x distance x tan(angle) + 10: at 750 and 45 degrees, 1500 + 10. At angle 0
    /// only the 10 is left. The width is 4 at distance 3000 and 4 x sqrt(750 / 3000) = 2 at 750.
    /// </summary>
    [Theory]
    [InlineData(3000f, 45f, 6000f + 10f, 4f)]
    [InlineData(750f, 45f, 1500f + 10f, 2f)]
    [InlineData(3000f, 0f, 10f, 4f)]
    public void TheDiameterSpansTheConeAndTheLineWidthGrowsWithTheRootOfTheDistance(float distance, float angle, float diameter, float width)
    {
        var shown = ring();
        update(shown, distance, angle);

        Assert.Equal(diameter, shown.rectTransform.sizeDelta.X, 1);
        Assert.Equal(width, ((UICircleBorder)shown.circle).Width, 4);
        Assert.Equal(new Vector3(1f, 2f, 3f + distance), shown.rectTransform.localPosition);
    }

    [Fact]
    public void AConeOfNinetyDegreesOrMoreGetsTheDiameterOfAlmostNinety()
    {
        var shown = ring();
        // 2 x 100 x tan(89.9999 degrees), about 1.1459e8; single precision so near the pole is good to a few parts in 10^4.
        double capped = 2.0 * 100.0 * Math.Tan(89.9999 * Math.PI / 180.0) + 10.0;

        update(shown, 100f, 90f);
        float atNinety = shown.rectTransform.sizeDelta.X;
        Assert.Equal(capped, atNinety, capped * 1e-3);
        update(shown, 100f, 120f);
        // Exact equality holds because both angles are cut to the same limit before the tangent,
        // which would turn negative past 90 degrees.
        Assert.Equal(atNinety, shown.rectTransform.sizeDelta.X);
    }

    /// <summary>
    /// A ring with no stored angle takes the requested one at once, hence 5 and, after clearing,
    /// 25. Otherwise a step is at most rate x deltaTime = 50 x 0.1 = 5 degrees: 5, 10, 15.
    /// </summary>
    [Fact]
    public void TheChangeRateCapsGrowthUntilTheAngleIsCleared()
    {
        var shown = ring();
        update(shown, 1000f, 5f, rate: 50f);
        Assert.Equal(5f, shown.radiusAngle);

        update(shown, 1000f, 25f, deltaTime: 0.1f, rate: 50f);
        Assert.Equal(10f, shown.radiusAngle!.Value, 4);
        update(shown, 1000f, 25f, deltaTime: 0.1f, rate: 50f);
        Assert.Equal(15f, shown.radiusAngle!.Value, 4);

        shown.clearRadiusAngle();
        update(shown, 1000f, 25f, deltaTime: 0.1f, rate: 50f);
        Assert.Equal(25f, shown.radiusAngle);
    }

    /// <summary>
    /// With a shared material, setDashConfig on one ring would also change the dashes of the other.
    /// </summary>
    [Fact]
    public void DashedRingsHaveMaterialsOfTheirOwn()
    {
        var first = ring(dashes: true);
        var second = ring(dashes: true);
        first.setDashConfig(10f, 0.5f);

        Assert.NotSame(first.material, second.material);
    }

    /// <summary>
    /// The percent is a fraction from 0 to 1, applied as the fill's right anchor; fill and border
    /// both take the colour passed to update.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void TheFillIsThePercentClamped(float percent, float anchor)
    {
        var bar = new HudProgressBarElement(root, "bar", 2f, borderWidth: 3f);
        bar.update(percent, Color.red);

        Assert.Equal(anchor, bar.progressBarFill.rect.anchorMax.X);
        Assert.Equal((Color.red, Color.red), (bar.progressBarFill.image.color, bar.borderImage!.color));
    }

    /// <summary>
    /// Hiding the box overrides the border width of 3: no border image is created. The other images
    /// do exist, so they must stay at alpha 0 even after update passes an opaque red.
    /// </summary>
    [Fact]
    public void WithoutTheBoxNothingIsDrawn()
    {
        var bar = new HudProgressBarElement(root, "bar", 2f, borderWidth: 3f, showBox: false);
        bar.update(0.7f, Color.red);

        Assert.Null(bar.borderImage);
        Assert.All(new[] { bar.backgroundImage.color, bar.progressBarFillContainer.image.color, bar.progressBarFill.image.color }, color => Assert.Equal(0f, color.a));
    }
}
