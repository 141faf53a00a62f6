using NLua;
using Platform;

namespace Skyrend;

/// <summary>The label shown with a mission's pointer arrow.</summary>
public class ArrowLabelConfig : Config
{
    /// <summary>The literal "labelText", else the localized text of the "locKey" table's key; none without either.</summary>
    public readonly string? labelText;
    public readonly bool focusRingOnly;
    public readonly bool includeFocusRingShadow;

    public ArrowLabelConfig(LuaTable lua) : base(lua)
    {
        labelText = lua.getStringOrNull("labelText")
            ?? (lua.getTableOrNull("locKey")?.getStringOrNull("injectedKey") is { } key ? KotlinLuaRuntimeDriver.runtime.localizeKey(key, null) : null);
        focusRingOnly = lua.getBool("focusRingOnly");
        includeFocusRingShadow = lua.getBool("includeFocusRingShadow");
    }
}
