using Platform;

namespace Skyrend.HUD;

/// <summary>The feed of the match log: kills, captures and the other messages of the log.</summary>
public class HudLogElement : RectElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    /// <summary>The replay jumps it was told of, newest last.</summary>
    public readonly List<(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)> replayTimeChanges = new();

    public HudLogElement(Element parent, Element mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base("HudLogElement", parent, mountParent: mountParent)
    {
        this.clientSimulation = clientSimulation;
    }

    public void update(float deltaTimeSeconds)
    {
    }

    public void applySettings()
    {
    }

    /// <summary>A replay jump: the feed has to find its place in the replayed log again.</summary>
    public void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime) =>
        replayTimeChanges.Add((newUnscaledSimulationTime, previousUnscaledSimulationTime));
}
