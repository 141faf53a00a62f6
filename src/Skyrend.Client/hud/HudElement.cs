namespace Skyrend.HUD;

/// <summary>The HUD root of a running match.</summary>
public class HudElement
{
    /// <summary>The settings version this HUD last applied.</summary>
    public int appliedSettingsVersion = -1;

    /// <summary>Takes up the current client settings.</summary>
    public virtual void applySettings() => appliedSettingsVersion = AppliedSettingsVersion.current;
}
