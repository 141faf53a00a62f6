[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.ClientUiAssetPaths))]

namespace Skyrend;

/// <summary>The HUD's sprites and materials only the client draws. Read from the same Lua singleton as <see cref="UiAssetPaths"/>, one instance a world.</summary>
public sealed class ClientUiAssetPaths : Platform.AssetPaths
{
    /// <summary>The values of the world this thread runs in.</summary>
    public static ClientUiAssetPaths current => Engine.GameWorld.current.part<ClientUiAssetPaths>();

    public string commonLock = null!;
    public string commonChatIcon = null!;
    public string commonMenuIcon = null!;
    public string commonBackButtonArrow = null!;
    public string commonCheckmark = null!;
    public string ring8 = null!;
    public string ring16 = null!;
    public string glassMaterialPath = null!;
    public string shieldGradientMaterialPath = null!;

    public override string getLuaClassName() => UiAssetPaths.luaClassName;
}
