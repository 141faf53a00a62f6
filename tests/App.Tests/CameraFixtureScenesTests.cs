using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace App.Tests;

/// <summary>
/// The pose and field of view each camera fixture applies, read from its reference scene dump (which the headless
/// fixture run must reproduce exactly), against what the camera mode should show there.
/// </summary>
public sealed partial class CameraFixtureScenesTests
{
    [GeneratedRegex(@"^\s*(?<name>[A-Za-z0-9:-]+) #\d+ active layer=\d+ pos=\((?<pos>[^)]*)\) rot=\((?<rot>[^)]*)\)[^\[]*(\[Camera \{fov=(?<fov>[0-9.]+))?")]
    private static partial Regex ObjectLine();

    record Pose(Vector3 position, Vector3 euler, float? fieldOfView)
    {
        public Quaternion rotation => Rotations.Euler(euler.X, euler.Y, euler.Z);
    }

    static Vector3 vector(string text)
    {
        float[] parts = text.Split(',').Select(part => float.Parse(part, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>The camera the client's rig drives, and the fixture's aircraft (their scene containers) in the order they were made (the player's first).</summary>
    static (Pose camera, List<Pose> aircraft) read(string fixture)
    {
        var objects = File.ReadAllLines(ReferenceImages.dumpPath(fixture)).Select(line => ObjectLine().Match(line)).Where(match => match.Success)
            .Select(match => (name: match.Groups["name"].Value, pose: new Pose(vector(match.Groups["pos"].Value), vector(match.Groups["rot"].Value),
                match.Groups["fov"].Success ? float.Parse(match.Groups["fov"].Value, CultureInfo.InvariantCulture) : null)))
            .ToList();
        return (objects.Single(entry => entry.name == "final-camera").pose,
            objects.Where(entry => entry.name.StartsWith("client-vehicle:aircraft-falcon:", StringComparison.Ordinal)).Select(entry => entry.pose).ToList());
    }

    static void near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    static void sameRotation(Quaternion expected, Quaternion actual, float degrees, string what) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"{what}: {Rotations.Angle(expected, actual)} degrees apart");

    /// <summary>Where the camera is in the aircraft's own frame.</summary>
    static Vector3 inFrameOf(Pose aircraft, Vector3 point) => Rotations.Rotate(Quaternion.Inverse(aircraft.rotation), point - aircraft.position);

    [Fact]
    public void TheChaseCameraRidesBehindAndAboveThePlayersAircraftLookingItsWay()
    {
        var (camera, aircraft) = read("camera-chase");
        var player = aircraft[0];
        Vector3 offset = inFrameOf(player, camera.position);
        Assert.True(offset.Z is < -10f and > -40f && offset.Y > 0f && MathF.Abs(offset.X) < 1f, $"the camera sits at {offset} of the aircraft");
        sameRotation(player.rotation, camera.rotation, 0.5f, "the camera's rotation");
        // The shipped base field of view, widened by the aircraft's 200 m/s.
        Assert.True(camera.fieldOfView > 60f, $"field of view {camera.fieldOfView}");
    }

    [Fact]
    public void TheIdleCameraOrbitsFromTheMapsDefaultPositionLookingAtThePointBelow()
    {
        var (camera, _) = read("camera-idle");
        // The map's default camera position (0, 900, -2500), turned 5 degrees a second for 0.5 s, looking at (0, 270, 0).
        float turn = 2.5f * MathF.PI / 180f;
        near(new Vector3(-2500f * MathF.Sin(turn), 900f, -2500f * MathF.Cos(turn)), camera.position, 0.01f, "position");
        sameRotation(Rotations.Euler(MathF.Atan2(630f, 2500f) * 180f / MathF.PI, 2.5f, 0f), camera.rotation, 0.1f, "rotation");
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Fact]
    public void TheAnchoredSpectateCameraAfterAResetSitsRightAboveAndBehindInTheAircraftsFrame()
    {
        var (camera, aircraft) = read("camera-spectate");
        var player = aircraft[0];
        // 2 m right, 2 m up and 20 m behind the aircraft's centre (which stands a little off its origin), turned with it.
        near(new Vector3(2f, 2f, -20f), inFrameOf(player, camera.position), 0.6f, "offset in the aircraft's frame");
        sameRotation(player.rotation, camera.rotation, 0.1f, "rotation");
        // The zoom of 0.2 asks for 50 - 48 * 0.2 degrees; the first update snaps to it.
        Assert.Equal(40.4f, camera.fieldOfView);
    }

    [Fact]
    public void TheTeamIntroductionShowsTheShippedPassAcrossTheLinesWithItsFieldOfViewUnadjusted()
    {
        var (camera, aircraft) = read("team-intro");
        // The player's team on the near line 60 m before the map centre facing north, the other team 60 m beyond it facing back,
        // both 1500 m up.
        Assert.Equal(2, aircraft.Count);
        near(new Vector3(0f, 1500f, -60f), aircraft[0].position, 0.01f, "the player's aircraft");
        sameRotation(Quaternion.Identity, aircraft[0].rotation, 0.1f, "the player's heading");
        near(new Vector3(0f, 1500f, 60f), aircraft[1].position, 0.01f, "the other team's aircraft");
        sameRotation(Rotations.Euler(0f, 180f, 0f), aircraft[1].rotation, 0.1f, "the other team's heading");

        // Half way through the pass the camera is 105 m behind the centre and 12 m above the lines, pitched 6 degrees
        // down; it slides 200 m and turns 20 degrees over the pass, so its sideways place is 10 m for each degree of turn.
        Assert.Equal((1512f, -105f), (camera.position.Y, camera.position.Z));
        Assert.True(MathF.Abs(camera.position.X) < 20f, $"the camera is {camera.position.X} m aside");
        float turnDegrees = camera.euler.Y > 180f ? camera.euler.Y - 360f : camera.euler.Y;
        Assert.Equal(10f * turnDegrees, camera.position.X, 0.1f);
        Assert.Equal(6f, camera.euler.X, 0.05f);
        Assert.Equal(35f, camera.fieldOfView);
    }
}
