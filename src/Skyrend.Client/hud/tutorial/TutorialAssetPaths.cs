[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.TutorialAssetPaths))]

namespace Skyrend;

/// <summary>Assets of the tutorial's guidance. Filled from the Lua singleton at start-up, one instance a world.</summary>
public sealed class TutorialAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.TutorialAssetPaths";

    /// <summary>The values of the world this thread runs in.</summary>
    public static TutorialAssetPaths current => Engine.GameWorld.current.part<TutorialAssetPaths>();

    public string focusRingShadow = null!;

    public override string getLuaClassName() => luaClassName;
}
