[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.FontMaterialAssetPaths))]

namespace Skyrend;

/// <summary>The materials of text effects. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class FontMaterialAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.FontMaterialAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static FontMaterialAssetPaths current => Engine.GameWorld.current.part<FontMaterialAssetPaths>();

    public string dropShadowMaterialPath = null!;

    public override string getLuaClassName() => luaClassName;
}
