[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.GameplayAssetPaths))]

namespace Skyrend;

/// <summary>Prefabs, effects, icons and sounds of the match world. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class GameplayAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.GameplayAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static GameplayAssetPaths current => Engine.GameWorld.current.part<GameplayAssetPaths>();

    public string pilotPrefab = null!;
    public string afterburnerVolumePrefabPath = null!;
    public string engineHeatDistortionPrefabPath = null!;
    public string debugBulletPrefab = null!;

    public override string getLuaClassName() => luaClassName;
}
