[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.GameplayAssetPaths))]

namespace Skyrend;

/// <summary>Prefabs, effects, icons and sounds of the match world. Filled from the Lua singleton at start-up.</summary>
public sealed class GameplayAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.GameplayAssetPaths";

    public static string ammoPickupMinimapIcon = null!;
    public static string repairPickupMinimapIcon = null!;
    public static string ammoPickupSceneIcon = null!;
    public static string repairPickupSceneIcon = null!;
    public static string waypointArrowIcon = null!;
    public static string controlAreaRing = null!;
    public static string flaresEffectPrefab = null!;
    public static string defaultWaypointPrefab = null!;
    public static string controlPointWaypointPrefab_empty = null!;
    public static string controlPointIcon_a = null!;
    public static string controlPointIcon_b = null!;
    public static string controlPointIcon_c = null!;
    public static string incomingMissileConePrefab = null!;
    public static string arrowModelMaterial = null!;
    public static string arrowModelZWriteMaterial = null!;
    public static string hudEnemyMissile = null!;
    public static string pilotPrefab = null!;
    public static string arcVisualizationMaterial = null!;
    public static string afterburnerVolumePrefabPath = null!;
    public static string engineHeatDistortionPrefabPath = null!;
    public static string combinedEngineSmokePrefabPath = null!;
    public static string combinedEngineContrailPrefabPath = null!;
    public static string wingtipTrailEffect = null!;
    public static string rocketBoosterEffect = null!;
    public static string damageOverTimeEffect = null!;
    public static string flameOutSmokeEffect = null!;
    public static string vaporConePrefab = null!;
    public static string sonicBoomSound = null!;
    public static string condensationPrefab = null!;
    public static string engineGlobalSettingsPath = null!;
    public static string debugBulletPrefab = null!;
    public static string speedClouds = null!;
    public static string speedStreaks = null!;
    public static string chaffCloud = null!;
    public static string heatDamageAudioPrefabPath = null!;
    public static string damageOverTimeAudioPrefabPath = null!;
    public static string rocketBoosterAudioPrefabPath = null!;

    public override string getLuaClassName() => luaClassName;
}
