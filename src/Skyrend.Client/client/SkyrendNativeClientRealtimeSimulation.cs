using Skyrend.HUD;

namespace Skyrend;

/// <summary>The game's client match simulation, as far as the app entry points reach it.</summary>
public class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>The running client simulation; null when none runs.</summary>
    public static SkyrendNativeClientRealtimeSimulation? globalClientSimulation;

    /// <summary>The live client of a process that runs the match server too; the server's physics step reaches it here.</summary>
    public static SkyrendNativeClientRealtimeSimulation? globalClientSimulationForCombinedServer;

    /// <summary>The HUD root, once the match built it.</summary>
    public HudElement? hudElement;

    /// <summary>Hands new client settings to the HUD.</summary>
    public void applySettings() => hudElement?.applySettings();

    // Stand-ins until the client's physics is built: the in-process server calls them around its physics advance.

    /// <summary>Prepares the client's own bodies for the server's physics advance.</summary>
    public virtual void beforePhysics()
    {
    }

    /// <summary>Reads the client's own bodies back after the server's physics advance.</summary>
    public virtual void afterPhysics()
    {
    }
}
