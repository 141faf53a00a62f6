/*
 * Warns of a poor connection and measures how long it stays poor. update first sits out the times
 * when no warning is due, then compares latency and round-trip variance with limits from the
 * client globals. The verdict goes to trackEpisode, whose report, if one comes back, is sent to
 * the server. After that update moves fadeAlpha and colours one of two icons that share the same
 * spot. Its counters and fade carry over between calls, so it is meant to run once per frame.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A pulsing icon at the top centre while the connection is slow (latency icon) or unstable (stability icon).
/// Each lag episode is reported to the server once, when it ends, with the time it began and how long it lasted.
/// </summary>
public class NetworkLatencyWarningHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement latencyIconImage;
    public readonly ImageElement networkStabilityIconImage;
    public float totalDisplayTime;
    public int totalDisplayFrames;
    /// <summary>
    /// Read from the unscaledSimulationTime clock; it describes an open episode only while
    /// wasLaggingLastFrame is true.
    /// </summary>
    public float currentWarningStartTimeSeconds;
    public bool wasLaggingLastFrame;
    public float fadeAlpha;

    public NetworkLatencyWarningHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(hudElement, hudElement.glowSafeAreaContainer, "NetworkLatencyWarningHudElement")
    {
        this.clientSimulation = clientSimulation;
        latencyIconImage = icon("NetworkLatencyWarningHudElement", HudAssetPaths.current.hudLagIndicator);
        networkStabilityIconImage = icon("NetworkUnstableWarningHudElement", HudAssetPaths.current.hudNetworkStabilityIndicator);
        hide();
    }

    /// <summary>
    /// Both icons get the same rectangle, so the one not in use has to be made transparent.
    /// </summary>
    ImageElement icon(string name, string path) =>
        new(name, this, new ImageProperties { path = path, preserveAspect = true, color = HudGlobals.defaultColor },
            RectProperties.anchoredAt(0.5f, 1f, 0.5f, 1f, 70f, 70f, 0f, -156f), layoutElement: new LayoutElementProperties { ignoreLayout = true });

    public void update(float unscaledDeltaTimeSeconds)
    {
        totalDisplayFrames++;
        // The first 60 calls add no time, so the 3 s wait below starts counting with call 61.
        if (totalDisplayFrames > 60) totalDisplayTime += unscaledDeltaTimeSeconds;

        var matchState = clientSimulation.matchState;
        // A null start time means there is no round to judge, and testing it before the last
        // condition is what gives roundStarted its value. Returning here also skips trackEpisode,
        // so no episode begins or ends meanwhile.
        if (clientSimulation.isReplay || totalDisplayTime <= 3f || clientSimulation.teamIntroductionState != null || matchState.hasRoundEnded
            || matchState.roundStartedAtSimulationTime is not float roundStarted || matchState.isHalted
            || clientSimulation.simulationTime - roundStarted < SkyrendClientGlobals.current.latencyWarning_matchStartTimer)
        {
            hide();
            return;
        }

        float latency = clientSimulation.userDisplayedLatency;
        float variance = clientSimulation.roundTripTimeVariance;
        float okLatency = SkyrendClientGlobals.current.latencyWarning_okLatency;
        bool lagging = latency > okLatency || variance > SkyrendClientGlobals.current.latencyWarning_unstable;
        // trackEpisode has to stand first in this condition: it must run to keep its state even
        // when nothing can be sent. A report that cannot be sent is dropped.
        if (trackEpisode(lagging, clientSimulation.unscaledSimulationTime) is { } report && clientSimulation.canSendMessages)
        {
            clientSimulation.sendMessage(report, false);
        }

        // At 3 per second, a full change takes a third of a second.
        fadeAlpha = fadeAlpha.moveTowards(lagging ? 1f : 0f, 3f * unscaledDeltaTimeSeconds);
        if (fadeAlpha <= 0.01f)
        {
            hide();
            return;
        }

        unhide();
        Color color = getWarningColor(latency, okLatency, SkyrendClientGlobals.current.latencyWarning_veryBadLatency)
            .withAlpha(MathF.Sqrt(MathExtensions.sinPulse(2f * Time.time, 0.3f, 0.85f)) * fadeAlpha);
        // Latency takes precedence when both limits are exceeded.
        if (latency > okLatency)
        {
            latencyIconImage.color = color;
            networkStabilityIconImage.color = color.withAlpha(0f);
        }
        else if (variance > SkyrendClientGlobals.current.latencyWarning_unstable)
        {
            networkStabilityIconImage.color = color;
            latencyIconImage.color = color.withAlpha(0f);
        }
    }

    /// <summary>Notes the start of a lag episode; at its end, the report of it (when it began, how long it lasted), once.</summary>
    public HighLatencyReportUdpMessage? trackEpisode(bool lagging, float unscaledSimulationTime)
    {
        HighLatencyReportUdpMessage? report = null;
        // Only changes matter: lagging from 10 s to 14 s returns null at 10, then one report at 14
        // with start 10 and duration 4.
        if (lagging && !wasLaggingLastFrame)
        {
            currentWarningStartTimeSeconds = unscaledSimulationTime;
        }
        else if (!lagging && wasLaggingLastFrame)
        {
            report = new HighLatencyReportUdpMessage
            {
                simulationTimeStarted = currentWarningStartTimeSeconds, durationSeconds = unscaledSimulationTime - currentWarningStartTimeSeconds,
            };
        }

        wasLaggingLastFrame = lagging;
        return report;
    }

    /// <summary>Caution at the limit to danger at the very-bad latency, its RGB scaled to unit length (white for black); alpha 1.</summary>
    public static Color getWarningColor(float latency, float okLatency, float veryBadLatency)
    {
        // With limits of 100 and 300, a latency of 200 gives 0.5, midway between the colours. At
        // or below 100, as when only the variance is high, it is 0.
        float percent = ((latency - okLatency) / (veryBadLatency - okLatency)).clampZeroOne();
        return HudGlobals.cautionColor.lerp(HudGlobals.dangerColor, percent).normalizedRgb().withAlpha(1f);
    }
}
