namespace Skyrend.Tests;

/// <summary>The game's layer table names every layer its lists and masks use, the same on either host and through resets.</summary>
[Collection("Process-wide state")]
public sealed class LayerTableTests
{
    public static TheoryData<string> namedLayers()
    {
        var names = new TheoryData<string>();
        foreach (string name in new[]
                 {
                     SkyrendNativeGlobals.serverLayerName, SkyrendNativeGlobals.clientLayerName,
                     SkyrendNativeGlobals.serverDetachedPartsLayerName, SkyrendNativeGlobals.clientDetachedPartsLayerName,
                 }
                 .Concat(SkyrendNativeGlobals.defaultCollisionLayerNames).Concat(SkyrendNativeGlobals.defaultVisibleLayerNames)
                 .Concat(SkyrendNativeGlobals.defaultLitLayerNames).Concat(SkyrendNativeGlobals.farObjectsVisibleLayerNames)
                 .Distinct(StringComparer.Ordinal))
        {
            names.Add(name);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(namedLayers))]
    public void EveryLayerTheGameNamesIsInTheTableAndKeepsItsIndexThroughAReset(string name)
    {
        SkyrendNativeGlobals.applyLayerTable();
        int layer = SkyrendNativeGlobals.layerFor(name);
        Engine.EngineLoop.reset();
        Assert.Equal(layer, SkyrendNativeGlobals.layerFor(name));
        Assert.Equal(name, Engine.Layers.LayerToName(layer));
    }

    [Fact]
    public void ANameOutsideTheTableIsRefused()
    {
        SkyrendNativeGlobals.applyLayerTable();
        var error = Assert.Throws<InvalidOperationException>(() => SkyrendNativeGlobals.layerFor("sever"));
        Assert.Equal("Layer sever is not in the game's layer table", error.Message);
    }

    // The hosts of a local match run in worlds of their own, so no layer rule keeps their vehicles apart: in either
    // world every vehicle layer meets the scenery and every other vehicle layer, also after an engine reset.
    [Fact]
    public void NoLayerRuleKeepsTheHostsVehicleLayersApartAndAllMeetTheScenery()
    {
        SkyrendNativeGlobals.applyLayerTable();
        Engine.EngineLoop.reset();
        int[] vehicleLayers =
        [
            SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverLayerName), SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverDetachedPartsLayerName),
            SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientLayerName), SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientDetachedPartsLayerName),
        ];
        int[] sceneryLayers = SkyrendNativeGlobals.defaultCollisionLayerNames.Select(SkyrendNativeGlobals.layerFor).ToArray();
        foreach (int vehicle in vehicleLayers)
        {
            foreach (int other in vehicleLayers.Concat(sceneryLayers))
            {
                Assert.False(Engine.Physics.GetIgnoreLayerCollision(vehicle, other), $"layers {vehicle} and {other} pass through each other");
            }
        }
    }
}
