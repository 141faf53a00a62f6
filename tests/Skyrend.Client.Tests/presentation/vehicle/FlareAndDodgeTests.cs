namespace Skyrend.Tests;

/// <summary>How many flares a drop emits, how rich they look by screen size, and the rising pitch of a chain of dodges.</summary>
public sealed class FlareAndDodgeTests
{
    [Theory]
    [InlineData(1f, 2, 4)] // 1 / (0.2 + 0.05)
    [InlineData(1f, 1, 7)] // 1 / 0.15 = 6.67
    [InlineData(0f, 2, 1)] // a drop always shows once
    public void AFlareDropEmitsOverItsDisruptionTime(float time, int points, int count) =>
        Assert.Equal(count, VehicleElement.flareEmissionCount(time, points));

    [Theory]
    [InlineData(0, 0.5f, null, 4)]
    [InlineData(0, 0.5f, 3f, 6)]
    [InlineData(3, 0.5f, 10f, 3)]
    public void SpecialFlaresEmitTheirCountOrOverTheAbilitysEffect(int emitCount, float interval, float? timer, int count) =>
        Assert.Equal(count, VehicleElement.specialFlareEmissionCount(emitCount, interval, timer));

    [Theory]
    // share of the view, then: shown, noise, sub-emitters, their maximum, with tiers 20, 10, 4, 1 on the 0 to 100 scale
    [InlineData(0.01f, true, true, true, 3000)] // q = 100
    [InlineData(0.0015f, true, true, true, 1500)] // q = 15
    [InlineData(0.0005f, true, false, true, 750)] // q = 5
    [InlineData(0.0002f, true, false, false, 500)] // q = 2
    [InlineData(0.00005f, false, false, false, 0)] // q = 0.5
    public void FlaresAreRicherTheLargerTheAircraftOnScreen(float share, bool visible, bool noise, bool subEmitters, int maxParticles) =>
        Assert.Equal(new FlareQuality(visible, noise, subEmitters, maxParticles), VehicleElement.flareQuality(share, 20f, 10f, 4f, 1f));

    [Fact]
    public void DodgesWithinTheTimeoutRaiseThePitchUpTo1Point5()
    {
        int chain = 0;
        float last = float.NegativeInfinity;
        var pitches = new List<float>();
        foreach (float time in new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 20f })
        {
            chain = VehicleElement.nextDodgeChainCount(chain, last, time, 3f);
            last = time;
            pitches.Add(VehicleElement.dodgePitch(chain, true));
        }

        Assert.Equal(new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f, 1.5f, 1.5f, 1f }, pitches.Select(p => MathF.Round(p, 3)));
        Assert.Equal(1f, VehicleElement.dodgePitch(4, false));
    }
}
