using Engine;

namespace Platform;

// ----- Focus and the editor-only services; a player has no editor, so most do nothing here -----
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>The Lua class whose singleton holds the contexts editor tools read.</summary>
    public const string editorConfigAccessClassName = "platform.unityintegration.UnityEditorConfigAccess";

    public static bool isApplicationOrEditorFocused => Application.isFocused;

    /// <summary>Always false: a player has no editor window.</summary>
    public static bool focusedEditorWindowMaximized
    {
        get => false;
        set { }
    }

    public static bool isSandboxScene() => false;

    public static void ClearConsole() => Debug.Log("ClearConsole called when not on editor");

    /// <summary>Outside play mode, loads the app once so that editor tools have a runtime; while playing the
    /// driver loads it.</summary>
    public static void LoadAppInEditorIfNeverLoaded()
    {
        if (!LaunchPlatform.isApplicationPlaying && !state.hasLoadedRuntimeThisRun)
        {
            LoadApp();
        }
    }

    /// <summary>A config context over the app's editor config access; null when no runtime is loaded.</summary>
    public static ConfigContext? GetConfigContextForEditor() =>
        withEditorConfigAccess(access => new ConfigContext(access.getTableOrNull("configContext"), false));

    /// <summary>A localization context over the app's editor config access; null when no runtime is loaded.</summary>
    public static LocalizationContext? GetLocalizationContextForEditor() =>
        withEditorConfigAccess(access => new LocalizationContext(access.getTable("localizationContext")));

    static T? withEditorConfigAccess<T>(Func<NLua.LuaTable, T> build) where T : class
    {
        LoadAppInEditorIfNeverLoaded();
        if (!isRuntimeLoaded)
        {
            Debug.Log("HeatmapDriver: runtime not loaded");
            return null;
        }

        using var access = runtime.getSingletonObjectForLuaClassName(editorConfigAccessClassName);
        return build(access);
    }
}
