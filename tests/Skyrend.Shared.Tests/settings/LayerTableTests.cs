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

    // One process can run both hosts (a local match): each host's vehicles must pass through the other's copies of
    // them, and still meet the scenery and their own host's vehicles, also after an engine reset.
    [Fact]
    public void TheHostsVehicleLayersNeverTouchEachOtherButTouchTheScenery()
    {
        SkyrendNativeGlobals.applyLayerTable();
        Engine.EngineLoop.reset();
        int server = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverLayerName);
        int serverParts = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.serverDetachedPartsLayerName);
        int client = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientLayerName);
        int clientParts = SkyrendNativeGlobals.layerFor(SkyrendNativeGlobals.clientDetachedPartsLayerName);
        foreach (int serverLayer in new[] { server, serverParts })
        {
            foreach (int clientLayer in new[] { client, clientParts }) Assert.True(Engine.Physics.GetIgnoreLayerCollision(serverLayer, clientLayer));
        }

        foreach (string scenery in SkyrendNativeGlobals.defaultCollisionLayerNames)
        {
            int layer = SkyrendNativeGlobals.layerFor(scenery);
            Assert.False(Engine.Physics.GetIgnoreLayerCollision(server, layer));
            Assert.False(Engine.Physics.GetIgnoreLayerCollision(client, layer));
        }

        Assert.False(Engine.Physics.GetIgnoreLayerCollision(server, serverParts));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(client, clientParts));
    }
}
