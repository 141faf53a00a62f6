using System.Numerics;

namespace Skyrend;

/// <summary>The server's own record of one missile.</summary>
public partial class ServerLocalMissileState
{
    public readonly CombinedMissileState combinedMissileState;

    /// <summary>The server that holds the missile, which is told of its defeat.</summary>
    public readonly SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation;

    /// <summary>Whether the missile was defeated (it no longer threatens its target).</summary>
    public bool isDefeated { get; private set; }

    /// <summary>Where the missile was at the end of the last gameplay step; at first where it was made.</summary>
    public PreviousMissileState previousMissileState;

    public ServerLocalMissileState(CombinedMissileState combinedMissileState, SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation)
    {
        this.combinedMissileState = combinedMissileState;
        this.serverRealtimeSimulation = serverRealtimeSimulation;
        previousMissileState = new PreviousMissileState(combinedMissileState.exists ? combinedMissileState.state.location : Vector3.Zero);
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
