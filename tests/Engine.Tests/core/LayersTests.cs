/*
 * Checks the project's layer table: its names resolve to their numbers, survive EngineLoop.reset,
 * and are what a template's layer name is looked up in. The table is process-wide state, so each
 * test sets its own and Dispose clears it afterwards.
 */
using System.Text;

namespace Engine.Tests.core;

public sealed class LayersTests : IDisposable
{
    /// <summary>
    /// Emptying the table comes before the reset because a reset keeps the project's names; a reset
    /// alone would leave them for the next test.
    /// </summary>
    public void Dispose()
    {
        Layers.setProjectLayers([]);
        EngineLoop.reset();
    }

    [Fact]
    public void TheProjectTableNamesItsLayersNowAndAfterEveryReset()
    {
        Layers.setProjectLayers([(8, "server"), (20, "HUD")]);
        Assert.Equal((8, 20, 0, 4), (Layers.NameToLayer("server"), Layers.NameToLayer("HUD"), Layers.NameToLayer("Default"), Layers.NameToLayer("Water")));

        // A name given outside the table lasts only until the reset, after which looking it up
        // gives -1.
        Layers.SetLayerName(9, "stray");
        EngineLoop.reset();
        Assert.Equal((8, 20, -1), (Layers.NameToLayer("server"), Layers.NameToLayer("HUD"), Layers.NameToLayer("stray")));
        // Bits 8 and 20 give 256 + 1048576 = 1048832; the unknown name adds no bit and does not
        // throw.
        Assert.Equal(1 << 8 | 1 << 20, Layers.GetMask("server", "HUD", "missing"));
    }

    public static TheoryData<(int, string)[], string> badTables => new()
    {
        { [(32, "far")], "A layer is 0..31" },
        { [(-1, "negative")], "A layer is 0..31" },
        { [(8, "")], "A project layer needs a name: layer 8" },
        { [(8, "one"), (9, "one")], "Layer name one is in the table twice" },
        { [(8, "one"), (8, "two")], "Layer 8 is in the table twice" },
    };

    [Theory]
    [MemberData(nameof(badTables))]
    public void ABadTableIsRefusedAndTheLayersStayAsTheyWere(ValueTuple<int, string>[] table, string reason)
    {
        // A valid table goes in first, so that a refused one which had been applied in part or had
        // cleared the names would show in the last assertion.
        Layers.setProjectLayers([(8, "server")]);
        var error = Assert.ThrowsAny<ArgumentException>(() => Layers.setProjectLayers(table));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Equal(8, Layers.NameToLayer("server"));
    }

    [Fact]
    public void ATemplateNamingALayerOutsideTheTableFailsNamingTheLayerAndTheTemplate()
    {
        Layers.setProjectLayers([(8, "server")]);
        var placed = TemplateReader.read(Encoding.UTF8.GetBytes("""{ "name": "jet", "layer": "server" }"""), "templates/jet.prefab");
        Assert.Equal(8, placed.layer);

        var error = Assert.Throws<InvalidDataException>(() =>
            TemplateReader.read(Encoding.UTF8.GetBytes("""{ "name": "jet", "layer": "sever" }"""), "templates/jet.prefab"));
        Assert.Equal("Template templates/jet.prefab: layer 'sever' of 'jet' is not in the layer table", error.Message);
    }
}
