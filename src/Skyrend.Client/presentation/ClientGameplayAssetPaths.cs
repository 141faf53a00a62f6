/*
 * Holds asset paths as plain strings, filled from Lua rather than in C#. Callers go through
 * `current`, which takes the instance from the current world's parts, so the same call can give
 * different paths on threads running different worlds. The paths are only names; loading is left
 * to the reader, as SkyrendUnityGlobals does with the engine settings path.
 */
[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.ClientGameplayAssetPaths))]

namespace Skyrend;

/// <summary>The match world's icons, effects, prefabs and sounds only the client shows. Read from the same Lua singleton as <see cref="GameplayAssetPaths"/>, one instance a world.</summary>
public sealed class ClientGameplayAssetPaths : Platform.AssetPaths
{
    /// <summary>The values of the world this thread runs in.</summary>
    public static ClientGameplayAssetPaths current => Engine.GameWorld.current.part<ClientGameplayAssetPaths>();

    /// <summary>
    /// The `null!` initialiser only quiets the compiler's nullable check: this field and those
    /// below hold null until a value is written.
    /// </summary>
    public string ammoPickupMinimapIcon = null!;
    public string repairPickupMinimapIcon = null!;
    public string ammoPickupSceneIcon = null!;
    public string repairPickupSceneIcon = null!;
    public string waypointArrowIcon = null!;
    public string controlAreaRing = null!;
    public string flaresEffectPrefab = null!;
    public string defaultWaypointPrefab = null!;
    public string controlPointWaypointPrefab_empty = null!;
    public string controlPointIcon_a = null!;
    public string controlPointIcon_b = null!;
    public string controlPointIcon_c = null!;
    public string incomingMissileConePrefab = null!;
    public string arrowModelMaterial = null!;
    public string arrowModelZWriteMaterial = null!;
    public string hudEnemyMissile = null!;
    public string arcVisualizationMaterial = null!;
    public string combinedEngineSmokePrefabPath = null!;
    public string combinedEngineContrailPrefabPath = null!;
    public string wingtipTrailEffect = null!;
    public string rocketBoosterEffect = null!;
    public string damageOverTimeEffect = null!;
    public string flameOutSmokeEffect = null!;
    public string vaporConePrefab = null!;
    public string sonicBoomSound = null!;
    public string condensationPrefab = null!;
    /// <summary>
    /// SkyrendUnityGlobals.getIfAvailable returns null while this is null, empty or names no stored
    /// asset, and its get() then throws.
    /// </summary>
    public string engineGlobalSettingsPath = null!;
    public string speedClouds = null!;
    public string speedStreaks = null!;
    public string chaffCloud = null!;
    public string heatDamageAudioPrefabPath = null!;
    public string damageOverTimeAudioPrefabPath = null!;
    public string rocketBoosterAudioPrefabPath = null!;

    /// <summary>
    /// Returns the class name of GameplayAssetPaths, not one of its own, so both classes name the
    /// same Lua class.
    /// </summary>
    public override string getLuaClassName() => GameplayAssetPaths.luaClassName;
}
