/*
 * Pins down the catalogue of part kinds: which short names find which kind, each kind's flags,
 * style and hit-point share, the two orders in which the kinds are listed, and their capability
 * weights. The kinds are single shared objects held in static fields, so the tests fetch them by
 * field name and compare references where identity matters. The tables here are written out by
 * hand and do not come from the catalogue, so adding, renaming or reordering a kind means changing
 * them too. One test changes a global setting for a moment and restores it, since the settings are
 * shared with other tests.
 */
namespace Skyrend.Tests;

public sealed class VehiclePartTypeTests
{
    /// <summary>
    /// Reads the public static field of that name; the null stands for the instance that a static
    /// field does not need. The names are those of the fields, not the display names: "Gun" works
    /// and "Cannon" does not. A misspelt name fails here with a null reference, before any
    /// assertion.
    /// </summary>
    static VehiclePartType kind(string name) => (VehiclePartType)typeof(VehiclePartType).GetField(name)!.GetValue(null)!;

    /// <summary>
    /// Matching is exact and case-sensitive, so "Wing" finds nothing. One side letter may follow
    /// the name, as in "wingl" and "wingr", but not two and not another letter. "core" finds the
    /// Fuselage, because that kind lists the word among its short names and the Core kind has none.
    /// An empty text gives null, not an error.
    /// </summary>
    public static TheoryData<string, string?> lookups => new()
    {
        { "core", "Fuselage" },
        { "wing", "WingRoot" },
        { "wingl", "WingRoot" },
        { "wingr", "WingRoot" },
        { "wingtipl", "WingTip" },
        { "flapr", "Flap" },
        { "nosecone", "NoseCone" },
        { "nosef", "Nose" },
        { "engine", "Engine" },
        { "nozzle", "EngineNozzle" },
        { "bay", "ModuleBay" },
        { "intakes", "AirIntake" },
        { "rollspoilerl", "RollSpoiler" },
        { "landinggearhangar", "LandingGearHangar" },
        { "Wing", null },
        { "wingx", null },
        { "wingll", null },
        { "", null },
        { "engine-nozzle", "EngineNozzle" },
    };

    [Theory]
    [MemberData(nameof(lookups))]
    public void AShortNameFindsTheFirstKindInLookupOrder(string text, string? expected)
    {
        // Compares references, since each lookup has to return the shared object itself. For the
        // rows without a match, null is compared with null.
        Assert.Same(expected == null ? null : kind(expected), VehiclePartType.getPartTypeForStringOrNull(text));
        // The two stricter lookups throw when nothing matches, so they are tried only on names
        // that are found; their failures have a test of their own.
        if (expected != null)
        {
            Assert.Same(kind(expected), VehiclePartType.getPartTypeForString(text));
            // No result is looked at here: the call passes by not throwing.
            VehiclePartType.validPartTypeForString(text);
        }
    }

    [Fact]
    public void NoStringNamesTheCoreAndAnUnknownOneFailsWithItsText()
    {
        // Says in one pass that each kind other than the Core has at least one short name. The
        // Core has none, so no text can find it.
        Assert.DoesNotContain(VehiclePartType.allPartTypes, k => k != VehiclePartType.Core && k.shortNames.Count == 0);
        Assert.Empty(VehiclePartType.Core.shortNames);
        Assert.Equal("DamageOverridePart: Can't find part type for deck",
            Assert.Throws<InvalidOperationException>(() => VehiclePartType.getPartTypeForString("deck")).Message);
        // The text is quoted with its capital kept, and both strict lookups fail with the same
        // message.
        Assert.Equal("DamageOverridePart: Can't find part type for Wing",
            Assert.Throws<InvalidOperationException>(() => VehiclePartType.validPartTypeForString("Wing")).Message);
    }

    // Kind, flags (F fall off, X explodes, E eliminates, D takes damage, I ignores colliders on the client), style,
    // the global of its hit-point share.
    public static TheoryData<string, string, VehiclePartVisualStyle, string> kinds => new()
    {
        { "Core", "X D", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Pilot", "I", VehiclePartVisualStyle.Pilot, "defaultPartHpMultiplier" },
        { "Fuselage", "X D", VehiclePartVisualStyle.Skin, "fuselagePartHpMultiplier" },
        { "Tail", "F X D", VehiclePartVisualStyle.Skin, "tailPartHpMultiplier" },
        { "WingRoot", "F E D", VehiclePartVisualStyle.Skin, "wingRootPartHpMultiplier" },
        { "WingSegment", "F D", VehiclePartVisualStyle.Skin, "wingMidPartHpMultiplier" },
        { "WingTip", "F D", VehiclePartVisualStyle.Skin, "wingTipPartHpMultiplier" },
        { "VerticalStabilizer", "F D", VehiclePartVisualStyle.Skin, "verticalStabilizerPartHpMultiplier" },
        { "HorizontalStabilizer", "F D", VehiclePartVisualStyle.Skin, "horizontalStabilizerPartHpMultiplier" },
        { "TrimTab", "F D I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Engine", "D I", VehiclePartVisualStyle.Internal, "enginePartHpMultiplier" },
        { "EngineNozzle", "D I", VehiclePartVisualStyle.ControlSurface, "defaultPartHpMultiplier" },
        { "Nose", "D", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "NoseCone", "F D", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Flap", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "WingSweepPivot", "I", VehiclePartVisualStyle.Internal, "controlSurfacePartHpMultiplier" },
        { "GearDoorBrake", "I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Ladder", "I", VehiclePartVisualStyle.Internal, "controlSurfacePartHpMultiplier" },
        { "WingFold", "I", VehiclePartVisualStyle.Internal, "controlSurfacePartHpMultiplier" },
        { "NoSweepFlap", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Aileron", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Brake", "D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Taileron", "F D", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Elevon", "F D", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Stabilator", "F D", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Flaperon", "F D", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Elevator", "F D", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Rudder", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "RudderBrake", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Canard", "F D I", VehiclePartVisualStyle.ControlSurface, "controlSurfacePartHpMultiplier" },
        { "Radar", "I", VehiclePartVisualStyle.Internal, "internalPartHpMultiplier" },
        { "Gun", "I", VehiclePartVisualStyle.Internal, "internalPartHpMultiplier" },
        { "Flare", "I", VehiclePartVisualStyle.Internal, "internalPartHpMultiplier" },
        { "FuelTank", "D I", VehiclePartVisualStyle.Internal, "internalPartHpMultiplier" },
        { "Station", "I", VehiclePartVisualStyle.Station, "stationPartHpMultiplier" },
        { "LandingGear", "I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "LandingGearHangar", "I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "LandingGearFlight", "I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "JetBlastDeflector", "", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Catapult", "", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "CarrierElevator", "", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "ModuleBay", "D I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Canopy", "F I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "AirIntake", "I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "EjectionSeat", "F I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Slat", "F D I", VehiclePartVisualStyle.ControlSurface, "defaultPartHpMultiplier" },
        { "Spoiler", "F D I", VehiclePartVisualStyle.ControlSurface, "defaultPartHpMultiplier" },
        { "RollSpoiler", "F D I", VehiclePartVisualStyle.ControlSurface, "defaultPartHpMultiplier" },
        { "Tailhook", "D I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
        { "Deceleron", "F D I", VehiclePartVisualStyle.ControlSurface, "defaultPartHpMultiplier" },
        { "Deflector", "F D I", VehiclePartVisualStyle.Skin, "defaultPartHpMultiplier" },
    };

    [Theory]
    [MemberData(nameof(kinds))]
    public void EachKindHasItsFlagsStyleAndShare(string name, string flags, VehiclePartVisualStyle style, string shareGlobal)
    {
        VehiclePartType k = kind(name);
        // Class names are the field name plus "PartType"; the order test below and the naming
        // tests rely on this when they cut the ending off.
        Assert.Equal(name + "PartType", k.GetType().Name);
        // Builds the letters in the fixed order F, X, E, D, I, and the rows must list theirs in
        // the same order: "D I" matches, "I D" would not. A kind without any flag gives an empty
        // text, as for the Catapult.
        string actual = string.Join(" ", new[]
        {
            k.shouldFallOffWhenBroken ? "F" : null, k.causesVehicleExplosionWhenBroken ? "X" : null,
            k.eliminateVehicleWhenBroken ? "E" : null, k.canTakeDamage ? "D" : null, k.shouldIgnoreCollidersOnClient ? "I" : null,
        }.Where(f => f != null));
        // The three values without a column are the same rule for the whole table: the damage
        // effect starts at half the hit points, no kind breaks on explosion only, and just the
        // engine and its nozzle want an update every frame.
        Assert.Equal((flags, style, PartCatalogueShares.shareOf(shareGlobal), 0.5f, false, name is "Engine" or "EngineNozzle"),
            (actual, k.visualStyle, k.percentOfVehicleHp, k.damageEffectMinHpPercent, k.breaksOnExplodeOnly, k.wantsEveryFrameUpdate));
    }

    [Fact]
    public void TheCatalogueListsHaveTheirOrders()
    {
        // The order in which a short name is searched for, so it decides the winner if two kinds
        // would accept the same text. Moving an entry can change what a name finds.
        string[] lookupOrder =
        [
            "Nose", "NoseCone", "Pilot", "Core", "Fuselage", "Tail", "WingRoot", "WingTip", "WingSegment", "VerticalStabilizer",
            "HorizontalStabilizer", "Engine", "EngineNozzle", "Radar", "Gun", "Flare", "Flap", "NoSweepFlap", "FuelTank", "Aileron", "Brake",
            "Taileron", "Flaperon", "Elevator", "Rudder", "RudderBrake", "Station", "LandingGear", "Canopy", "AirIntake", "EjectionSeat",
            "Slat", "Spoiler", "RollSpoiler", "Tailhook", "Canard", "Stabilator", "Deceleron", "Elevon", "Deflector", "ModuleBay",
            "TrimTab", "JetBlastDeflector", "Catapult", "CarrierElevator", "WingSweepPivot", "Ladder", "GearDoorBrake", "WingFold",
            "LandingGearFlight", "LandingGearHangar",
        ];
        // Sorted by display name, not by field name: Brake shows as "Air Brake" and so stands
        // between Aileron and AirIntake, Gun as "Cannon" between Canard and Canopy, and ModuleBay
        // as "Weapon Bay" just before the wings. Spoiler and RollSpoiler both show as "Spoiler";
        // the tie keeps Spoiler first, as in the lookup order.
        string[] nameOrder =
        [
            "Aileron", "Brake", "AirIntake", "Canard", "Gun", "Canopy", "CarrierElevator", "Catapult", "Core", "Deceleron", "Deflector",
            "EjectionSeat", "Elevator", "Elevon", "Engine", "EngineNozzle", "Flap", "Flaperon", "Flare", "FuelTank", "Fuselage",
            "GearDoorBrake", "HorizontalStabilizer", "JetBlastDeflector", "Ladder", "LandingGear", "LandingGearFlight",
            "LandingGearHangar", "NoSweepFlap", "Nose", "NoseCone", "Pilot", "Radar", "Rudder", "RudderBrake", "Slat", "Spoiler",
            "RollSpoiler", "Stabilator", "Station", "Tail", "Taileron", "Tailhook", "TrimTab", "VerticalStabilizer", "ModuleBay",
            "WingRoot", "WingFold", "WingSegment", "WingSweepPivot", "WingTip",
        ];
        // Cuts the eight letters of the ending off each class name to get back the name used in
        // the tables.
        Assert.Equal(lookupOrder, VehiclePartType.allPartTypes.Select(k => k.GetType().Name[..^"PartType".Length]));
        Assert.Equal(nameOrder, VehiclePartType.nameSortedPartTypes.Select(k => k.GetType().Name[..^"PartType".Length]));
    }

    /// <summary>
    /// The list has 51 entries, so 0 and 50 are its ends, and -1 and 51 give null instead of
    /// throwing. Positions 36 and 37 give the same text, so a display name does not lead back to
    /// one kind. Adding a kind shifts the positions of those sorted after it.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "Aileron")]
    [InlineData(1, "Air Brake")]
    [InlineData(36, "Spoiler")]
    [InlineData(37, "Spoiler")]
    [InlineData(50, "Wing Tip")]
    [InlineData(51, null)]
    public void TheNameSortedListAnswersByPosition(int index, string? displayName) =>
        Assert.Equal(displayName, VehiclePartType.getNameSortedDisplayNameOrNull(index));

    [Fact]
    public void WeightsAreTheTablesAndElevonAndStabilatorShareTheTaileronRecord()
    {
        CapabilityWeights aileron = VehiclePartType.Aileron.capabilityWeights;
        // The pitch weight is there to show that a weight an aileron does not use reads as zero.
        Assert.Equal((0.1f, 1f, 0.03f, 0.01f, 0.1f, 0f), (aileron.verticalLiftWeight, aileron.rollWeight, aileron.dragWeight,
            aileron.massWeight, aileron.importance, aileron.pitchWeight));
        Assert.Equal(1f, VehiclePartType.FuelTank.capabilityWeights.fuel);
        Assert.Equal((1f, 1f), (VehiclePartType.Engine.capabilityWeights.thrustWeight, VehiclePartType.Flap.capabilityWeights.flapLiftMultiplierWeight));
        // The three kinds hold one and the same record, so a change made through one would show in
        // the others. The Flaperon has a record of its own.
        Assert.Same(VehiclePartType.Taileron.capabilityWeights, VehiclePartType.Elevon.capabilityWeights);
        Assert.Same(VehiclePartType.Taileron.capabilityWeights, VehiclePartType.Stabilator.capabilityWeights);
        Assert.NotSame(VehiclePartType.Taileron.capabilityWeights, VehiclePartType.Flaperon.capabilityWeights);
        Assert.Equal(0f, VehiclePartType.Core.capabilityWeights.massWeight);
    }

    [Fact]
    public void DebugNamesAreTheDisplayNames()
    {
        // The debug name is what players' lists show, not the field name, so it can repeat: both
        // spoilers give "Spoiler".
        Assert.Equal(("Spoiler", "Spoiler", "Cannon", "Weapon Bay", "Rudder-Brake"), (VehiclePartType.RollSpoiler.debugName,
            VehiclePartType.Spoiler.debugName, VehiclePartType.Gun.debugName, VehiclePartType.ModuleBay.debugName, VehiclePartType.RudderBrake.debugName));
        // The order within the list is checked too. The second entry is why the text "core" leads
        // to the Fuselage.
        Assert.Equal(["fuselage", "core"], VehiclePartType.Fuselage.shortNames);
        Assert.Equal(["nozzle", "engine-nozzle"], VehiclePartType.EngineNozzle.shortNames);
    }

    /// <summary>
    /// A kind keeps the share it took from the globals when it was made: with the global at 9 the
    /// Fuselage still answers 1.5. Changing the setting later therefore has no effect on part hit
    /// points.
    /// </summary>
    [Fact]
    public void LaterChangesToTheGlobalsReachNoKind()
    {
        float saved = SkyrendGlobals.current.fuselagePartHpMultiplier;
        try
        {
            SkyrendGlobals.current.fuselagePartHpMultiplier = 9f;
            Assert.Equal(1.5f, VehiclePartType.Fuselage.percentOfVehicleHp);
        }
        finally
        {
            // Restored even when the assertion fails, or later tests in the process would read 9.
            SkyrendGlobals.current.fuselagePartHpMultiplier = saved;
        }
    }
}
