[assembly: Platform.LuaSingletonFamilyMember(typeof(Skyrend.TutorialAssetPaths))]

namespace Skyrend;

/// <summary>Assets of the tutorial's guidance. Filled from the Lua singleton at start-up.</summary>
public sealed class TutorialAssetPaths : Platform.AssetPaths
{
    public const string luaClassName = "apps.skyrend.shared.configschema.TutorialAssetPaths";

    public static string focusRingShadow = null!;

    public override string getLuaClassName() => luaClassName;
}
