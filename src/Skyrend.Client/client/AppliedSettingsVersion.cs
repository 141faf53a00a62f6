namespace Skyrend;

/// <summary>
/// Grows by one whenever the app applies globals, client settings or key bindings; whatever caches a setting (HUD
/// elements above all) compares it with the version it last applied. Each world counts its own, as it holds its own
/// settings.
/// </summary>
public sealed class AppliedSettingsVersion
{
    int version;

    /// <summary>The version of the thread's world's settings.</summary>
    public static int current
    {
        get => Engine.GameWorld.current.part<AppliedSettingsVersion>().version;
        set => Engine.GameWorld.current.part<AppliedSettingsVersion>().version = value;
    }
}
