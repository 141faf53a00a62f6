using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A HUD text key's localised text, asked of the Lua app again only when the key, its replacements or the settings
/// version (a language change comes with new settings) change, so a frame that shows the same text allocates nothing.
/// </summary>
internal sealed class LocalizedKeyText(string key)
{
    string key = key;
    IDictionary<string, string>? replacements;
    string? text;
    int settingsVersion = -1;

    public string get() => get(key, replacements);

    public string get(string key, IDictionary<string, string>? replacements)
    {
        if (text == null || settingsVersion != AppliedSettingsVersion.current || !string.Equals(key, this.key, StringComparison.Ordinal)
            || !sameReplacements(replacements))
        {
            this.key = key;
            this.replacements = replacements == null ? null : new Dictionary<string, string>(replacements, StringComparer.Ordinal);
            settingsVersion = AppliedSettingsVersion.current;
            text = KotlinLuaRuntimeDriver.runtime.localizeKey(key, replacements);
        }

        return text;
    }

    bool sameReplacements(IDictionary<string, string>? given)
    {
        if (given == null || replacements == null) return given == null && replacements == null;
        if (given.Count != replacements.Count) return false;
        foreach (var (name, value) in given)
        {
            if (!replacements.TryGetValue(name, out string? kept) || !string.Equals(kept, value, StringComparison.Ordinal)) return false;
        }

        return true;
    }
}
