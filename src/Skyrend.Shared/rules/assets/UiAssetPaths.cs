[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.UiAssetPaths))]

namespace Skyrend;

/// <summary>Sprites and materials shared by the menus and the HUD. Filled from the Lua singleton at start-up.</summary>
public sealed class UiAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.UiAssetPaths";

    public static string commonLock = null!;
    public static string commonChatIcon = null!;
    public static string commonMenuIcon = null!;
    public static string commonBackButtonArrow = null!;
    public static string commonCheckmark = null!;
    public static string ring8 = null!;
    public static string ring16 = null!;
    public static string glassMaterialPath = null!;
    public static string shieldGradientMaterialPath = null!;
    public static string lightFighterPlaneBackground = null!;
    public static string mediumFighterPlaneBackground = null!;
    public static string heavyFighterPlaneBackground = null!;
    public static string interceptorPlaneBackground = null!;
    public static string attackPlaneBackground = null!;

    public override string getLuaClassName() => luaClassName;
}
