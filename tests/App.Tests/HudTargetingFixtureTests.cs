using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace App.Tests;

/// <summary>
/// The sixteen-aircraft targeting state of the HUD fixture, read from its reference scene dump (which the headless
/// fixture run must reproduce exactly): every aircraft is there, and each off-screen arrow stands on the side of the
/// screen its aircraft lies on.
/// </summary>
public sealed partial class HudTargetingFixtureTests
{
    [GeneratedRegex(@"^\s*client-vehicle:aircraft-falcon:(?<id>\d+) #\d+ active layer=\d+ pos=\((?<pos>[^)]*)\)")]
    private static partial Regex VehicleLine();

    [GeneratedRegex(@"^\s*final-camera #\d+ active layer=\d+ pos=\((?<pos>[^)]*)\) rot=\((?<rot>[^)]*)\)")]
    private static partial Regex CameraLine();

    [GeneratedRegex(@"^\s*HudTargetArrowElement:aircraft-falcon:(?<id>\d+) #\d+ active .*RectTransform \{rect=\((?<x>[-0-9.]+), ")]
    private static partial Regex ShownArrowLine();

    [GeneratedRegex(@"^\s*HudTargetingElement #\d+ active .*RectTransform \{rect=\([-0-9.]+, [-0-9.]+, (?<width>[0-9.]+), ")]
    private static partial Regex LayerLine();

    static Vector3 vector(string text)
    {
        float[] parts = text.Split(',').Select(part => float.Parse(part, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    [Theory]
    [InlineData("hud-targeting")]
    [InlineData("hud-map")]
    public void SixteenAircraftFlyAndEachOffScreenArrowPointsToItsAircraftsSide(string fixture)
    {
        string[] lines = File.ReadAllLines(ReferenceImages.dumpPath(fixture));
        var vehicles = lines.Select(line => VehicleLine().Match(line)).Where(match => match.Success)
            .ToDictionary(match => int.Parse(match.Groups["id"].Value, CultureInfo.InvariantCulture), match => vector(match.Groups["pos"].Value));
        Assert.Equal(Enumerable.Range(100, 16), vehicles.Keys.Order());

        var camera = lines.Select(line => CameraLine().Match(line)).Single(match => match.Success);
        Vector3 cameraPosition = vector(camera.Groups["pos"].Value);
        Vector3 euler = vector(camera.Groups["rot"].Value);
        Vector3 right = Rotations.Rotate(Rotations.Euler(euler.X, euler.Y, euler.Z), Vector3.UnitX);
        float middle = float.Parse(lines.Select(line => LayerLine().Match(line)).First(match => match.Success).Groups["width"].Value, CultureInfo.InvariantCulture) / 2f;

        var arrows = lines.Select(line => ShownArrowLine().Match(line)).Where(match => match.Success)
            .Select(match => (id: int.Parse(match.Groups["id"].Value, CultureInfo.InvariantCulture), x: float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture)))
            .ToList();
        // The aircraft behind and far to the sides: the enemy behind, three teammates, the enemy far left and the one behind.
        Assert.Equal([102, 106, 107, 108, 112, 115], arrows.Select(arrow => arrow.id).Order());
        foreach (var (id, x) in arrows)
        {
            bool onTheRight = Vector3.Dot(vehicles[id] - cameraPosition, right) > 0f;
            Assert.True(onTheRight == x > middle, $"aircraft {id} lies on the {(onTheRight ? "right" : "left")}, its arrow at x = {x}");
        }
    }
}
