[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.DebugShapeAssetPaths))]

namespace Skyrend;

/// <summary>Prefabs of the debug shapes drawn in the world. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class DebugShapeAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.DebugShapeAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static DebugShapeAssetPaths current => Engine.GameWorld.current.part<DebugShapeAssetPaths>();

    public string debugSpherePrefab = null!;
    public string debugArrowPrefab = null!;
    public string debugCylinderPrefab = null!;

    public override string getLuaClassName() => luaClassName;
}
