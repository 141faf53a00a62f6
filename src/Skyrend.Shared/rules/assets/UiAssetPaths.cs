[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.UiAssetPaths))]

namespace Skyrend;

/// <summary>Sprites and materials shared by the menus and the HUD. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class UiAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.UiAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static UiAssetPaths current => Engine.GameWorld.current.part<UiAssetPaths>();

    public string lightFighterPlaneBackground = null!;
    public string mediumFighterPlaneBackground = null!;
    public string heavyFighterPlaneBackground = null!;
    public string interceptorPlaneBackground = null!;
    public string attackPlaneBackground = null!;

    public override string getLuaClassName() => luaClassName;
}
