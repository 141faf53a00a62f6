/*
 * Turns the Lua tables of a mountable module into read-only C# fields. ModuleConfig reads its own
 * settings and, when the table has them, builds a MissileConfig and a CannonConfig from nested
 * tables; whether those came out null then decides the ammunition flags. The reading is done in
 * the constructors, so later use is plain field access, except for the killed-by name, which calls
 * back into Lua. A missile can refer to a VehicleConfig for its flight and that vehicle can refer
 * to a module in turn, so the ConfigContext is passed along to those lookups.
 */
using Color = Engine.Color;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A mountable module: a weapon, pod or tank, with its missile or cannon configuration when it has one.</summary>
public sealed class ModuleConfig : EquipmentConfig
{
    public readonly string? guidanceIconPath;
    public readonly Color guidanceIconColor;
    /// <summary>
    /// Null when the module has no cannon; check it before use. Nothing here stops a module from
    /// having both this and missileConfig, or neither.
    /// </summary>
    public readonly CannonConfig? cannonConfig;
    public readonly MissileConfig? missileConfig;
    public readonly string? attachedContainerPrefabPath;
    public readonly string? attachedPrefabPath;
    public readonly bool isSelectable;
    /// <summary>
    /// Read independently of canLock, so the constructor accepts any combination of the two flags.
    /// </summary>
    public readonly bool allowLaunchWithoutLock;
    public readonly bool canLockOnChildVehicles;
    public readonly string? searchingAudioClipPath;
    public readonly string? lockingAudioClipPath;
    public readonly string? lockedAudioClipPath;
    public readonly string? shootCueAudioClipPath;
    public readonly string? hudIconPath;
    public readonly string? iconPath;
    public readonly float simpleIconRelativeWidth;
    /// <summary>
    /// Null when the Lua table names no sensor, which callers must tell apart from the enum's first
    /// value.
    /// </summary>
    public readonly SensorType? sensorType;
    /// <summary>Missiles travel as reliable ammunition.</summary>
    public readonly bool usesReliableAmmo;
    public readonly bool forActiveAbility;
    /// <summary>
    /// Derived, not a Lua key: true when the module has a missile or a cannon configuration.
    /// </summary>
    public readonly bool usesAmmo;
    public readonly bool canLock;

    /// <summary>
    /// The lua parameter goes to the base constructor; the body reads this.lua, the inherited
    /// field, which getNameForKilledByInfoScreen also uses later.
    /// </summary>
    public ModuleConfig(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
        guidanceIconPath = this.lua.getStringOrNull("guidanceIconPath");
        guidanceIconColor = this.lua.getColor("guidanceIconColor");
        cannonConfig = this.lua.getClassInstanceOrNull("cannonConfig", table => new CannonConfig(table));
        // The lambda captures configContext because a missile may itself look up a vehicle
        // configuration. It must be assigned before usesReliableAmmo and usesAmmo, which test it
        // for null.
        missileConfig = this.lua.getClassInstanceOrNull("missileConfig", table => new MissileConfig(table, configContext));
        attachedContainerPrefabPath = this.lua.getStringOrNull("attachedContainerPrefabPath");
        attachedPrefabPath = this.lua.getStringOrNull("attachedPrefabPath");
        isSelectable = this.lua.getBool("isSelectable");
        allowLaunchWithoutLock = this.lua.getBool("allowLaunchWithoutLock");
        canLockOnChildVehicles = this.lua.getBool("canLockOnChildVehicles");
        searchingAudioClipPath = this.lua.getStringOrNull("searchingAudioClipPath");
        lockingAudioClipPath = this.lua.getStringOrNull("lockingAudioClipPath");
        lockedAudioClipPath = this.lua.getStringOrNull("lockedAudioClipPath");
        shootCueAudioClipPath = this.lua.getStringOrNull("shootCueAudioClipPath");
        hudIconPath = this.lua.getStringOrNull("hudIconPath");
        iconPath = this.lua.getStringOrNull("iconPath");
        simpleIconRelativeWidth = this.lua.getFloat("simpleIconRelativeWidth");
        // The pattern matches when a value was found and unwraps it; otherwise the field becomes
        // null instead of a default sensor.
        sensorType = this.lua.getEnumOrNull<SensorType>("sensorType") is { } sensor ? (SensorType)sensor : null;
        // Must stay below the missileConfig assignment: a readonly field still holds null before
        // it is set, so testing it earlier would give false for each module.
        usesReliableAmmo = missileConfig != null;
        forActiveAbility = this.lua.getBool("forActiveAbility");
        // Needs both nested configurations already read. A module with just a cannon gets usesAmmo
        // true and usesReliableAmmo false; one with just a missile gets true for both; a tank with
        // neither gets false for both.
        usesAmmo = missileConfig != null || cannonConfig != null;
        canLock = this.lua.getBool("canLock");
    }

    /// <summary>The weapon's name as the killed-by screen shows it.</summary>
    public string getNameForKilledByInfoScreen()
    {
        // The function is looked up on each call and its handle released on leaving the method, so
        // nothing is cached between calls.
        using var function = lua.getFunction("ModuleConfig_getNameForKilledByInfoScreenForNative");
        // Passes this module's own table as the argument, so the Lua side works out the name from
        // the module's data.
        var result = function.invokeForResult(lua);
        // A null result becomes an empty string, so callers can show the name without a null
        // check.
        return result == null ? "" : LuaExtensions.toText(result);
    }
}

/// <summary>How a missile, rocket or bomb of a module looks, sounds, flies for clients and hits.</summary>
public sealed class MissileConfig
{
    /// <summary>
    /// Non-nullable and read with getEnumTyped, unlike the optional sensorType of ModuleConfig.
    /// </summary>
    public readonly ExplosionType explosionType;
    public readonly bool stopsLockProgressWhileGuiding;
    /// <summary>A bomb that falls.</summary>
    public readonly bool shouldFall;
    public readonly string prefabPath;
    /// <summary>
    /// One of three separate interpolation numbers, with the steady rate and its increase next to
    /// it; they are stored as read, without checking how they relate.
    /// </summary>
    public readonly float clientInitialInterpolationRate;
    public readonly float clientInterpolationRate;
    public readonly float clientInterpolationIncreaseRate;
    public readonly TargetType targetType;
    public readonly float radius;
    /// <summary>Active-ability meter a damaging hit earns the firing vehicle.</summary>
    public readonly float meterBuildPerHit;
    public readonly bool hasProximityFuze;
    public readonly bool hasTimerFuze;
    /// <summary>
    /// Null when the missile has no vehicle configuration of its own. VehicleConfig has the
    /// opposite link in inFlightMissileModuleConfig.
    /// </summary>
    public readonly VehicleConfig? inFlightMissileVehicleConfig;
    public readonly bool requiresContinuousGuidance;
    public readonly bool isBeamRiding;
    public readonly bool shouldExplodeWhenExpired;
    /// <summary>
    /// The effect and audio paths from here on may be null, each independently of the others, so a
    /// missile can have smoke without a fire effect or a launch sound without an ignition sound.
    /// </summary>
    public readonly string? rocketSmokeEffect;
    public readonly string? highQualityRocketSmokeEffect;
    public readonly string? rocketFireEffect;
    public readonly string? rocketOffEffect;
    public readonly float distancePerParticleMultiplier;
    public readonly float baselineLocalSpaceFireEmissionRate;
    public readonly string? launchAudioClip;
    public readonly string? ignitionAudioClip;
    public readonly string? inFlightAudioClip;
    public readonly string? rocketMotorAudioClip;

    /// <summary>
    /// Copies the values out and keeps no reference to the table, so the object does not depend on
    /// the table once it is built.
    /// </summary>
    public MissileConfig(LuaTable lua, ConfigContext configContext)
    {
        explosionType = lua.getEnumTyped<ExplosionType>("explosionType");
        stopsLockProgressWhileGuiding = lua.getBool("stopsLockProgressWhileGuiding");
        shouldFall = lua.getBool("shouldFall");
        prefabPath = lua.getString("prefabPath");
        clientInitialInterpolationRate = lua.getFloat("clientInitialInterpolationRate");
        clientInterpolationRate = lua.getFloat("clientInterpolationRate");
        clientInterpolationIncreaseRate = lua.getFloat("clientInterpolationIncreaseRate");
        // The nested table is needed just to find the target type, so its handle is released at
        // the end of the block instead of living until garbage collection.
        using (var targetTypeTable = lua.getTable("targetType"))
        {
            targetType = TargetType.getTargetTypeFromLuaEnum(targetTypeTable);
        }

        radius = lua.getFloat("radius");
        meterBuildPerHit = lua.getFloat("meterBuildPerHit");
        hasProximityFuze = lua.getBool("hasProximityFuze");
        hasTimerFuze = lua.getBool("hasTimerFuze");
        // Goes through configContext like the other configuration lookups, since a vehicle can
        // point back at a module that has a missile.
        inFlightMissileVehicleConfig = lua.getConfigOrNull<VehicleConfig>("inFlightMissileVehicleConfig", configContext);
        requiresContinuousGuidance = lua.getBool("requiresContinuousGuidance");
        isBeamRiding = lua.getBool("isBeamRiding");
        shouldExplodeWhenExpired = lua.getBool("shouldExplodeWhenExpired");
        rocketSmokeEffect = lua.getStringOrNull("rocketSmokeEffect");
        highQualityRocketSmokeEffect = lua.getStringOrNull("highQualityRocketSmokeEffect");
        rocketFireEffect = lua.getStringOrNull("rocketFireEffect");
        rocketOffEffect = lua.getStringOrNull("rocketOffEffect");
        distancePerParticleMultiplier = lua.getFloat("distancePerParticleMultiplier");
        baselineLocalSpaceFireEmissionRate = lua.getFloat("baselineLocalSpaceFireEmissionRate");
        launchAudioClip = lua.getStringOrNull("launchAudioClip");
        ignitionAudioClip = lua.getStringOrNull("ignitionAudioClip");
        inFlightAudioClip = lua.getStringOrNull("inFlightAudioClip");
        rocketMotorAudioClip = lua.getStringOrNull("rocketMotorAudioClip");
    }
}

/// <summary>How a module's cannon looks and sounds, and what its bullets earn.</summary>
public sealed class CannonConfig
{
    public readonly string bulletsPrefabPath;
    public readonly string shootAudioSourcePrefabPath;
    public readonly string muzzleFlashPrefabPath;
    /// <summary>
    /// May be null, as may the slow variant, while shootAudioSourcePrefabPath is declared non-null;
    /// code that picks a variant has to allow for its absence.
    /// </summary>
    public readonly string? shootAudioSourcePrefabPath_medium;
    public readonly string? shootAudioSourcePrefabPath_slow;
    public readonly string? buttonIconPath;
    public readonly float muzzleFlashScale;
    /// <summary>
    /// Lower end of the pitch pair with maxAudioPitch; the constructor does not compare the two.
    /// </summary>
    public readonly float minAudioPitch;
    public readonly float maxAudioPitch;
    public readonly float audioVolume;
    /// <summary>Active-ability meter a damaging bullet earns the firing vehicle.</summary>
    public readonly float meterBuildPerBullet;
    public readonly bool usesRotationForCannonDirection;
    /// <summary>Fired by other means than the fire controls; never the vehicle's first cannon.</summary>
    public readonly bool ignoresFireControls;

    /// <summary>
    /// Needs no ConfigContext, unlike MissileConfig, because a cannon refers to no other
    /// configuration. Values are copied and the table is not kept.
    /// </summary>
    public CannonConfig(LuaTable lua)
    {
        bulletsPrefabPath = lua.getString("bulletsPrefabPath");
        shootAudioSourcePrefabPath = lua.getString("shootAudioSourcePrefabPath");
        muzzleFlashPrefabPath = lua.getString("muzzleFlashPrefabPath");
        shootAudioSourcePrefabPath_medium = lua.getStringOrNull("shootAudioSourcePrefabPath_medium");
        shootAudioSourcePrefabPath_slow = lua.getStringOrNull("shootAudioSourcePrefabPath_slow");
        buttonIconPath = lua.getStringOrNull("buttonIconPath");
        muzzleFlashScale = lua.getFloat("muzzleFlashScale");
        minAudioPitch = lua.getFloat("minAudioPitch");
        maxAudioPitch = lua.getFloat("maxAudioPitch");
        audioVolume = lua.getFloat("audioVolume");
        meterBuildPerBullet = lua.getFloat("meterBuildPerBullet");
        usesRotationForCannonDirection = lua.getBool("usesRotationForCannonDirection");
        ignoresFireControls = lua.getBool("ignoresFireControls");
    }
}
