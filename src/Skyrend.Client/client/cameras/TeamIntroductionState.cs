namespace Skyrend;

/// <summary>The team introduction that runs while a round warms up.</summary>
public sealed class TeamIntroductionState(SkyrendNativeClientRealtimeSimulation clientSimulation, float roundWarmupStartedAtSimulationTime)
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;
    public readonly float roundWarmupStartedAtSimulationTime = roundWarmupStartedAtSimulationTime;
    public bool isRunning { get; private set; }

    public void start() => isRunning = true;

    public void update(float deltaTimeSeconds)
    {
    }

    public void stop() => isRunning = false;
}
