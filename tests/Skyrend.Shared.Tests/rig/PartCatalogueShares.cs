using System.Runtime.CompilerServices;

namespace Skyrend.Tests;

/// <summary>
/// The part catalogue reads its hit-point shares from the globals once, when it is first used, and keeps them for
/// the process. This test assembly builds it before any test runs, with a distinct share per global (exact in
/// binary, so products round as worked out by hand), and puts the globals back.
/// </summary>
internal static class PartCatalogueShares
{
    public static readonly (string field, float share)[] shares =
    [
        ("defaultPartHpMultiplier", 0.5f),
        ("internalPartHpMultiplier", 0.25f),
        ("controlSurfacePartHpMultiplier", 0.0625f),
        ("stationPartHpMultiplier", 0.125f),
        ("wingRootPartHpMultiplier", 0.75f),
        ("wingTipPartHpMultiplier", 0.1875f),
        ("wingMidPartHpMultiplier", 0.375f),
        ("enginePartHpMultiplier", 0.625f),
        ("fuselagePartHpMultiplier", 1.5f),
        ("verticalStabilizerPartHpMultiplier", 0.3125f),
        ("horizontalStabilizerPartHpMultiplier", 0.4375f),
        ("tailPartHpMultiplier", 0.875f),
    ];

    public static float shareOf(string field) => shares.Single(entry => entry.field == field).share;

    [ModuleInitializer]
    internal static void buildCatalogue()
    {
        var saved = shares.Select(entry => (entry.field, value: get(entry.field))).ToList();
        foreach (var (field, share) in shares) set(field, share);
        RuntimeHelpers.RunClassConstructor(typeof(VehiclePartType).TypeHandle);
        foreach (var (field, value) in saved) set(field, value);
    }

    static float get(string field) => (float)typeof(SkyrendGlobals).GetField(field)!.GetValue(SkyrendGlobals.current)!;

    internal static void set(string field, float value) => typeof(SkyrendGlobals).GetField(field)!.SetValue(SkyrendGlobals.current, value);
}
