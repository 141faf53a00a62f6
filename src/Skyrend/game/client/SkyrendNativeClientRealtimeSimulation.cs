using Skyrend.HUD;

namespace Skyrend;

/// <summary>The game's client match simulation, as far as the app entry points reach it.</summary>
public class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>The running client simulation; null when none runs.</summary>
    public static SkyrendNativeClientRealtimeSimulation? globalClientSimulation;

    /// <summary>The HUD root, once the match built it.</summary>
    public HudElement? hudElement;

    /// <summary>Hands new client settings to the HUD.</summary>
    public void applySettings() => hudElement?.applySettings();
}
