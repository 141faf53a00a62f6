/*
 * Pins how a sensor type becomes a beacon sprite and how that sprite is placed and turned over
 * time. The theories check plain lookups: sensor to shape and scale, then look flags to an image
 * path. The last test drives one element through a chain of show calls whose order matters,
 * because the angle and the countdown to the next turn carry over from call to call. The
 * constructor sets the snap time and spin rate in shared globals, and the expected angles are
 * worked from those two numbers.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The sensor sprite shapes and the detection sprite's path, reloads and motion.</summary>
public sealed class DetectionBeaconTests : HudElementTreeTestBase
{
    public DetectionBeaconTests()
    {
        SkyrendClientGlobals.current.targetBeaconStealthSnapAnimationTime = 0.5f;
        SkyrendClientGlobals.current.targetBeaconJamRotationSpeed = 90f;
    }

    [Theory]
    [InlineData(SensorType.Radar, "box", 1f)]
    [InlineData(SensorType.SemiActiveRadar, "hex", 1f)]
    [InlineData(SensorType.DataLinkOnly, "ins", 1.4142135f)]
    [InlineData(SensorType.TimerFuze, "triangle", 1.4142135f)]
    [InlineData(SensorType.LockOnAfterLaunch, "circle", 1.4142135f)]
    [InlineData(SensorType.LaserGuided, "triangle", 1.4142135f)]
    [InlineData(SensorType.RadarWarningReceiver, "hex", 1.4142135f)]
    [InlineData(SensorType.GPSGuided, "circle", 1.4142135f)]
    [InlineData(SensorType.IR, "diamond", 1.4142135f)]
    [InlineData(SensorType.PilotCamera, "circle", 1.4142135f)]
    public void EachSensorHasItsShape(SensorType sensor, string name, float scale)
    {
        var type = BeaconSpriteType.getBeaconSpriteTypeForSensorType(sensor);
        Assert.Equal((name, scale), (type.baseSpriteName, type.centralizedScaleFactor));
    }

    [Fact]
    public void BeamRidingHasNoShape()
    {
        var error = Assert.Throws<InvalidOperationException>(() => BeaconSpriteType.getBeaconSpriteTypeForSensorType(SensorType.BeamRiding));
        Assert.Equal("No beacon sprite type found for sensorType: BeamRiding", error.Message);
        // Laser-guided and timer-fuze sensors expect the same name and scale above, so a
        // comparison by value could not tell two such types apart; this one goes by reference.
        Assert.NotSame(BeaconSpriteType.Laser, BeaconSpriteType.TimerFuze);
    }

    /// <summary>
    /// Suffixes add up in the order weapon, partial, outline, but stealth replaces them: with all
    /// four flags set the path ends in plain "-stealth".
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, "ui/hud/sensor-beacons/beacon-diamond.png")]
    [InlineData(true, false, false, false, "ui/hud/sensor-beacons/beacon-diamond-weapon.png")]
    [InlineData(true, true, true, false, "ui/hud/sensor-beacons/beacon-diamond-weapon-partial-outline.png")]
    [InlineData(false, true, false, false, "ui/hud/sensor-beacons/beacon-diamond-partial.png")]
    [InlineData(true, true, true, true, "ui/hud/sensor-beacons/beacon-diamond-stealth.png")]
    public void TheSpritePathNamesTheLook(bool weapon, bool partial, bool outline, bool stealth, string path) =>
        Assert.Equal(path, DetectionBeaconElement.getSpritePath(BeaconSpriteType.IR, weapon, partial, outline, stealth));

    static void show(DetectionBeaconElement beacon, float dt, bool jammed = false, bool stealth = false, bool partial = false) =>
        beacon.show(new DetectionSpriteLook(BeaconSpriteType.IR, partial, Color.white, jammed, stealth), 2f, 50f, new Vector2(1f, 2f), new Vector3(100f, 200f, 5f), dt);

    [Fact]
    public void StealthSnapsAQuarterTurnJammingSpinsAndALockedLookStandsStill()
    {
        var beacon = new DetectionBeaconElement(root, null, false, "weapon", null);
        show(beacon, 0.1f);
        // The canvas scale of 2 divides the screen position before the offset is added: 100 / 2 +
        // 1 = 51 and 200 / 2 + 2 = 102.
        Assert.Equal(new Vector2(51f, 102f), beacon.spriteTransform.anchoredPosition);
        Assert.Equal(new Vector2(50f, 50f), beacon.spriteTransform.sizeDelta);
        Assert.Equal("DetectionBeaconElement: weapon", beacon.spriteElement.name);

        show(beacon, 0.3f, stealth: true);
        Assert.Equal(0f, beacon.rotationDegrees);
        Assert.Equal("ui/hud/sensor-beacons/beacon-diamond-stealth.png", beacon.spritePath);
        // The snap countdown starts at 0.5 with the first stealth frame: 0.5 - 0.3 = 0.2 gives no
        // turn, then 0.2 - 0.3 = -0.1 turns the sprite by 90 and carries the overshoot, leaving
        // 0.4.
        show(beacon, 0.3f, stealth: true);
        Assert.Equal(90f, beacon.rotationDegrees);
        Assert.Equal(0.4f, beacon.timeToNextRotation, 4);

        // Jamming spins on from the angle it finds: 90 + 90 x 0.5 = 135. A plain look then puts
        // the angle back to 0.
        show(beacon, 0.5f, jammed: true);
        Assert.Equal(135f, beacon.rotationDegrees, 3);
        show(beacon, 0.1f);
        Assert.Equal(0f, beacon.rotationDegrees);
    }
}
