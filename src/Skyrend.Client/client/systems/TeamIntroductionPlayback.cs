using Engine;

namespace Skyrend;

/// <summary>
/// The team introduction: it runs while a round warm-up does, and when the warm-up ends it stops and the clouds play
/// again (the introduction stops them).
/// </summary>
internal sealed class TeamIntroductionPlayback(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>The introduction that runs; none outside a round warm-up.</summary>
    public TeamIntroductionState? teamIntroductionState;

    public void update(float deltaTimeSeconds)
    {
        if (client.hasMatchState && client.matchState.roundWarmupStartedAtSimulationTime is { } warmupStart)
        {
            if (teamIntroductionState != null)
            {
                teamIntroductionState.update(deltaTimeSeconds);
            }
            else
            {
                teamIntroductionState = new TeamIntroductionState(client, warmupStart);
                teamIntroductionState.start();
            }
        }
        else if (teamIntroductionState != null)
        {
            teamIntroductionState.stop();
            reactivateCloudParticleSystems();
            teamIntroductionState = null;
        }
    }

    /// <summary>A reset ends the introduction without playing the clouds again.</summary>
    public void stop()
    {
        teamIntroductionState?.stop();
        teamIntroductionState = null;
    }

    /// <summary>Plays every particle system under the scene object "clouds" again (a team introduction stops them).</summary>
    public static void reactivateCloudParticleSystems()
    {
        var clouds = GameObject.Find("clouds");
        if (clouds == null) return;
        foreach (var particles in clouds.GetComponentsInChildren<ParticleSystem>(true)) particles.Play();
    }
}
