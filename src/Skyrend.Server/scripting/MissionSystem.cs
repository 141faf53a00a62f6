using NLua;

namespace Skyrend;

/// <summary>
/// A mission's script and what it shows: the mission state's presentation commands (screen, camera, prompts, tooltips, the tutorial thumb, arrows, scrims, pauses), the mission's waypoints and the lookups scripts use.
/// </summary>
internal sealed partial class MissionSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public List<ServerLocalWaypointState> objectiveLocalMissionWaypoints = new();

    public float? localTimeToPauseMission;

    public LuaFunction? missionPromptDismissedCallback;

    public readonly Dictionary<string, ServerLocalWaypointState> localWaypointStates = new(StringComparer.Ordinal);

    int nextMissionPromptInstanceId;

    public MissionSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }

    /// <summary>A reset forgets the waypoints, the pending pause and the prompt's callback.</summary>
    public void simulationDidReset()
    {
        localWaypointStates.Clear();
        localTimeToPauseMission = null;
        missionPromptDismissedCallback = null;
    }
}
