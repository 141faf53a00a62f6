[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.FontMaterialAssetPaths))]

namespace Skyrend;

/// <summary>The materials of text effects. Filled from the Lua singleton at start-up.</summary>
public sealed class FontMaterialAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.FontMaterialAssetPaths";

    public static string dropShadowMaterialPath = null!;

    public override string getLuaClassName() => luaClassName;
}
