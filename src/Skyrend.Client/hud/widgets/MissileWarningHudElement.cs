/*
 * Turns the frame's incoming missiles and an optional enemy lock into arrows, a label and a tone.
 * Each update refills the threats list, lets updateTrack place the arrows and mark the missile ids
 * it placed, then drops the recorded distances of unmarked ids. Label and tone are chosen
 * separately by updateToneAndLabel, from the best missile or, without one, from the lock. The
 * arrows are handled before the element's visibility is decided, so the distance records are kept
 * up even while the alert is hidden.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The top strip of the alert stack: a label warning of incoming missiles or an enemy lock, a track on which up to
/// four pairs of arrows slide in from both ends as the threats close, and a far or near tone growing louder as the
/// impact nears.
/// </summary>
public class MissileWarningHudElement : RectElement
{
    const int pairCount = 4;
    public static readonly Color incomingColor = "FFE251".colorFromHex(1f);
    public static readonly Color evadeColor = "FF5858".colorFromHex(1f);
    public const float smallArrowSize = 32f;
    public const float largeArrowSize = 36f;

    /// <summary>The closest distance seen so far of each missile on the track, so its arrows never slide back out.</summary>
    public sealed class State
    {
        public readonly Dictionary<int, float> shortestDistancesByMissileId = new();
    }

    public sealed class ArrowAndSocket
    {
        public ImageElement arrow = null!;
        public SensorType? appliedSensorType;
    }

    /// <summary>One threat on the track, a missile in flight or an enemy's lock.</summary>
    public readonly struct InboundWarning
    {
        /// <summary>
        /// Each constructor sets one of the two and nulls the other. A default value has neither,
        /// and the properties then throw instead of reporting a made-up threat.
        /// </summary>
        public readonly IncomingMissileInfo? missileInfo;
        public readonly InboundMissileLockInfo? lockInfo;

        public InboundWarning(IncomingMissileInfo missileInfo)
        {
            this.missileInfo = missileInfo;
            lockInfo = null;
        }

        public InboundWarning(InboundMissileLockInfo lockInfo)
        {
            missileInfo = null;
            this.lockInfo = lockInfo;
        }

        static InvalidOperationException neither() => new("InboundWarning has neither missile or lock info");

        public SensorType? sensorType => missileInfo != null ? missileInfo.combinedMissileState.moduleConfig.sensorType
            : lockInfo is { } l ? l.equippedModuleInfo?.moduleConfig.sensorType : throw neither();

        /// <summary>
        /// A locking vehicle without a combined state yields the scene origin, so its distance is
        /// then measured from there.
        /// </summary>
        public Vector3 location => missileInfo != null ? missileInfo.state.location
            : lockInfo is { } l ? l.vehicleControllerElement.combinedVehicleState?.resolveLocation() ?? Vector3.Zero : throw neither();

        public Vector3 velocity => missileInfo != null ? missileInfo.state.velocity
            : lockInfo is { } l ? l.vehicleControllerElement.combinedVehicleState?.state.velocity ?? Vector3.Zero : throw neither();

        public float fuzeRange => missileInfo != null ? missileInfo.combinedMissileState.missileStats.proximityFuzeRange
            : lockInfo is { } l ? l.equippedModuleInfo?.missileStats?.proximityFuzeRange ?? 0f : throw neither();

        public int? missileId => missileInfo != null ? missileInfo.combinedMissileState.id : lockInfo != null ? null : throw neither();

        public bool missileInFlight => missileInfo != null || (lockInfo != null ? false : throw neither());
    }

    public readonly CanvasGroup canvasGroup;
    public readonly AudioSource farAudioSource;
    public readonly AudioSource nearAudioSource;
    public readonly LabelElement label;
    public Text labelText => label.text;
    public readonly ImageElement background;
    public readonly RectElement track;
    /// <summary>
    /// Entries 0 to 3 are the left arrows and 4 to 7 the right ones, so pair 1 is entries 1 and 5.
    /// </summary>
    public readonly List<ArrowAndSocket> arrowAndSockets = new(pairCount * 2);
    public readonly State state = new();

    readonly List<InboundWarning> threats = new();
    readonly HashSet<int> seenMissileIds = new();
    readonly List<int> goneMissileIds = new();
    readonly LocalizedKeyText incomingText = new("hud_incoming_warning");
    readonly LocalizedKeyText lockText = new("hud_lock_warning");

    public MissileWarningHudElement(Element parent, float yAnchor = 0.76f)
        : base("MissileWarningHudElement", parent, new RectProperties { anchorMinY = yAnchor, anchorMaxY = yAnchor, pivotX = 0.5f, pivotY = 1, sizeDeltaY = 0 })
    {
        canvasGroup = this.apply(new CanvasGroupProperties());
        farAudioSource = HudGlobals.create2dAudioSource(SkyrendAudioGlobals.missileIncomingFarAudioClipPath, this, true, 1f, SkyrendAudioGlobals.missileIncomingFarPitch);
        nearAudioSource = HudGlobals.create2dAudioSource(SkyrendAudioGlobals.missileIncomingNearAudioClipPath, this, true, 1f, SkyrendAudioGlobals.missileIncomingNearPitch);
        farAudioSource.Stop();
        nearAudioSource.Stop();
        background = new ImageElement("missile-warning-background", this, new ImageProperties { path = HudAssetPaths.current.warningGradient, color = new Color(0f, 0f, 0f, 0.5f) },
            new RectProperties { anchorMinX = 0.4f, anchorMaxX = 0.6f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaY = 52f });
        track = new RectElement("missile-warning-track", this, new RectProperties
        {
            anchorMinX = 0.35f, anchorMaxX = 0.65f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 1f, positionY = -56f, sizeDeltaY = 4f,
        });
        label = new LabelElement(background, "missile-warning-label", new TextProperties
        {
            text = "?", color = Color.white, fontSize = 35, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, resizeToFit = false,
        }, new RectProperties(), shadow: HudGlobals.floatingDropShadow);
        for (int i = 0; i < pairCount * 2; i++)
        {
            var arrow = new ImageElement("arrow-" + i.ToString(CultureInfo.InvariantCulture), track,
                new ImageProperties { path = HudAssetPaths.current.warningArrow, color = HudGlobals.missileLockedColor },
                new RectProperties { anchorMinX = 0f, anchorMaxX = 0f, anchorMinY = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 1f, sizeDeltaX = smallArrowSize, sizeDeltaY = smallArrowSize });
            arrow.hide();
            arrowAndSockets.Add(new ArrowAndSocket { arrow = arrow });
        }
    }

    /// <summary>A distance's place on the track, 0 at the centre to 1 at the far end, eased out unless linear movement is asked for.</summary>
    public static float getRelativeDistanceValue(float distance)
    {
        var clientSettings = SkyrendClientSettings.current;
        // The clamp puts anything beyond the maximum at the far end: with a maximum of 2000, a
        // distance of 500 gives 0.25 and 3000 gives 1 before easing.
        float value = Math.Clamp(distance / clientSettings.missileTrackWarningMaxDistance, 0f, 1f);
        return clientSettings.useLinearMovementOnIncomingMissileTrack ? value : MathExtensions.circularEaseOut(value);
    }

    public void update(IncomingMissileInfo? bestKnownActiveIncomingMissile, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData,
        InboundMissileLockInfo? bestInboundMissileLockInfo, SkyrendNativeClientRealtimeSimulation clientSimulation, FrameData frameData)
    {
        var clientSettings = SkyrendClientSettings.current;
        threats.Clear();
        // Missiles go in before the lock and pairs are handed out in list order, so with four or
        // more missiles the lock gets no arrows.
        foreach (var missile in frameData.knownEffectiveIncomingMissiles) threats.Add(new InboundWarning(missile));
        if (bestInboundMissileLockInfo is { } inboundLock && clientSettings.showLockWarningsOnIncomingMissileTrack) threats.Add(new InboundWarning(inboundLock));

        seenMissileIds.Clear();
        // Skipping this leaves seenMissileIds empty, so the pass below drops the recorded
        // distances and the track starts afresh when it is turned on again.
        if (!clientSettings.disableIncomingMissileTrack) updateTrack(bestKnownActiveIncomingMissile, perspectiveVehicleFrameData, clientSimulation);

        goneMissileIds.Clear();
        foreach (int id in state.shortestDistancesByMissileId.Keys)
        {
            // An id is unseen when its missile is gone, but also when it got no pair this time,
            // being past the fourth threat or not the best one in single mode. The ids are
            // gathered first so that the dictionary is not changed while its keys are enumerated.
            if (!seenMissileIds.Contains(id)) goneMissileIds.Add(id);
        }

        foreach (int id in goneMissileIds) state.shortestDistancesByMissileId.Remove(id);

        if ((bestKnownActiveIncomingMissile == null && bestInboundMissileLockInfo == null) || clientSimulation.isUiElementHidden(UiElementId.MissileIncomingAlert)
            || perspectiveVehicleFrameData.reliableState.isDeadOrReturningToBase)
        {
            farAudioSource.setPlaying(false);
            nearAudioSource.setPlaying(false);
            hide();
        }
        else
        {
            unhide();
            updateToneAndLabel(bestKnownActiveIncomingMissile, bestInboundMissileLockInfo, clientSimulation);
            track.visible = threats.Count > 0;
        }

        // Comes last because the branch above may just have shown the track.
        if (clientSettings.disableIncomingMissileTrack) track.hide();
    }

    void updateTrack(IncomingMissileInfo? best, PerspectiveVehicleFrameData perspective, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        var clientSettings = SkyrendClientSettings.current;
        bool multiple = clientSettings.enableMultipleIncomingMissileOnTrack;
        for (int pair = 0; pair < pairCount; pair++)
        {
            // Without multiple threats enabled, pair 0 serves the best missile and the other pairs
            // stay hidden; a lock gets no arrows then.
            InboundWarning? threat = multiple ? (pair < threats.Count ? threats[pair] : null)
                : pair == 0 && best != null ? new InboundWarning(best) : null;
            var left = arrowAndSockets[pair];
            var right = arrowAndSockets[pair + pairCount];
            if (threat is not { } shown)
            {
                left.arrow.hide();
                right.arrow.hide();
                continue;
            }

            SensorType? sensor = shown.sensorType;
            if (left.appliedSensorType != sensor) left.appliedSensorType = sensor;
            if (right.appliedSensorType != sensor) right.appliedSensorType = sensor;
            left.arrow.unhide();
            right.arrow.unhide();

            float distance = Vector3.Distance(shown.location, perspective.center);
            if (shown.missileId is int id)
            {
                seenMissileIds.Add(id);
                // The record can only shrink: readings of 900, 850 and 870 are used as 900, 850
                // and 850. The first sighting of an id stores its distance as it is.
                if (!state.shortestDistancesByMissileId.TryGetValue(id, out float shortest) || distance < shortest) state.shortestDistancesByMissileId[id] = distance;
                else distance = shortest;
            }

            // The floor of 1 keeps the division below from meeting zero or a negative rate when
            // the missile is not closing: at a distance of 800 the time to impact then comes out
            // as 800 s.
            float closingRate = MathF.Max(1f,
                PhysicsGlobals.calculateSignedClosingRate(shown.location, shown.velocity, perspective.center, perspective.state.velocity, 0.01f));
            // Here 0 is the centre and 1 the far end. By distance, the fuze range plus 15 is taken
            // off first, so with a fuze range of 10 the arrows meet at 25 and not at 0. By time,
            // the distance over the closing rate is taken as a share of the maximum time to
            // impact.
            float p = clientSettings.useDistanceForIncomingMissileTrack
                ? getRelativeDistanceValue(MathF.Max(0f, distance - (shown.fuzeRange + 15f)))
                : Math.Clamp(distance / closingRate / SkyrendClientGlobals.current.missileWarningMaxTimeToImpact, 0f, 1f);

            Color color;
            float size = smallArrowSize;
            // The order of the tests decides the look: a lock stays grey whatever its distance or
            // the flares, and flares turn a missile white even inside the evade distance, where it
            // would otherwise be large and in the danger colour.
            if (!shown.missileInFlight)
            {
                color = new Color(0.5f, 0.5f, 0.5f, 0.4f);
            }
            else if (isFlareDisrupting(perspective, clientSimulation))
            {
                color = Color.white;
            }
            else if (distance < clientSettings.missileTrackWarningEvadeDistance)
            {
                color = HudGlobals.dangerColor;
                size = largeArrowSize;
            }
            else
            {
                color = incomingColor;
            }

            // At p = 1 the anchors are 0 and 1, at 0.4 they are 0.3 and 0.7, and at 0 both are
            // 0.5. The pivots put the left arrow's right edge and the right arrow's left edge on
            // the anchor, so a pair meets at the centre without overlapping.
            placeArrow(left.arrow, color, size, new Vector2(1f, 0.5f), (1f - p) / 2f);
            placeArrow(right.arrow, color, size, new Vector2(0f, 0.5f), 1f - (1f - p) / 2f);
        }
    }

    /// <summary>
    /// With flares released at 10 and a disruption time of 3, this holds until just before 13. A
    /// null release time gives false.
    /// </summary>
    static bool isFlareDisrupting(PerspectiveVehicleFrameData perspective, SkyrendNativeClientRealtimeSimulation clientSimulation) =>
        perspective.reliableState.lastFlareDeploymentSimulationTime is float deployed
        && clientSimulation.simulationTime - deployed < perspective.combinedVehicleState.getFlareDisruptionTime();

    static void placeArrow(ImageElement arrow, Color color, float size, Vector2 pivot, float anchorX)
    {
        arrow.image.color = color;
        arrow.rect.sizeDelta = new Vector2(size, size);
        arrow.rect.pivot = pivot;
        arrow.rect.anchorMin = new Vector2(anchorX, 0.5f);
        arrow.rect.anchorMax = new Vector2(anchorX, 0.5f);
    }

    /// <summary>
    /// Needs a missile or a lock, which update has checked: without a missile the lock is unwrapped
    /// with no test of its own. One source is chosen and the other stopped, so the two tones do not
    /// sound together.
    /// </summary>
    void updateToneAndLabel(IncomingMissileInfo? best, InboundMissileLockInfo? inboundLock, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        AudioSource used;
        if (best != null)
        {
            // The lock branch lowers this same source's pitch to 0.75 or 0.5, so it is put back
            // before the far tone warns of a missile.
            farAudioSource.pitch = 1f;
            if (best.timeToImpact > SkyrendAudioGlobals.missileIncomingNearTimeToImpact)
            {
                nearAudioSource.setPlaying(false);
                used = farAudioSource;
            }
            else
            {
                farAudioSource.setPlaying(false);
                used = nearAudioSource;
            }

            if (clientSimulation.resolvedTimeScale < 0.01f) canvasGroup.alpha = 1f;
            var (min, max) = SkyrendAudioGlobals.missileIncomingVolumeRange;
            // With a quarter of the maximum time left the volume is 0.75 of the way from min to
            // max; at the maximum time or beyond it is min.
            used.volume = UtilExtensions.lerp(min, max, Math.Clamp(1f - best.timeToImpact / SkyrendAudioGlobals.missileIncomingVolumeMaxTimeToImpact, 0f, 1f));
        }
        else
        {
            nearAudioSource.setPlaying(false);
            used = farAudioSource;
            bool locked = inboundLock!.Value.missileLockState.isLocked;
            used.pitch = locked ? 0.75f : 0.5f;
            used.volume = locked ? 0.4f : 0.3f;
        }

        // Passing false also stops a tone that is already playing, so turning HUD sounds off takes
        // effect on the next update.
        used.setPlaying(!SkyrendClientSettings.current.disableHudSounds);

        if (best != null)
        {
            setLabel(incomingText.get(), Color.white);
            background.image.color = evadeColor;
        }
        else
        {
            setLabel(lockText.get(), incomingColor);
            background.image.color = new Color(0f, 0f, 0f, 0.5f);
        }
    }

    void setLabel(string text, Color color)
    {
        if (!ReferenceEquals(labelText.text, text)) labelText.text = text;
        labelText.color = color;
        labelText.fontSize = 45;
    }
}
