namespace Skyrend;

/// <summary>The server's own record of one missile.</summary>
public partial class ServerLocalMissileState
{
    public readonly CombinedMissileState combinedMissileState;

    /// <summary>The server that holds the missile, which is told of its defeat.</summary>
    public readonly SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation;

    /// <summary>Whether the missile was defeated (it no longer threatens its target).</summary>
    public bool isDefeated { get; private set; }

    public ServerLocalMissileState(CombinedMissileState combinedMissileState, SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        this.combinedMissileState = combinedMissileState;
        this.serverRealtimeSimulation = serverRealtimeSimulation;
    }

    /// <summary>Tells the target, when the server still holds it, and marks the missile defeated.</summary>
    public void defeat(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        if (combinedMissileState.targetVehicleId is { } targetId && serverRealtimeSimulation.getLocalVehicleStateOrNull(targetId) is { } target)
        {
            target.recordMissileDefeat(this);
        }

        isDefeated = true;
    }
}
