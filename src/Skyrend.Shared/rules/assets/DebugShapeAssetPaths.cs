[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.DebugShapeAssetPaths))]

namespace Skyrend;

/// <summary>Prefabs of the debug shapes drawn in the world. Filled from the Lua singleton at start-up.</summary>
public sealed class DebugShapeAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.DebugShapeAssetPaths";

    public static string debugSpherePrefab = null!;
    public static string debugArrowPrefab = null!;
    public static string debugCylinderPrefab = null!;

    public override string getLuaClassName() => luaClassName;
}
