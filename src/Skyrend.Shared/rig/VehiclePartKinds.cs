/*
 * Each constructor fills the init-only properties that the abstract VehiclePartType declares; a
 * property it does not mention keeps the base default, such as Skin style, damageable and the
 * default hit-point multiplier. The static fields of VehiclePartType create the shared instances
 * in the order they are declared, and the multipliers are read from SkyrendGlobals.current during
 * that run, so later changes to the globals do not reach a built kind. Short names feed
 * getPartTypeForStringOrNull, which walks allPartTypes, not the field order. A new kind therefore
 * needs a constructor here, a static field and an entry in allPartTypes.
 */
namespace Skyrend;

// The kinds' values: names, what breaking them does, their hit-point share, capability weights and drawing style.
// A kind's values never change after the catalogue is built.

public sealed partial class CorePartType : VehiclePartType
{
    /// <summary>
    /// Sets no short names, so matches fails for every text and no string lookup returns this kind;
    /// it is reached through the Core field or the part type lists.
    /// </summary>
    internal CorePartType()
    {
        displayName = "Core";
        causesVehicleExplosionWhenBroken = true;
    }
}

public sealed partial class PilotPartType : VehiclePartType
{
    internal PilotPartType()
    {
        displayName = "Pilot";
        shortNames = ["pilot"];
        // Only damage is switched off. No hit-point share is given, so the kind still holds the
        // default multiplier.
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Pilot;
    }
}

public sealed partial class FuselagePartType : VehiclePartType
{
    internal FuselagePartType()
    {
        displayName = "Fuselage";
        // Takes the text "core" as well. Core comes earlier in allPartTypes but has no short
        // names, so the search passes it and ends here; giving Core that name would redirect such
        // parts.
        shortNames = ["fuselage", "core"];
        causesVehicleExplosionWhenBroken = true;
        // The base initializer has already stored the default multiplier when this body runs, and
        // this assignment replaces it.
        percentOfVehicleHp = SkyrendGlobals.current.fuselagePartHpMultiplier;
        // Weights not named in the initializer, importance among them here, keep whatever a new
        // CapabilityWeights starts with.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, lateralLiftWeight = 1f, dragWeight = 1f, massWeight = 1f };
    }
}

public sealed partial class TailPartType : VehiclePartType
{
    internal TailPartType()
    {
        displayName = "Tail";
        // A text matches only as the whole name or the name plus one letter f, r or l. "tailhook"
        // and "taileron" begin with "tail" but have 8 characters where only 4 or 5 can match, so
        // they go on to their own kinds.
        shortNames = ["tail"];
        shouldFallOffWhenBroken = true;
        causesVehicleExplosionWhenBroken = true;
        percentOfVehicleHp = SkyrendGlobals.current.tailPartHpMultiplier;
        capabilityWeights = new CapabilityWeights { lateralLiftWeight = 1f, dragWeight = 0.3f, massWeight = 0.3f, importance = 0.5f };
    }
}

public sealed partial class WingRootPartType : VehiclePartType
{
    internal WingRootPartType()
    {
        displayName = "Wing";
        // The short form catches sided wings: "wingl" is "wing" plus "l" and resolves here.
        // "wingtipl" does not, having 8 characters where "wing" allows at most 5.
        shortNames = ["wingroot", "wing"];
        shouldFallOffWhenBroken = true;
        // Only this kind sets eliminateVehicleWhenBroken; Core, Fuselage and Tail set
        // causesVehicleExplosionWhenBroken instead. The two are separate properties, so setting
        // one does not switch on the other.
        eliminateVehicleWhenBroken = true;
        percentOfVehicleHp = SkyrendGlobals.current.wingRootPartHpMultiplier;
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 1f, dragWeight = 0.6f, massWeight = 0.4f, importance = 0.5f };
    }
}

public sealed partial class WingSegmentPartType : VehiclePartType
{
    internal WingSegmentPartType()
    {
        displayName = "Wing Segment";
        // Matching is exact, so every spelling in use has to be listed; "midwingr" is found as
        // "midwing" plus "r". Without its entry a spelling gives null from
        // getPartTypeForStringOrNull and an exception from getPartTypeForString.
        shortNames = ["wingsegment", "wingwid", "midwing", "wingseg"];
        shouldFallOffWhenBroken = true;
        // The global behind this kind is named for the wing's middle, not for a segment; look for
        // wingMidPartHpMultiplier when tuning it.
        percentOfVehicleHp = SkyrendGlobals.current.wingMidPartHpMultiplier;
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.6f, dragWeight = 0.4f, massWeight = 0.3f, importance = 0.25f };
    }
}

public sealed partial class WingTipPartType : VehiclePartType
{
    internal WingTipPartType()
    {
        displayName = "Wing Tip";
        shortNames = ["wingtip"];
        shouldFallOffWhenBroken = true;
        percentOfVehicleHp = SkyrendGlobals.current.wingTipPartHpMultiplier;
        // The weights fall from root to tip: vertical lift goes 1, 0.6, 0.3 and importance 0.5,
        // 0.25, 0.2 over WingRoot, WingSegment and WingTip. Keep the three in step when changing
        // one.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.3f, dragWeight = 0.2f, massWeight = 0.2f, importance = 0.2f };
    }
}

public sealed partial class VerticalStabilizerPartType : VehiclePartType
{
    internal VerticalStabilizerPartType()
    {
        displayName = "Vertical Stabilizer";
        shortNames = ["vertstab", "vstab"];
        shouldFallOffWhenBroken = true;
        percentOfVehicleHp = SkyrendGlobals.current.verticalStabilizerPartHpMultiplier;
        // Its lift counts sideways only, at half the lateral weight of 1 that Fuselage and Tail
        // carry.
        capabilityWeights = new CapabilityWeights { lateralLiftWeight = 0.5f, dragWeight = 0.15f, massWeight = 0.1f, importance = 0.25f };
    }
}

public sealed partial class HorizontalStabilizerPartType : VehiclePartType
{
    internal HorizontalStabilizerPartType()
    {
        displayName = "Horizontal Stabilizer";
        shortNames = ["horizstab", "hstab"];
        shouldFallOffWhenBroken = true;
        percentOfVehicleHp = SkyrendGlobals.current.horizontalStabilizerPartHpMultiplier;
        // Importance is 0.3 against the vertical stabilizer's 0.25, although the lift weight here
        // is only 0.1 against 0.5, so importance does not follow from the other weights.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, dragWeight = 0.15f, massWeight = 0.1f, importance = 0.3f };
    }
}

public sealed partial class TrimTabPartType : VehiclePartType
{
    /// <summary>
    /// Sets neither weights, share nor style, so a trim tab has default weights, the default
    /// multiplier and the Skin style, unlike the flaps and ailerons, which use the control-surface
    /// values.
    /// </summary>
    internal TrimTabPartType()
    {
        displayName = "Trim Tab";
        shortNames = ["trim", "trimtab"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
    }
}

public sealed partial class EnginePartType : VehiclePartType
{
    internal EnginePartType()
    {
        displayName = "Engine";
        // Only Engine and EngineNozzle ask for an update every frame; the other kinds keep the
        // base's false.
        wantsEveryFrameUpdate = true;
        shortNames = ["engine"];
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.enginePartHpMultiplier;
        // The only kind that sets thrustWeight, so a change to how engines count towards thrust
        // belongs here.
        capabilityWeights = new CapabilityWeights { massWeight = 0.2f, thrustWeight = 1f, importance = 0.1f };
    }
}

public sealed partial class EngineNozzlePartType : VehiclePartType
{
    internal EngineNozzlePartType()
    {
        displayName = "Engine Nozzle";
        wantsEveryFrameUpdate = true;
        // Engine is searched first but does not capture "engine-nozzle": the text is longer than
        // "engine" plus one letter. The short form "nozzle" also takes a side, as in "nozzlel".
        shortNames = ["nozzle", "engine-nozzle"];
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
    }
}

public sealed partial class NosePartType : VehiclePartType
{
    internal NosePartType()
    {
        displayName = "Nose";
        shortNames = ["nose"];
    }
}

public sealed partial class NoseConePartType : VehiclePartType
{
    internal NoseConePartType()
    {
        displayName = "Nose Cone";
        shortNames = ["nosecone"];
        shouldFallOffWhenBroken = true;
    }
}

public sealed partial class FlapPartType : VehiclePartType
{
    internal FlapPartType()
    {
        displayName = "Flap";
        shortNames = ["flap"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        // Sixteen kinds share this multiplier, among them Ladder, WingFold, WingSweepPivot and
        // GearDoorBrake, so changing the global moves them together. The drawing style does not
        // decide it: EngineNozzle, Slat, Spoiler, RollSpoiler and Deceleron are drawn as control
        // surfaces but keep the default multiplier.
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Besides a small lift of its own, the flap sets flapLiftMultiplierWeight, which only this
        // kind and NoSweepFlap do.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, dragWeight = 0.03f, massWeight = 0.01f, flapLiftMultiplierWeight = 1f, importance = 0.05f };
    }
}

public sealed partial class WingSweepPivotPartType : VehiclePartType
{
    internal WingSweepPivotPartType()
    {
        displayName = "Wing Sweep Pivot";
        shortNames = ["wingsweeppivot", "wingsweep", "sweep"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        // A share is stored although canTakeDamage is false; the two values are independent and
        // the constructor does not adjust one for the other.
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
    }
}

public sealed partial class GearDoorBrakePartType : VehiclePartType
{
    internal GearDoorBrakePartType()
    {
        displayName = "Gear Door Airbrake";
        // Brake has the short name "brake" and is searched earlier, but names are compared from
        // the start of the text, so an ending in "brake" does not match it.
        shortNames = ["geardoorbrake", "geardoorairbrake"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
    }
}

public sealed partial class LadderPartType : VehiclePartType
{
    internal LadderPartType()
    {
        displayName = "Ladder";
        shortNames = ["ladder"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
    }
}

public sealed partial class WingFoldPartType : VehiclePartType
{
    internal WingFoldPartType()
    {
        displayName = "Wing Fold";
        shortNames = ["wingfold"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
    }
}

public sealed partial class NoSweepFlapPartType : VehiclePartType
{
    internal NoSweepFlapPartType()
    {
        displayName = "No Sweep Flap";
        shortNames = ["nosweepflap"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // The same weights as Flap except flapLiftMultiplierWeight, which is half: 0.5 against 1.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, dragWeight = 0.03f, massWeight = 0.01f, flapLiftMultiplierWeight = 0.5f, importance = 0.05f };
    }
}

public sealed partial class AileronPartType : VehiclePartType
{
    internal AileronPartType()
    {
        displayName = "Aileron";
        shortNames = ["aileron"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, rollWeight = 1f, dragWeight = 0.03f, massWeight = 0.01f, importance = 0.1f };
    }
}

public sealed partial class BrakePartType : VehiclePartType
{
    internal BrakePartType()
    {
        displayName = "Air Brake";
        shortNames = ["brake", "airbrake"];
        // shouldFallOffWhenBroken is not set, so a broken air brake stays on the vehicle, unlike
        // RudderBrake and Deceleron, which also carry full braking weight.
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        capabilityWeights = new CapabilityWeights { brakesWeight = 1f, massWeight = 0.01f, importance = 0.05f };
    }
}

public sealed partial class TaileronPartType : VehiclePartType
{
    internal TaileronPartType()
    {
        displayName = "Taileron";
        shortNames = ["taileron"];
        shouldFallOffWhenBroken = true;
        // Taileron, Elevon, Stabilator, Flaperon and Elevator leave shouldIgnoreCollidersOnClient
        // at the base's false, while the other kinds drawn as control surfaces set it to true.
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Counts fully for both roll and pitch. Elevon and Stabilator take these weights from the
        // Taileron instance, so an edit here changes three kinds.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, rollWeight = 1f, pitchWeight = 1f, dragWeight = 0.03f, massWeight = 0.03f, importance = 0.1f };
    }
}

public sealed partial class ElevonPartType : VehiclePartType
{
    internal ElevonPartType()
    {
        displayName = "Elevon";
        shortNames = ["elevon"];
        shouldFallOffWhenBroken = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Reads the static Taileron field while the catalogue is still being built. Static fields
        // are initialized in the order they are written, so Taileron has to be declared before
        // Elevon; the other way round the field would still be null here, and the exception would
        // make the whole VehiclePartType class unusable for the process.
        capabilityWeights = Taileron.capabilityWeights;
    }
}

public sealed partial class StabilatorPartType : VehiclePartType
{
    internal StabilatorPartType()
    {
        displayName = "Stabilator";
        shortNames = ["stabilator"];
        shouldFallOffWhenBroken = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Needs Taileron declared earlier, as Elevon does. Taking all of its weights also gives
        // the stabilator the full roll weight, where Elevator sets pitch only.
        capabilityWeights = Taileron.capabilityWeights;
    }
}

public sealed partial class FlaperonPartType : VehiclePartType
{
    internal FlaperonPartType()
    {
        displayName = "Flaperon";
        shortNames = ["flaperon"];
        shouldFallOffWhenBroken = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // The numbers equal Aileron's but are written out separately, so a change to one does not
        // reach the other. No flapLiftMultiplierWeight is set, so the kind does not take the value
        // Flap has.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, rollWeight = 1f, dragWeight = 0.03f, massWeight = 0.01f, importance = 0.1f };
    }
}

public sealed partial class ElevatorPartType : VehiclePartType
{
    internal ElevatorPartType()
    {
        displayName = "Elevator";
        shortNames = ["elevator"];
        shouldFallOffWhenBroken = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Pitch only, with twice Taileron's importance: 0.2 against 0.1.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, pitchWeight = 1f, dragWeight = 0.03f, massWeight = 0.02f, importance = 0.2f };
    }
}

public sealed partial class RudderPartType : VehiclePartType
{
    internal RudderPartType()
    {
        displayName = "Rudder";
        shortNames = ["rudder"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        capabilityWeights = new CapabilityWeights { lateralLiftWeight = 0.1f, yawWeight = 1f, massWeight = 0.02f, importance = 0.15f };
    }
}

public sealed partial class RudderBrakePartType : VehiclePartType
{
    internal RudderBrakePartType()
    {
        displayName = "Rudder-Brake";
        shortNames = ["rudderbrake"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Rudder's lift, yaw and mass weights with full braking added, and importance raised from
        // 0.15 to 0.2. They are a separate copy, so rudder changes have to be repeated here.
        capabilityWeights = new CapabilityWeights { lateralLiftWeight = 0.1f, yawWeight = 1f, brakesWeight = 1f, massWeight = 0.02f, importance = 0.2f };
    }
}

public sealed partial class CanardPartType : VehiclePartType
{
    internal CanardPartType()
    {
        displayName = "Canard";
        shortNames = ["canard"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        percentOfVehicleHp = SkyrendGlobals.current.controlSurfacePartHpMultiplier;
        // Helps roll and pitch at a quarter of the weight that Taileron carries, but has more
        // vertical lift, 0.15 against 0.1.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.15f, rollWeight = 0.25f, pitchWeight = 0.25f, massWeight = 0.1f, importance = 0.1f };
    }
}

public sealed partial class RadarPartType : VehiclePartType
{
    internal RadarPartType()
    {
        displayName = "Radar";
        shortNames = ["radar"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        // Shared by Radar, Gun, Flare and FuelTank. Of these only FuelTank can take damage.
        percentOfVehicleHp = SkyrendGlobals.current.internalPartHpMultiplier;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f, importance = 0.1f };
    }
}

public sealed partial class GunPartType : VehiclePartType
{
    internal GunPartType()
    {
        // The display name sorts the kind under "Cannon" in nameSortedPartTypes, but lookup uses
        // short names only: "gun" finds it and "cannon" does not.
        displayName = "Cannon";
        shortNames = ["gun"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.internalPartHpMultiplier;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f, importance = 0.1f };
    }
}

public sealed partial class FlarePartType : VehiclePartType
{
    internal FlarePartType()
    {
        displayName = "Flare";
        shortNames = ["flare"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.internalPartHpMultiplier;
    }
}

public sealed partial class FuelTankPartType : VehiclePartType
{
    internal FuelTankPartType()
    {
        displayName = "Fuel Tank";
        shortNames = ["fueltank", "fuelinternal"];
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.Internal;
        percentOfVehicleHp = SkyrendGlobals.current.internalPartHpMultiplier;
        // The only kind that sets fuel; the tank is given no massWeight here.
        capabilityWeights = new CapabilityWeights { fuel = 1f };
    }
}

public sealed partial class StationPartType : VehiclePartType
{
    internal StationPartType()
    {
        displayName = "Station";
        shortNames = ["station"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        // The only kind with the Station style, and the only one that reads
        // stationPartHpMultiplier.
        visualStyle = VehiclePartVisualStyle.Station;
        percentOfVehicleHp = SkyrendGlobals.current.stationPartHpMultiplier;
    }
}

public sealed partial class LandingGearPartType : VehiclePartType
{
    internal LandingGearPartType()
    {
        displayName = "Landing Gear";
        // "landinggearf" resolves here through the trailing "f". "landinggearflight" and
        // "landinggearhangar" have 17 characters where this name allows 11 or 12, so they reach
        // their own kinds.
        shortNames = ["landinggear"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f };
    }
}

public sealed partial class LandingGearHangarPartType : VehiclePartType
{
    internal LandingGearHangarPartType()
    {
        displayName = "Landing Gear Hangar";
        shortNames = ["landinggearhangar"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f };
    }
}

public sealed partial class LandingGearFlightPartType : VehiclePartType
{
    internal LandingGearFlightPartType()
    {
        displayName = "Landing Gear Flight";
        shortNames = ["landinggearflight"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        // LandingGear, LandingGearHangar and LandingGearFlight each build their own weights with
        // the same 0.1 mass, so a change meant for all three has to be made three times.
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f };
    }
}

public sealed partial class JetBlastDeflectorPartType : VehiclePartType
{
    internal JetBlastDeflectorPartType()
    {
        displayName = "Jet Blast Deflector";
        shortNames = ["jetblastdeflector"];
        // JetBlastDeflector, Catapult and CarrierElevator refuse damage but leave
        // shouldIgnoreCollidersOnClient false; the other kinds that refuse damage set it to true.
        canTakeDamage = false;
    }
}

public sealed partial class CatapultPartType : VehiclePartType
{
    internal CatapultPartType()
    {
        displayName = "Catapult";
        shortNames = ["catapult"];
        canTakeDamage = false;
    }
}

public sealed partial class CarrierElevatorPartType : VehiclePartType
{
    internal CarrierElevatorPartType()
    {
        displayName = "Carrier Elevator";
        shortNames = ["carrierelevator"];
        canTakeDamage = false;
    }
}

public sealed partial class ModuleBayPartType : VehiclePartType
{
    internal ModuleBayPartType()
    {
        // Shown and sorted as "Weapon Bay", while templates and configuration have to say
        // "modulebay" or "bay", with an optional side letter as in "bayl".
        displayName = "Weapon Bay";
        shortNames = ["modulebay", "bay"];
        shouldIgnoreCollidersOnClient = true;
    }
}

public sealed partial class CanopyPartType : VehiclePartType
{
    internal CanopyPartType()
    {
        displayName = "Canopy";
        shortNames = ["canopy"];
        shouldFallOffWhenBroken = true;
        // Separate from the flag above: a kind can refuse damage and still be marked to fall off
        // when broken. EjectionSeat pairs them the same way.
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { dragWeight = 0.03f, massWeight = 0.02f };
    }
}

public sealed partial class AirIntakePartType : VehiclePartType
{
    internal AirIntakePartType()
    {
        displayName = "Air Intake";
        // The plurals are listed because a trailing "s" is not among the suffixes that matches
        // drops; "intakel" needs no entry, being "intake" plus "l".
        shortNames = ["airintake", "airintakes", "intake", "intakes"];
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f };
    }
}

public sealed partial class EjectionSeatPartType : VehiclePartType
{
    internal EjectionSeatPartType()
    {
        displayName = "Ejection Seat";
        shortNames = ["ejectionseat"];
        shouldFallOffWhenBroken = true;
        canTakeDamage = false;
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { massWeight = 0.1f };
    }
}

public sealed partial class SlatPartType : VehiclePartType
{
    internal SlatPartType()
    {
        displayName = "Slat";
        shortNames = ["slat"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        // Half of Flap's vertical lift weight, 0.05 against 0.1, and no flapLiftMultiplierWeight.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.05f, massWeight = 0.01f };
    }
}

public sealed partial class SpoilerPartType : VehiclePartType
{
    internal SpoilerPartType()
    {
        displayName = "Spoiler";
        shortNames = ["spoiler"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        capabilityWeights = new CapabilityWeights { massWeight = 0.01f };
    }
}

public sealed partial class RollSpoilerPartType : VehiclePartType
{
    internal RollSpoilerPartType()
    {
        // The same display name as the Spoiler kind, so ToString and debugName cannot tell the two
        // apart. The stable sort leaves Spoiler before RollSpoiler in nameSortedPartTypes, as in
        // allPartTypes; use the short name or the instance to identify the kind.
        displayName = "Spoiler";
        shortNames = ["rollspoiler"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        // The full roll weight is what separates this kind's weights from Spoiler's, which hold
        // only the 0.01 mass.
        capabilityWeights = new CapabilityWeights { rollWeight = 1f, massWeight = 0.01f };
    }
}

public sealed partial class TailhookPartType : VehiclePartType
{
    internal TailhookPartType()
    {
        displayName = "Tailhook";
        shortNames = ["tailhook"];
        // With no fall-off flag and no share set, a broken tailhook stays attached and the default
        // multiplier applies.
        shouldIgnoreCollidersOnClient = true;
        capabilityWeights = new CapabilityWeights { massWeight = 0.01f };
    }
}

public sealed partial class DeceleronPartType : VehiclePartType
{
    internal DeceleronPartType()
    {
        displayName = "Deceleron";
        shortNames = ["deceleron"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        visualStyle = VehiclePartVisualStyle.ControlSurface;
        // One part counts fully for roll and for braking, as Aileron and Brake do separately, so
        // losing it costs both. Mass, drag and importance are not set.
        capabilityWeights = new CapabilityWeights { verticalLiftWeight = 0.1f, rollWeight = 1f, brakesWeight = 1f };
    }
}

public sealed partial class DeflectorPartType : VehiclePartType
{
    internal DeflectorPartType()
    {
        displayName = "Deflector";
        shortNames = ["deflector"];
        shouldFallOffWhenBroken = true;
        shouldIgnoreCollidersOnClient = true;
        // Counts half as much for braking as Brake, RudderBrake or Deceleron, which each set 1.
        capabilityWeights = new CapabilityWeights { brakesWeight = 0.5f };
    }
}
