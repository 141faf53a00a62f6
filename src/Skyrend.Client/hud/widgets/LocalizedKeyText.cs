using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A HUD text's localisation key with its text: the Lua app is asked again only when the key changes, so a read-out
/// that keeps its key costs nothing per frame.
/// </summary>
public sealed class LocalizedKeyText
{
    string? key;
    string text = "";

    public string get(string localizationKey)
    {
        if (!string.Equals(key, localizationKey, StringComparison.Ordinal))
        {
            key = localizationKey;
            text = KotlinLuaRuntimeDriver.runtime.localizeKey(localizationKey, null);
        }

        return text;
    }
}
