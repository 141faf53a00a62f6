namespace Skyrend;

/// <summary>
/// Grows by one whenever the app applies globals, client settings or key bindings; whatever caches a setting (HUD
/// elements above all) compares it with the version it last applied.
/// </summary>
public static class AppliedSettingsVersion
{
    public static int current;
}
