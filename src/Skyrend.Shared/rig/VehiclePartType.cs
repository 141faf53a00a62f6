using System.Runtime.CompilerServices;

namespace Skyrend;

/// <summary>How a part kind is drawn; decides its X-ray materials.</summary>
public enum VehiclePartVisualStyle
{
    Skin = 0,
    Internal = 1,
    ControlSurface = 2,
    Pilot = 3,
    Station = 4,
}

/// <summary>
/// One of the fixed part kinds of an aircraft rig: its names in templates and configuration, its name for
/// players, its share of the vehicle's hit points, what breaking it does, its capability weights, how it is drawn
/// and how it animates. Each kind is a single shared instance, built with the catalogue on first use; the
/// hit-point shares are read from <see cref="SkyrendGlobals"/> at that moment, so the globals must be applied
/// before anything touches the catalogue.
/// </summary>
public abstract partial class VehiclePartType
{
    /// <summary>Set the first time a kind animates a part regardless of its size on screen. It belongs to the
    /// kind, so only the very first part of the kind in the process gets that, and it stays set.</summary>
    public bool hasAppliedAnimation;

    public bool wantsEveryFrameUpdate { get; protected init; }
    public string? displayName { get; protected init; }

    /// <summary>Lower-case names by which templates and configuration refer to the kind.</summary>
    public IReadOnlyList<string> shortNames { get; protected init; } = [];

    public bool shouldFallOffWhenBroken { get; protected init; }
    public bool causesVehicleExplosionWhenBroken { get; protected init; }
    public bool eliminateVehicleWhenBroken { get; protected init; }
    public float percentOfVehicleHp { get; protected init; } = SkyrendGlobals.current.defaultPartHpMultiplier;

    /// <summary>The kind's weights; parts copy them at creation, so no part changes these.</summary>
    public CapabilityWeights capabilityWeights { get; protected init; } = new();

    public VehiclePartVisualStyle visualStyle { get; protected init; } = VehiclePartVisualStyle.Skin;

    /// <summary>Fraction of its hit points lost from which a part counts as damaged.</summary>
    public float damageEffectMinHpPercent { get; protected init; } = 0.5f;

    public bool canTakeDamage { get; protected init; } = true;
    public bool breaksOnExplodeOnly { get; protected init; }
    public bool shouldIgnoreCollidersOnClient { get; protected init; }

    /// <summary>The display name, else the first short name, else "?".</summary>
    public string debugName => displayName ?? (shortNames.Count > 0 ? shortNames[0] : "?");

    public override string ToString() => debugName;

    // ----- catalogue -----

    public static readonly CorePartType Core = new();
    public static readonly PilotPartType Pilot = new();
    public static readonly FuselagePartType Fuselage = new();
    public static readonly TailPartType Tail = new();
    public static readonly WingRootPartType WingRoot = new();
    public static readonly WingSegmentPartType WingSegment = new();
    public static readonly WingTipPartType WingTip = new();
    public static readonly VerticalStabilizerPartType VerticalStabilizer = new();
    public static readonly HorizontalStabilizerPartType HorizontalStabilizer = new();
    public static readonly TrimTabPartType TrimTab = new();
    public static readonly EnginePartType Engine = new();
    public static readonly EngineNozzlePartType EngineNozzle = new();
    public static readonly NosePartType Nose = new();
    public static readonly NoseConePartType NoseCone = new();
    public static readonly FlapPartType Flap = new();
    public static readonly WingSweepPivotPartType WingSweepPivot = new();
    public static readonly GearDoorBrakePartType GearDoorBrake = new();
    public static readonly LadderPartType Ladder = new();
    public static readonly WingFoldPartType WingFold = new();
    public static readonly NoSweepFlapPartType NoSweepFlap = new();
    public static readonly AileronPartType Aileron = new();
    public static readonly BrakePartType Brake = new();
    public static readonly TaileronPartType Taileron = new();
    public static readonly ElevonPartType Elevon = new();
    public static readonly StabilatorPartType Stabilator = new();
    public static readonly FlaperonPartType Flaperon = new();
    public static readonly ElevatorPartType Elevator = new();
    public static readonly RudderPartType Rudder = new();
    public static readonly RudderBrakePartType RudderBrake = new();
    public static readonly CanardPartType Canard = new();
    public static readonly RadarPartType Radar = new();
    public static readonly GunPartType Gun = new();
    public static readonly FlarePartType Flare = new();
    public static readonly FuelTankPartType FuelTank = new();
    public static readonly StationPartType Station = new();
    public static readonly LandingGearPartType LandingGear = new();
    public static readonly LandingGearHangarPartType LandingGearHangar = new();
    public static readonly LandingGearFlightPartType LandingGearFlight = new();
    public static readonly JetBlastDeflectorPartType JetBlastDeflector = new();
    public static readonly CatapultPartType Catapult = new();
    public static readonly CarrierElevatorPartType CarrierElevator = new();
    public static readonly ModuleBayPartType ModuleBay = new();
    public static readonly CanopyPartType Canopy = new();
    public static readonly AirIntakePartType AirIntake = new();
    public static readonly EjectionSeatPartType EjectionSeat = new();
    public static readonly SlatPartType Slat = new();
    public static readonly SpoilerPartType Spoiler = new();
    public static readonly RollSpoilerPartType RollSpoiler = new();
    public static readonly TailhookPartType Tailhook = new();
    public static readonly DeceleronPartType Deceleron = new();
    public static readonly DeflectorPartType Deflector = new();

    /// <summary>Every kind, in lookup precedence.</summary>
    public static readonly IReadOnlyList<VehiclePartType> allPartTypes =
    [
        Nose, NoseCone, Pilot, Core, Fuselage, Tail, WingRoot, WingTip, WingSegment, VerticalStabilizer, HorizontalStabilizer,
        Engine, EngineNozzle, Radar, Gun, Flare, Flap, NoSweepFlap, FuelTank, Aileron, Brake, Taileron, Flaperon, Elevator,
        Rudder, RudderBrake, Station, LandingGear, Canopy, AirIntake, EjectionSeat, Slat, Spoiler, RollSpoiler, Tailhook,
        Canard, Stabilator, Deceleron, Elevon, Deflector, ModuleBay, TrimTab, JetBlastDeflector, Catapult, CarrierElevator,
        WingSweepPivot, Ladder, GearDoorBrake, WingFold, LandingGearFlight, LandingGearHangar,
    ];

    /// <summary>The kinds by debug name, ordinal and stable, so the order is the same on every machine.</summary>
    public static readonly IReadOnlyList<VehiclePartType> nameSortedPartTypes =
        allPartTypes.OrderBy(kind => kind.debugName, StringComparer.Ordinal).ToArray();

    /// <summary>The display name at a position of <see cref="nameSortedPartTypes"/>, or null outside it.</summary>
    public static string? getNameSortedDisplayNameOrNull(int index) =>
        index >= 0 && index < nameSortedPartTypes.Count ? nameSortedPartTypes[index].displayName : null;

    /// <summary>The first kind in lookup order with a short name equal to the text, or to it less a trailing
    /// "f", "r" or "l" (a side or position). Exact and case-sensitive: callers pass sanitized names.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static VehiclePartType? getPartTypeForStringOrNull(string partTypeString)
    {
        // Indexed: a foreach over the read-only lists made an enumerator object per kind and per name, for every part of every spawn.
        for (int i = 0; i < allPartTypes.Count; i++)
        {
            if (allPartTypes[i].matches(partTypeString)) return allPartTypes[i];
        }

        return null;
    }

    public static VehiclePartType getPartTypeForString(string partTypeString) =>
        getPartTypeForStringOrNull(partTypeString)
        ?? throw new InvalidOperationException("DamageOverridePart: Can't find part type for " + partTypeString);

    /// <summary>Fails exactly when <see cref="getPartTypeForString"/> would: checks configuration as it is read.</summary>
    public static void validPartTypeForString(string partTypeString) => _ = getPartTypeForString(partTypeString);

    bool matches(string text)
    {
        for (int i = 0; i < shortNames.Count; i++)
        {
            string name = shortNames[i];
            if (text == name) return true;
            if (text.Length == name.Length + 1 && text.StartsWith(name, StringComparison.Ordinal) && text[^1] is 'f' or 'r' or 'l')
                return true;
        }

        return false;
    }
}
