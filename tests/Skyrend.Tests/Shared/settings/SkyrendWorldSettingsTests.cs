/*
 * Checks that settings belong to one world at a time, both when SkyrendWorldSettings.copy fills a
 * new world and when the Lua apply calls fill an entered one. Each test launches the shipped app
 * first, so that testWorld holds loaded values. It then changes one world and reads the other,
 * which shows whether the two share any state.
 */
using System.Reflection;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The settings the shipped app loads into the process's world, copied into a new world, and filled from a
/// world's own Lua app into that world only.</summary>
public sealed class SkyrendWorldSettingsTests : SkyrendLuaTestBase
{
    /// <summary>
    /// Reflection picks up the public instance fields, so a field added to a part is compared
    /// without editing the test. The type name in the key tells apart fields of the same name in
    /// two parts.
    /// </summary>
    static IEnumerable<(string name, object? value)> valuesOf(object part) =>
        part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(field => (part.GetType().Name + "." + field.Name, field.GetValue(part)));

    [Fact]
    public void ANewWorldStartsWithACopyOfTheLoadedSettings()
    {
        launchShippedApp();
        var loaded = testWorld;
        var match = new GameWorld("match");

        SkyrendWorldSettings.copy(loaded, match);
        var copied = SkyrendWorldSettings.partsOf(match);
        var original = SkyrendWorldSettings.partsOf(loaded);

        Assert.Equal(original.SelectMany(valuesOf), copied.SelectMany(valuesOf));
        // Equal values would also result from sharing the part objects, so each pair must be two
        // instances.
        Assert.All(copied.Zip(original), pair => Assert.NotSame(pair.First, pair.Second));
        // What the shipped app loaded, not a default left standing on both sides.
        Assert.Equal("hud/gameModePlayerHighlightDefault.png", match.part<HudAssetPaths>().gameModePlayerHighlightDefault);
        Assert.True(match.part<SkyrendGlobals>().maxAirSpeed > 0f);

        match.part<SkyrendGlobals>().maxAirSpeed = -1f;
        Assert.NotEqual(-1f, loaded.part<SkyrendGlobals>().maxAirSpeed);
    }

    [Fact]
    public void FillingFromLuaWritesOnlyTheEnteredWorldsSettings()
    {
        launchShippedApp();
        var process = testWorld;
        // These marks go in after the launch, which would otherwise overwrite them; an apply that
        // reached this world would replace them.
        process.part<SkyrendGlobals>().maxAirSpeed = -1f;
        process.part<ClientSettings>().bandwidthReduction = -1;
        process.part<HudAssetPaths>().gameModePlayerHighlightDefault = "left alone";
        var match = worldWithTheApp("match");

        using (match.enter())
        {
            KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk("global_SkyrendGlobals.maxAirSpeed = 321"u8.ToArray(), "test");
            SkyrendNativeApp.applyLuaGlobals();
            KotlinLuaRuntimeDriver.applyLuaClientSettings();
        }

        Assert.Equal(321f, match.part<SkyrendGlobals>().maxAirSpeed);
        Assert.Equal("hud/gameModePlayerHighlightDefault.png", match.part<HudAssetPaths>().gameModePlayerHighlightDefault);
        // Comparing with the mark alone keeps the test independent of the shipped number.
        Assert.NotEqual(-1, match.part<ClientSettings>().bandwidthReduction);
        Assert.Equal((-1f, -1, "left alone"), (process.part<SkyrendGlobals>().maxAirSpeed, process.part<ClientSettings>().bandwidthReduction,
            process.part<HudAssetPaths>().gameModePlayerHighlightDefault));
    }
}
