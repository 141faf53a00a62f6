/*
 * Decides each frame which alerts the player's aircraft needs and shows, recolours or hides the
 * matching elements. VehicleAlertsHudElement.update handles the damage sound and the two bars
 * itself, then passes the same frame to the four strips, which judge their own conditions. The
 * cannon, lock and game-mode strips derive from WarningStripElement, whose show method makes a
 * strip visible and sets its text and colours. With no vehicle frame the whole stack is hidden and
 * the strips are not updated. Label texts are compared by reference, so reusing a string instance
 * avoids assigning it again.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The alert stack over the screen centre: the low-health alarm, the return-to-battle and ejection bars and, in a fixed
/// order, the missile, guns, keep-the-lock and game-mode strips.
/// </summary>
public class VehicleAlertsHudElement : Element
{
    /// <summary>
    /// Shared height of the strips as a fraction of the parent; the cannon, lock and game-mode
    /// strips then separate themselves by fixed offsets of 48, -148 and -48.
    /// </summary>
    const float stripYAnchor = 0.76f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly HudProgressBarElement returningToBoundsAlertProgressBar;
    public readonly HudProgressBarElement ejectionAlertProgressBar;
    public readonly LabelElement returningToBoundsAlertLabel;
    public readonly LabelElement ejectionAlertText;
    public readonly int alertFontSize = 30;
    public readonly FontStyle alertFontStyle = FontStyle.Bold;
    public readonly MissileWarningHudElement missileWarningElement;
    public readonly CannonWarningHudElement cannonWarningHudElement;
    public readonly MaintainLockWarningHudElement maintainLockWarningHudElement;
    public readonly GameModeWarningHudElement gameModeWarningHudElement;
    public readonly AudioSource damageStateAudioSource;

    readonly LocalizedKeyText ejectedText = new("hud_ejected");
    readonly LocalizedKeyText ejectingText = new("hud_ejecting");
    readonly LocalizedKeyText returnText = new("hud_return_to_battle");
    /// <summary>
    /// One dictionary reused across frames; its value is rewritten only when the displayed whole
    /// second changes.
    /// </summary>
    readonly Dictionary<string, string> returnReplacements = new(StringComparer.Ordinal);
    /// <summary>
    /// NaN equals no real countdown value, so the first out-of-bounds frame fills in the
    /// replacement before the text is requested.
    /// </summary>
    float shownRemainingSeconds = float.NaN;

    public VehicleAlertsHudElement(SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData? perspectiveVehicleData, Element parent,
        Element? mountParent, HudElement? hudElement = null)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        damageStateAudioSource = HudGlobals.create2dAudioSource(SkyrendAudioGlobals.damageStateAudioClipPath, this, true, 1f, 1f);
        // Stopped here so that only update decides when the alarm sounds.
        damageStateAudioSource.Stop();
        damageStateAudioSource.volume = SkyrendAudioGlobals.damageStateVolume;
        damageStateAudioSource.pitch = SkyrendAudioGlobals.damageStatePitch;
        container = new RectElement("VehicleAlertsHudElement", this, new RectProperties());
        container.apply(new CanvasGroupProperties());

        returningToBoundsAlertProgressBar = alertBar("returningToBoundsAlertProgressBar", -370f);
        returningToBoundsAlertLabel = alertLabel(returningToBoundsAlertProgressBar, "returningToBoundsAlertLabel", "RETURNING TO BOUNDS");
        ejectionAlertProgressBar = alertBar("ejectionAlertProgressBar", -440f);
        ejectionAlertText = alertLabel(ejectionAlertProgressBar, "ejectionAlertText", "");

        missileWarningElement = new MissileWarningHudElement(container, stripYAnchor);
        cannonWarningHudElement = new CannonWarningHudElement(container, stripYAnchor);
        maintainLockWarningHudElement = new MaintainLockWarningHudElement(container, stripYAnchor);
        gameModeWarningHudElement = new GameModeWarningHudElement(container, stripYAnchor);
    }

    /// <summary>
    /// Builds a bar hung from the container's top centre, offsetY units down. It is set to 0 in the
    /// danger colour here, and later frames in this class only show, hide or relabel it.
    /// </summary>
    HudProgressBarElement alertBar(string name, float offsetY)
    {
        var bar = new HudProgressBarElement(container, name, 0f, 1f, new RectProperties
        {
            anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 1f, anchorMaxY = 1f, pivotX = 0.5f, pivotY = 0.5f, positionY = offsetY, sizeDeltaX = 500f, sizeDeltaY = 60f,
        });
        bar.update(0f, HudGlobals.dangerColor);
        return bar;
    }

    /// <summary>
    /// Reads alertFontSize and alertFontStyle, which are set by field initialisers and so are ready
    /// when the constructor calls this.
    /// </summary>
    LabelElement alertLabel(Element bar, string name, string text) =>
        new(bar, name, new TextProperties
        {
            text = text, fontSize = alertFontSize, fontStyle = alertFontStyle, alignment = TextAnchor.MiddleCenter, color = HudGlobals.dangerColor, resizeToFit = false,
        }, RectProperties.fillEvenMargins(4f));

    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData, IncomingMissileInfo? bestActiveIncomingMissile,
        InboundMissileLockInfo? bestInboundMissileLockInfo, float unscaledDeltaTimeSeconds)
    {
        if (perspectiveVehicleFrameData is not { } frame)
        {
            // This return skips the setPlaying call further down, so the alarm has to be stopped
            // here or it could carry on without a vehicle.
            damageStateAudioSource.setPlaying(false);
            hide();
            return;
        }

        unhide();
        var combined = frame.combinedVehicleState;
        var reliable = frame.reliableState;
        // The threshold is inclusive: health exactly at veryLowHpPercent sounds the alarm. A
        // halted frame, or a vehicle that is dead or returning to base, silences it.
        bool alarm = SkyrendClientGlobals.current.veryLowHpPercent >= combined.getHpPercent() && !frameData.isHalted && !reliable.isDeadOrReturningToBase;
        if (alarm)
        {
            // Read again on each alarm frame, so changed volume or pitch settings take effect
            // while the sound plays.
            damageStateAudioSource.volume = SkyrendAudioGlobals.damageStateVolume;
            damageStateAudioSource.pitch = SkyrendAudioGlobals.damageStatePitch;
        }

        damageStateAudioSource.setPlaying(alarm);

        // A completed ejection is tested first and shows even for a dead vehicle; an ejection
        // merely under way shows only while the vehicle is not dead.
        if (reliable.ejectedAtTime.HasValue) showBar(ejectionAlertProgressBar, ejectionAlertText, ejectedText.get());
        else if (!reliable.isDead && reliable.ejectionStartedAtTime.HasValue) showBar(ejectionAlertProgressBar, ejectionAlertText, ejectingText.get());
        else ejectionAlertProgressBar.hide();

        if (reliable.outOfBoundsStartTime is float startedAt)
        {
            // The inner clamp treats a start time ahead of the simulation clock as no time
            // elapsed, so the countdown cannot exceed its limit; the outer one stops it at zero.
            // With a limit of 20 s and 7.4 s elapsed, 12.6 s remain and the text says 13.
            float remaining = MathF.Max(0f, SkyrendGlobals.current.maxOutOfBoundsTime - MathF.Max(0f, clientSimulation.simulationTime - startedAt));
            // Rounds halves away from zero, as the "0" format below does, so this value changes
            // exactly when the printed number would.
            float shown = MathF.Round(remaining, MidpointRounding.AwayFromZero);
            if (!shown.Equals(shownRemainingSeconds))
            {
                shownRemainingSeconds = shown;
                returnReplacements["remainingSeconds"] = remaining.ToString("0", CultureInfo.InvariantCulture);
            }

            showBar(returningToBoundsAlertProgressBar, returningToBoundsAlertLabel, returnText.get("hud_return_to_battle", returnReplacements));
        }
        else
        {
            returningToBoundsAlertProgressBar.hide();
        }

        // The strips run last and each gets this frame's non-null vehicle data, so they need no
        // check of their own for a missing vehicle.
        missileWarningElement.update(bestActiveIncomingMissile, unscaledDeltaTimeSeconds, frame, bestInboundMissileLockInfo, clientSimulation, frameData);
        cannonWarningHudElement.update(unscaledDeltaTimeSeconds, frame, clientSimulation, frameData);
        maintainLockWarningHudElement.update(unscaledDeltaTimeSeconds, frame, clientSimulation, frameData);
        gameModeWarningHudElement.update(unscaledDeltaTimeSeconds, frame, clientSimulation);
    }

    static void showBar(HudProgressBarElement bar, LabelElement label, string text)
    {
        bar.unhide();
        // A reference test is cheap and enough here: an equal string in a new instance is just
        // assigned again, while the same instance leaves the label untouched.
        if (!ReferenceEquals(label.text.text, text)) label.text.text = text;
    }
}

/// <summary>A one-line warning strip of the alert stack: a gradient band behind a bold label.</summary>
public abstract class WarningStripElement : RectElement
{
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement background;
    public readonly LabelElement label;
    public Text labelText => label.text;

    /// <summary>
    /// When rect is given it replaces the default placement entirely, so yAnchor and offsetY have
    /// no effect and the caller must put them into its own rect. Unless backgroundCoversStrip is
    /// set, the band fills only the middle fifth of the width, from 0.4 to 0.6.
    /// </summary>
    protected WarningStripElement(Element parent, string name, string backgroundName, string labelName, float yAnchor, float offsetY, RectProperties? rect = null,
        bool backgroundCoversStrip = false)
        : base(name, parent, rect ?? new RectProperties
        {
            anchorMinX = 0f, anchorMaxX = 1f, anchorMinY = yAnchor, anchorMaxY = yAnchor, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaY = 38f, positionY = offsetY,
        })
    {
        canvasGroup = this.apply(new CanvasGroupProperties());
        background = new ImageElement(backgroundName, this, new ImageProperties { path = HudAssetPaths.current.warningGradient, color = new Color(0f, 0f, 0f, 0.5f) },
            backgroundCoversStrip ? new RectProperties() : new RectProperties { anchorMinX = 0.4f, anchorMaxX = 0.6f });
        // The question mark and size 35 last only until the first show call, which sets the real
        // text and size 30.
        label = new LabelElement(this, labelName, new TextProperties
        {
            text = "?", color = Color.white, fontSize = 35, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, resizeToFit = false,
        }, new RectProperties(), shadow: HudGlobals.floatingDropShadow);
    }

    /// <summary>
    /// Subclasses call this on every frame they want to be seen and hide themselves otherwise. It
    /// applies both colours each time, so they may change from frame to frame, as a blink needs.
    /// </summary>
    protected void show(string text, Color textColor, Color backgroundColor)
    {
        unhide();
        if (!ReferenceEquals(labelText.text, text)) labelText.text = text;
        labelText.color = textColor;
        labelText.fontSize = 30;
        background.image.color = backgroundColor;
    }
}

/// <summary>Warns that an enemy's guns point at the aircraft from within their reach.</summary>
public class CannonWarningHudElement : WarningStripElement
{
    const float noseLineDegrees = 10f;

    /// <summary>Single-precision rotations put an enemy aimed exactly 10 degrees off a few millionths beyond; that still counts.</summary>
    const float angleToleranceDegrees = 0.001f;

    public readonly AudioSource lockedAudioSource;
    public readonly AudioSource firingAudioSource;
    readonly LocalizedKeyText gunsText = new("hud_guns_warning");

    public CannonWarningHudElement(Element parent, float? yAnchor = null)
        : base(parent, "CannonWarningHudElement", "cannon-warning-background", "cannon-warning-label", yAnchor ?? 0.76f, 48f)
    {
        lockedAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.cannonsLockedWarningSound, this, true, 0.9f, 0.4f);
        firingAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.cannonsFiringWarningSound, this, true, 1f, 1f);
        lockedAudioSource.Stop();
        firingAudioSource.Stop();
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, SkyrendNativeClientRealtimeSimulation clientSimulation,
        FrameData frameData)
    {
        // One threatening enemy is enough, so the search stops at the first; the strip does not
        // tell how many there are or where.
        bool threatened = false;
        foreach (var element in clientSimulation.vehicleControllerElementsById.Values)
        {
            if (isThreat(element, perspectiveVehicleFrameData))
            {
                threatened = true;
                break;
            }
        }

        // The player's interface setting and own state are checked after the search, and either
        // can suppress a real threat.
        if (threatened && !clientSimulation.isUiElementHidden(UiElementId.CannonWarning) && !perspectiveVehicleFrameData.reliableState.isDeadOrReturningToBase)
        {
            show(gunsText.get(), Color.white, HudGlobals.cautionColor);
        }
        else
        {
            hide();
        }

        // The strip itself stays silent.
        lockedAudioSource.setPlaying(false);
        firingAudioSource.setPlaying(false);
    }

    /// <summary>
    /// Runs through the conditions an enemy must meet, from plain state checks to the aim angle,
    /// and fails on the first one missed. Being within range is not enough: the enemy also needs
    /// usable ammunition and a nose pointed near the player.
    /// </summary>
    static bool isThreat(VehicleControllerElement element, PerspectiveVehicleFrameData perspective)
    {
        // An occluded enemy, or one without a combined state this frame, cannot raise the warning.
        if (element.frameData.isOccluded || element.combinedVehicleState is not { } enemy) return false;
        // The team test also rules out the player's own aircraft if it is in the collection.
        if (enemy.staticState.teamIndex == perspective.staticState.teamIndex || enemy.isDeadOrReturningToBase) return false;
        if (enemy.vehicleInfo.firstCannonEquippedModuleInfo?.cannonStats is not { } cannon) return false;
        var enemyCenter = enemy.resolveCenter();
        // The player's resistance shortens the enemy's reach: a range of 1000 with a resistance of
        // 0.25 warns only within 750.
        float reach = cannon.leadReticleRange * (1f - perspective.combinedVehicleState.getLeadReticleResistance());
        if (System.Numerics.Vector3.Distance(enemyCenter, perspective.center) > reach) return false;
        // Overheating matters only for infinite ammunition; an enemy with counted rounds left
        // stays a threat even while overheating.
        bool hasAmmo = enemy.totalCannonAmmo > 0 || (enemy.hasInfiniteCannonAmmo && !enemy.state.isCannonOverheating);
        if (!hasAmmo) return false;
        var nose = Rotations.Rotate(enemy.resolveRotation(), Vectors.forward);
        // Measures from the enemy's nose to the line running from the enemy to the player, so the
        // player's own heading plays no part.
        return nose.angleDegreesBetweenDirections(perspective.center - enemyCenter) <= noseLineDegrees + angleToleranceDegrees;
    }
}

/// <summary>Asks the player to keep a manually guided missile's target in the guidance cone.</summary>
public class MaintainLockWarningHudElement : WarningStripElement
{
    public readonly AudioSource warningAudioSource;

    /// <summary>Missiles already logged for coming without a target, so a corrupt state is reported once, not every frame.</summary>
    readonly HashSet<int> missilesLoggedWithoutTarget = new();

    public MaintainLockWarningHudElement(Element parent, float? yAnchor = null)
        : base(parent, "MaintainLockWarningHudElement", "maintain-lock-warning-background", "maintain-lock-warning-label", yAnchor ?? 0.76f, -148f,
            new RectProperties
            {
                anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = yAnchor ?? 0.76f, anchorMaxY = yAnchor ?? 0.76f, pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 351f,
                sizeDeltaY = 38f, positionY = -148f,
            }, backgroundCoversStrip: true)
    {
        warningAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.maintainLockWarningSound, this, true, 1f, 1f);
        warningAudioSource.Stop();
    }

    /// <summary>
    /// Picks the selected weapon, gathers its missiles that still need guidance, then checks where
    /// the first one's target lies from the player's nose. Any missing link along that chain hides
    /// the strip and stops its sound.
    /// </summary>
    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, SkyrendNativeClientRealtimeSimulation clientSimulation,
        FrameData frameData)
    {
        var frame = perspectiveVehicleFrameData;
        // A requested weapon takes precedence over the active one in the reliable state, so the
        // warning follows the player's latest choice.
        byte? index = frame.perspectiveVehicleData.requestedActiveModuleConfigIndex ?? frame.reliableState.activeModuleConfigIndex;
        var ordered = frame.vehicleInfo.orderedModuleConfigInfos;
        // A null index fails the pattern and one past the end fails the range check; both leave no
        // selection, which hides the strip below.
        ModuleConfig? selected = index is byte i && i < ordered.Count ? ordered[i].moduleConfig : null;
        CombinedMissileState? first = null;
        float cone = 0f;
        if (selected != null)
        {
            foreach (var missile in frame.inFlightMissilesNeedingGuidance)
            {
                // Matches by instance, so missiles fired from another weapon are ignored even if
                // its configuration has equal values.
                if (!ReferenceEquals(missile.moduleConfig, selected)) continue;
                first ??= missile;
                // The cone is the widest among the matching missiles while the target comes from
                // the first: with cones of 20 and 30 degrees, the first missile's target is tested
                // against 30.
                cone = MathF.Max(cone, missile.getContinuousGuidanceFieldOfView(clientSimulation.skyrendSharedSimulation));
            }
        }

        if (first == null || clientSimulation.isUiElementHidden(UiElementId.MaintainLockWarning) || frame.reliableState.isDeadOrReturningToBase)
        {
            hideSilently();
            return;
        }

        // The missile's target comes from replicated state: a missing one is logged once and hides the strip, and a
        // target already gone (no controller element) hides it too, rather than failing the frame.
        if (first.targetVehicleId is not int targetId)
        {
            if (missilesLoggedWithoutTarget.Add(first.id)) Debug.LogError("null target ID from a manually guided missile: " + first.id.ToString(CultureInfo.InvariantCulture));
            hideSilently();
            return;
        }

        if (!clientSimulation.vehicleControllerElementsById.TryGetValue(targetId, out var target) || target.combinedVehicleState is not { } targetState)
        {
            hideSilently();
            return;
        }

        // Angle between the player's forward direction and the line to the target's centre; at or
        // below the cone the band takes the danger colour, beyond it the default one.
        float angle = frame.forward.angleDegreesBetweenDirections(targetState.resolveCenter() - frame.center);
        show("MAINTAIN LOCK", Color.white, angle <= cone ? HudGlobals.dangerColor : HudGlobals.defaultColor);
        warningAudioSource.setPlaying(true);
    }

    /// <summary>
    /// The early exits of update go through here so that the strip and its sound end together.
    /// </summary>
    void hideSilently()
    {
        hide();
        warningAudioSource.setPlaying(false);
    }
}

/// <summary>The game mode's own warning to a highlighted player, blinking for its first second on screen.</summary>
public class GameModeWarningHudElement : WarningStripElement
{
    public readonly AudioSource warningAudioSource;
    /// <summary>
    /// Null means the warning is off screen; otherwise it holds the seconds since it appeared,
    /// which drive the blink.
    /// </summary>
    public float? timeOnScreen;
    readonly LocalizedKeyText messageText = new("");
    string? shownMessage;
    /// <summary>
    /// Keeps the upper-case text as one instance, since converting on every frame could make a new
    /// string and defeat the reference test in show.
    /// </summary>
    string shownUpperCase = "";

    public GameModeWarningHudElement(Element parent, float? yAnchor = null)
        : base(parent, "GameModeWarningHudElement", "game-mode-warning-background", "game-mode-warning-label", yAnchor ?? 0.76f, -48f)
    {
        warningAudioSource = HudGlobals.create2dAudioSource(HudAssetPaths.current.gameModeWarningHudSound, this, false, 1f, 1f);
        warningAudioSource.Stop();
    }

    public void update(float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        var frame = perspectiveVehicleFrameData;
        if (!clientSimulation.matchState.highlightedVehicleIds.Contains(frame.vehicleId) || frame.reliableState.isDeadOrReturningToBase)
        {
            hide();
            // Clearing the time makes the next appearance play the sound and blink afresh.
            timeOnScreen = null;
            return;
        }

        // The sound is started only on the frame the warning appears, not on the frames that
        // follow.
        if (timeOnScreen == null)
        {
            timeOnScreen = 0f;
            warningAudioSource.Play();
        }

        float time = timeOnScreen.Value;
        // Opacity starts at 0.5, peaks at 1 near 0.1 s and drops to 0 near 0.31 s, making a little
        // over two blinks in the first second; after that it stays at 1.
        float alpha = time > 1f ? 1f : 0.5f + 0.5f * MathF.Sin(15f * time);
        string message = messageText.get(frame.playerVehicleUncontrolledState.gameModeWarningMessage, null);
        if (!ReferenceEquals(message, shownMessage))
        {
            shownMessage = message;
            shownUpperCase = message.ToUpperInvariant();
        }

        Color background = HudGlobals.getTargetInfoColor(isFriendly: true, isSelf: false, isInParty: false, isHighlightedByGameMode: true, isCannonAutoTarget: false);
        // Scaling the band's own alpha by the same factor makes text and band blink together
        // without making the band more opaque than its colour allows.
        show(shownUpperCase, Color.white.withAlpha(alpha), background.withAlpha(background.a * alpha));
        // Advanced after use, so the first visible frame is drawn at time 0 whatever its length.
        timeOnScreen = time + unscaledDeltaTimeSeconds;
    }
}
