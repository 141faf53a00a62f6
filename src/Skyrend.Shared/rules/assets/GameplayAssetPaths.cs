[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.GameplayAssetPaths))]

namespace Skyrend;

/// <summary>Prefabs, effects, icons and sounds of the match world. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class GameplayAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.GameplayAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static GameplayAssetPaths current => Engine.GameWorld.current.part<GameplayAssetPaths>();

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
    public string pilotPrefab = null!;
    public string arcVisualizationMaterial = null!;
    public string afterburnerVolumePrefabPath = null!;
    public string engineHeatDistortionPrefabPath = null!;
    public string combinedEngineSmokePrefabPath = null!;
    public string combinedEngineContrailPrefabPath = null!;
    public string wingtipTrailEffect = null!;
    public string rocketBoosterEffect = null!;
    public string damageOverTimeEffect = null!;
    public string flameOutSmokeEffect = null!;
    public string vaporConePrefab = null!;
    public string sonicBoomSound = null!;
    public string condensationPrefab = null!;
    public string engineGlobalSettingsPath = null!;
    public string debugBulletPrefab = null!;
    public string speedClouds = null!;
    public string speedStreaks = null!;
    public string chaffCloud = null!;
    public string heatDamageAudioPrefabPath = null!;
    public string damageOverTimeAudioPrefabPath = null!;
    public string rocketBoosterAudioPrefabPath = null!;

    public override string getLuaClassName() => luaClassName;
}
