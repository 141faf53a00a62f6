/*
 * Holds one shared, read-only instance per kind of target, each built in a static initializer that
 * overrides only the properties differing from the defaults declared on them. The static list
 * exposes the instances for enumeration, and the Lua lookup maps a table's name to one of them.
 * Nothing links the three places, so a new kind needs its static field, its place in the list and
 * its own arm in the lookup.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What kind of target a vehicle or missile is, and how it is cleaned up, seen, shown and damaged: a fixed
/// catalogue of nine entries (Lua names them, it does not define them).
/// </summary>
public sealed class TargetType
{
    public float aimThroughGroundTargetDistance { get; init; }
    /// <summary>Seconds after death until the wreck is removed; none keeps it.</summary>
    public float? deathCleanupSeconds { get; init; } = 5;
    /// <summary>Seconds after death until the wreck's collisions stop; none keeps them.</summary>
    public float? finalCollisionCleanupSeconds { get; init; } = 5;
    public bool isAircraft { get; init; }
    public bool allowSimpleMovementAi { get; init; }
    public bool shouldPlayContactAudio { get; init; } = true;
    public bool canBeDamaged { get; init; } = true;
    public bool hideTargetingWhenNotActiveTarget { get; init; }
    public bool alwaysVisible { get; init; }
    public float visionUpdateInterval { get; init; } = 0.25f;
    public float hudBoxScale { get; init; } = 1;
    public float maxMostLookedAtTargetDistance { get; init; } = 100000;
    /// <summary>
    /// Not always the name Lua uses: an entry that leaves it unset reports "default".
    /// </summary>
    public string identifier { get; init; } = "default";
    public bool isAwacs { get; init; }
    public bool allowEjection { get; init; } = true;
    public string condensedString { get; init; } = "▾";
    public bool allowCondensed { get; init; } = true;

    /// <summary>
    /// Private, so the initializers below make the only instances, and the init setters close once
    /// each is built. Two references to the same kind are therefore the same object.
    /// </summary>
    TargetType()
    {
    }

    /// <summary>
    /// Takes every default, so its identifier reads "default" although the lookup finds it as
    /// "Missile".
    /// </summary>
    public static readonly TargetType Missile = new();
    public static readonly TargetType BigMissile = new() { identifier = "BigMissile" };
    public static readonly TargetType NonInterceptableMissile = new() { identifier = "NonInterceptableMissile" };

    public static readonly TargetType Ship = new()
    {
        identifier = "Ship", deathCleanupSeconds = null, finalCollisionCleanupSeconds = null, alwaysVisible = true,
        visionUpdateInterval = 0.75f, aimThroughGroundTargetDistance = 20,
    };

    public static readonly TargetType Structure = new()
    {
        identifier = "Structure", deathCleanupSeconds = null, finalCollisionCleanupSeconds = null, alwaysVisible = true,
        visionUpdateInterval = 0.5f, aimThroughGroundTargetDistance = 15,
    };

    public static readonly TargetType Turret = new()
    {
        identifier = "Turret", deathCleanupSeconds = null, finalCollisionCleanupSeconds = null, alwaysVisible = true,
        allowSimpleMovementAi = true, maxMostLookedAtTargetDistance = 1500, visionUpdateInterval = 0.75f, hudBoxScale = 0.75f,
        aimThroughGroundTargetDistance = 1,
    };

    /// <summary>
    /// Only the removal time is cleared: the wreck stays, but its collisions still stop after the
    /// default 5 seconds.
    /// </summary>
    public static readonly TargetType InternalTurret = new()
    {
        identifier = "InternalTurret", deathCleanupSeconds = null, allowSimpleMovementAi = true, shouldPlayContactAudio = false,
        canBeDamaged = false,
    };

    /// <summary>
    /// Collisions end at the default 5 seconds and the wreck goes at 20, which leaves 15 seconds of
    /// wreck without collisions.
    /// </summary>
    public static readonly TargetType Aircraft = new()
    {
        identifier = "Aircraft", isAircraft = true, hideTargetingWhenNotActiveTarget = true, allowCondensed = false,
        deathCleanupSeconds = 20,
    };

    public static readonly TargetType Bomber = new()
    {
        identifier = "Bomber", isAircraft = true, hideTargetingWhenNotActiveTarget = true, isAwacs = true, allowEjection = false,
        deathCleanupSeconds = 45,
    };

    /// <summary>
    /// Must stay below the entries: static initializers run in textual order, so a list placed
    /// above them would capture nulls.
    /// </summary>
    public static readonly IReadOnlyList<TargetType> targetTypes =
        [Missile, BigMissile, NonInterceptableMissile, Ship, Structure, Turret, InternalTurret, Aircraft, Bomber];

    /// <summary>The entry named by the Lua enum table's "name".</summary>
    public static TargetType getTargetTypeFromLuaEnum(LuaTable luaEnum)
    {
        var name = luaEnum.getStringOrNull("name");
        // Matching is exact and case-sensitive; a missing name arrives as null and throws through
        // the last arm, like an unknown one.
        return name switch
        {
            "Missile" => Missile,
            "BigMissile" => BigMissile,
            "NonInterceptableMissile" => NonInterceptableMissile,
            "Ship" => Ship,
            "Structure" => Structure,
            "Turret" => Turret,
            "InternalTurret" => InternalTurret,
            "Aircraft" => Aircraft,
            "Bomber" => Bomber,
            _ => throw new InvalidOperationException("getTargetTypeFromLuaEnum: unknown name: " + name),
        };
    }
}
