using Platform;

namespace Skyrend.HUD;

/// <summary>Localised texts of the feeds; without a loaded runtime (a bare test host) a key stands for itself.</summary>
internal static class HudTexts
{
    public static string localize(string key, IDictionary<string, string>? replacements = null) =>
        KotlinLuaRuntimeDriver.isRuntimeLoaded ? KotlinLuaRuntimeDriver.runtime.localizeKey(key, replacements) : key;
}
