using System.Globalization;
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A place and orientation that each end works out from the match whenever it needs it: a world point, a vehicle or
/// one of its parts, a missile, a scene object, the map centre, a point on a circle, a point relative to another
/// scripted position, or an animation between scripted positions. A value: whoever changes one builds a new one.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ScriptedPosition
{
    /// <summary>A scripted position in whose frame this one is placed.</summary>
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? anchor;

    /// <summary>A scripted position that the resolved rotation looks at.</summary>
    [StaticSerializationField(nullable: true)]
    public ScriptedPosition? lookAtPosition;
    public int? vehicleId;
    public int? missileId;

    /// <summary>The part of the vehicle named by <see cref="vehicleId"/> whose frame is the base instead of the vehicle's.</summary>
    [StaticSerializationField(nullable: true)]
    public VehiclePartLookup? vehiclePartLookup;

    /// <summary>How far (0 to 1) a rotation taken from a vehicle is levelled, keeping its heading.</summary>
    public float flattenVehicleRotationPercent = 1f;
    [StaticSerializationField(nullable: true)]
    public PolarPosition? polarPosition;

    /// <summary>A scene object looked up by name, then each further name a direct child of the one before.</summary>
    [StaticSerializationField(nullable: true)]
    public List<string>? locatorPath;
    public Quaternion? rotationOffset;
    public Vector3? locationOverride;

    /// <summary>Offset in the base's frame.</summary>
    public Vector3? anchoredLocationOffset;

    /// <summary>Offset in world axes.</summary>
    public Vector3? worldLocationOffset;
    public Quaternion? rotationOverride;
    public float? heightAboveGround;
    public float? minHeightAboveGround;

    /// <summary>Travels with the record; resolution does not use it.</summary>
    public Vector3? offsetFromFormationAnchorVehicle;

    /// <summary>Travels with the record; resolution does not use it.</summary>
    public bool usePlayerSpawnPoint;
    public bool useMapCenter;

    /// <summary>When set, the position is the animation's and the other fields are not used.</summary>
    [StaticSerializationField(nullable: true)]
    public ScriptedPositionAnimation? animation;

    /// <summary>The base is the mean centre of the vehicles carrying this tag, with the first one's rotation.</summary>
    [StaticSerializationField(nullable: true)]
    public string? vehicleTag;

    /// <summary>With a look-at target, the offsets circle the base facing the target instead of following the base's frame.</summary>
    public bool shouldOrbitAroundAnchor;

    public ScriptedPosition()
    {
    }

    /// <summary>Reads a scripted position from a Lua table whose keys are the field names.</summary>
    public ScriptedPosition(LuaTable lua) : this(lua, 1)
    {
    }

    /// <summary>
    /// <paramref name="depth"/> counts nested records as a reader does, so a table nested deeper than any record can
    /// travel (or a table that contains itself) is refused here instead of recursing until the stack runs out.
    /// </summary>
    internal ScriptedPosition(LuaTable? lua, int depth)
    {
        if (lua == null)
        {
            throw new ArgumentNullException(nameof(lua), "ScriptedLocation: lua is null");
        }
        checkDepth(depth);
        anchor = nested(lua, "anchor", depth);
        lookAtPosition = nested(lua, "lookAtPosition", depth);
        vehicleId = lua.getIntOrNull("vehicleId");
        missileId = lua.getIntOrNull("missileId");
        if (lua.getTableOrNull("vehiclePartLookup") is { } partLookup)
        {
            checkDepth(depth + 1);
            vehiclePartLookup = new VehiclePartLookup(partLookup);
        }
        flattenVehicleRotationPercent = lua.getFloat("flattenVehicleRotationPercent");
        if (lua.getTableOrNull("polarPosition") is { } polar)
        {
            checkDepth(depth + 1);
            polarPosition = new PolarPosition(polar);
        }
        locatorPath = lua.getTableOrNull("locatorPath")?.luaArrayMap(name =>
            name as string ?? throw new InvalidOperationException("ScriptedPosition: locatorPath holds a name that is not a string"));
        rotationOffset = lua.getQuaternionOrNull("rotationOffset");
        locationOverride = lua.getVector3OrNull("locationOverride");
        anchoredLocationOffset = lua.getVector3OrNull("anchoredLocationOffset");
        worldLocationOffset = lua.getVector3OrNull("worldLocationOffset");
        rotationOverride = lua.getQuaternionOrNull("rotationOverride");
        heightAboveGround = lua.getFloatOrNull("heightAboveGround");
        minHeightAboveGround = lua.getFloatOrNull("minHeightAboveGround");
        offsetFromFormationAnchorVehicle = lua.getVector3OrNull("offsetFromFormationAnchorVehicle");
        usePlayerSpawnPoint = lua.getBool("usePlayerSpawnPoint");
        useMapCenter = lua.getBool("useMapCenter");
        if (lua.getTableOrNull("animation") is { } animationTable)
        {
            animation = new ScriptedPositionAnimation(animationTable, depth + 1);
        }
        vehicleTag = lua.getStringOrNull("vehicleTag");
        shouldOrbitAroundAnchor = lua.getBool("shouldOrbitAroundAnchor");
    }

    static ScriptedPosition? nested(LuaTable lua, string key, int depth) =>
        lua.getTableOrNull(key) is { } table ? new ScriptedPosition(table, depth + 1) : null;

    internal static void checkDepth(int depth)
    {
        if (depth > SerializerSupport.maxNestingDepth)
        {
            throw new InvalidOperationException("ScriptedPosition: nests deeper than "
                + SerializerSupport.maxNestingDepth.ToString(CultureInfo.InvariantCulture) + " records (a table that contains itself?)");
        }
    }
}

/// <summary>A point on a circle around the world origin, facing the origin.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class PolarPosition
{
    public float polarDegrees;
    public float polarRadius;

    /// <summary>Travels with the record; resolution does not use it.</summary>
    public float yawFromCenterDegrees;
    public float pitch;
    public float? absoluteHeight;

    public PolarPosition()
    {
    }

    public PolarPosition(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new ArgumentNullException(nameof(lua), "PolarPosition: lua is null");
        }
        polarDegrees = lua.getFloat("polarDegrees");
        polarRadius = lua.getFloat("polarRadius");
        yawFromCenterDegrees = lua.getFloat("yawFromCenterDegrees");
        pitch = lua.getFloat("pitch");
        absoluteHeight = lua.getFloatOrNull("absoluteHeight");
    }
}

/// <summary>A path through timed keys between scripted positions.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ScriptedPositionAnimation
{
    /// <summary>In ascending order of time.</summary>
    public List<ScriptedPositionAnimationKey> keys = null!;

    /// <summary>Travels with the record; resolution does not use it.</summary>
    public float speed;

    /// <summary>When set, the animation's time is the scaled time elapsed since then (never below 0).</summary>
    public float? startScaledSimulationTime;

    /// <summary>Used without a scaled start; with neither, the animation's time is the unscaled simulation time.</summary>
    public float? startUnscaledSimulationTime;

    public ScriptedPositionAnimation()
    {
    }

    public ScriptedPositionAnimation(LuaTable lua) : this(lua, 1)
    {
    }

    internal ScriptedPositionAnimation(LuaTable lua, int depth)
    {
        ScriptedPosition.checkDepth(depth);
        keys = lua.getTable("keys").luaArrayMap(key => new ScriptedPositionAnimationKey(
            key as LuaTable ?? throw new InvalidOperationException("ScriptedPositionAnimation: key is not a table"), depth + 1));
        speed = lua.getFloat("speed");
        startScaledSimulationTime = lua.getFloatOrNull("startScaledSimulationTime");
        startUnscaledSimulationTime = lua.getFloatOrNull("startUnscaledSimulationTime");
    }
}

/// <summary>A key of a scripted position animation, with the easing of the stretch that begins at it.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ScriptedPositionAnimationKey
{
    public float time;
    public ScriptedPosition value = null!;
    public bool easeIn;
    public bool easeOut;

    public ScriptedPositionAnimationKey()
    {
    }

    internal ScriptedPositionAnimationKey(LuaTable lua, int depth)
    {
        ScriptedPosition.checkDepth(depth);
        time = lua.getFloat("time");
        value = new ScriptedPosition(lua.getTable("value"), depth + 1);
        easeIn = lua.getBool("easeIn");
        easeOut = lua.getBool("easeOut");
    }
}

/// <summary>An offset around a scripted position that is orbited.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class OrbitConfig
{
    public Vector3 offset;
    public ScriptedPosition position = null!;

    public OrbitConfig()
    {
    }

    public OrbitConfig(LuaTable lua)
    {
        offset = lua.getVector3("offset");
        position = new ScriptedPosition(lua.getTable("position"), 2);
    }
}
