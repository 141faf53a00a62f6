/*
 * Turns presses into the ability flag on the simulation's user input generator and paints the
 * ability's state from frame data. The constructor builds the icon, rings, label and pips once;
 * applySettings then places and orients them for the chosen HUD side. On each call update settles
 * visibility first, then leaves the pips, the meter or cooldown ring, the label and the ready
 * outline to separate helpers, which rely on its check that an ability and a config exist. The
 * pip, fill and seconds calculations are static and depend only on their arguments.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// Asks for the active ability while held. The icon fades while the ability cannot be used; a ring fills while it
/// recharges (by meter or cooldown) with the cooldown's seconds left; an outline is full while it is ready and
/// shrinks while its effect runs; abilities limited per life show one pip per use.
/// </summary>
public class ActiveAbilityCustomizableHudButtonElement : CustomizableHudButtonElement
{
    public static readonly Color defaultColor = HudGlobals.controlContentColor;
    public static readonly Color unavailableColor = HudGlobals.controlContentColor with { a = 0.2f };

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement icon;
    public readonly Image? iconImage;
    public bool isDown;
    public readonly ImageElement progressImage;
    public readonly ImageElement abilityReadyImage;
    public readonly ImageElement meterOutlineImage;
    public readonly LabelElement cooldownLabel;
    public readonly Text cooldownLabelText;
    public readonly ActiveAbilityConfig? abilityConfig;
    public readonly List<ActiveAbilityAmmoPipElement>? ammoPips;
    /// <summary>
    /// Simulation time at which this client first saw the running cooldown, null while none is
    /// tracked. It is the zero point of the ring, which may lie later than the activation.
    /// </summary>
    public float? localCooldownStartTime;

    /// <summary>
    /// The number the label's text was last built for, so the string is rebuilt only when the
    /// second changes. The start value lies outside the normal counts of 1 and up, so the first
    /// count is written.
    /// </summary>
    int shownCooldownSeconds = int.MinValue;

    public ActiveAbilityCustomizableHudButtonElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation,
        ActiveAbilityConfig? abilityConfig)
        : base("ActiveAbilityCustomizableHudButtonElement", parent, mountParent, default, null, 2.5f, true, null)
    {
        this.clientSimulation = clientSimulation;
        icon = new GameObjectElement(this, useRectTransform: true, mountParent: container, name: "icon");
        icon.apply(RectProperties.centerPivot);
        this.abilityConfig = abilityConfig;
        if (abilityConfig != null)
        {
            iconImage = icon.apply(new ImageProperties { color = defaultColor, preserveAspect = true, path = abilityConfig.hudIconPath });
        }

        progressImage = fillRing("cooldownMeterProgressImage", -6f, ImageProperties.defaultCircleTexturePath, new Color(1f, 1f, 1f, 0.2f), 0.6f);
        abilityReadyImage = fillRing("abilityInUseImage", 4f, HudAssetPaths.current.abilityActiveHudOutlinePath, Color.white, 1f);
        abilityReadyImage.hide();
        meterOutlineImage = fillRing("abilityInUseImage", 4f, HudAssetPaths.current.abilityActiveHudOutlinePath, Color.white, 1f);
        meterOutlineImage.hide();
        cooldownLabel = new LabelElement(this, "ammoLabel", new TextProperties
        {
            color = HudGlobals.controlContentColor, alignment = TextAnchor.MiddleCenter, fontSize = 36,
        }, mountParent: container, outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow);
        cooldownLabelText = cooldownLabel.text;
        if (abilityConfig?.abilityLimit.usesPerLife is int uses)
        {
            // The list's constructor throws on a negative capacity; with the clamp a negative
            // limit just gives an empty list.
            ammoPips = new List<ActiveAbilityAmmoPipElement>(Math.Max(uses, 0));
            for (int i = 0; i < uses; i++) ammoPips.Add(new ActiveAbilityAmmoPipElement(container));
        }

        // Runs last because it sets the rings' fill directions and the pips' places, so those
        // elements must exist by then.
        applySettings();
    }

    /// <summary>
    /// Builds a centred radial ring in the button's container. The half turn about Z moves the
    /// point where the fill starts to the opposite side of the circle. The clockwise flag here is
    /// only a start value that applySettings replaces.
    /// </summary>
    ImageElement fillRing(string name, float sizeDelta, string path, Color color, float fill) =>
        new(name, container, new ImageProperties { path = path, color = color, fillMethod = FillMethod.Radial360, fillOrigin = 0, fillClockwise = false, fillAmount = fill },
            new RectProperties
            {
                pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = sizeDelta, sizeDeltaY = sizeDelta,
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI),
            });

    bool hasMeter => abilityConfig?.abilityLimit.meterCost != null;

    /// <summary>Pip <paramref name="index"/>'s place: on a circle of 110 around the centre, from 15° past the top, 15° apart, clockwise unless the HUD is flipped.</summary>
    public static Vector2 pipPosition(int index, bool flipHudControls)
    {
        // The side only mirrors X. Unflipped, index 0 gives -15° and so about (28.5, 106.3), right
        // of the top; index 1 gives -30° and about (55, 95.3). Flipped, the same pips lie at X
        // -28.5 and -55.
        float side = flipHudControls ? 1f : -1f;
        float radians = side * (15f * index + 15f) * MathF.PI / 180f;
        return new Vector2(-110f * MathF.Sin(radians), 110f * MathF.Cos(radians));
    }

    public void applySettings()
    {
        if (abilityConfig == null)
        {
            hide();
            return;
        }

        cooldownLabel.apply(RectProperties.centerPivot);
        bool flip = SkyrendClientSettings.current.flipHudControls;
        if (ammoPips != null)
        {
            for (int i = 0; i < ammoPips.Count; i++)
            {
                Vector2 position = pipPosition(i, flip);
                ammoPips[i].apply(new RectProperties
                {
                    pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = -140f, sizeDeltaY = -140f, positionX = position.X, positionY = position.Y,
                });
            }
        }

        progressImage.image.fillClockwise = !flip;
        abilityReadyImage.image.fillClockwise = flip;
        // Equivalent to flip != hasMeter. With a meter the outline turns the same way as
        // progressImage, so the two fill together; without one it turns like abilityReadyImage.
        meterOutlineImage.image.fillClockwise = flip ? !hasMeter : hasMeter;
    }

    protected override void onDown(InputPointer pointer)
    {
        isDown = true;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
        closeTransientMenus(clientSimulation, true, true);
        clientSimulation.userInputGenerator.activeAbilityButtonDown = true;
    }

    protected override void onUp(InputPointer pointer)
    {
        isDown = false;
        clientSimulation.userInputGenerator.notifyInputNotIdle();
        clientSimulation.userInputGenerator.activeAbilityButtonDown = false;
    }

    public void update(PerspectiveVehicleFrameData perspectiveVehicleFrameData, bool visibleByDefault)
    {
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        bool isVisible = visibleByDefault && combined.equippedActiveAbility != null && abilityConfig != null;
        // Past the return below, both the equipped ability and the config are non-null, which the
        // null-forgiving operators here and in the helpers depend on.
        setVisible(isVisible);
        if (!isVisible) return;

        var limit = abilityConfig!.abilityLimit;
        bool hasNoCooldown = limit.cooldown == null && limit.cooldownActiveTimeMultiplier == null;
        // An ability whose effect is running keeps the bright icon whatever the unavailable reason
        // says; otherwise there must be no such reason and its control must not be active.
        bool usable = perspectiveVehicleFrameData.isAbilityActive
                      || (perspectiveVehicleFrameData.abilityUnavailableReason == AbilityUnavailableReason.None && !combined.activeAbilityState.controlActive);
        if (iconImage != null) iconImage.color = usable ? defaultColor : unavailableColor;
        updateAmmoCount(combined);
        float now = clientSimulation.simulationTime;
        // The first match wins: a held button shows no progress ring, a meter takes precedence
        // over a cooldown, and an ability with neither hides the ring. Only the last case touches
        // the cooldown label.
        if (isDown) progressImage.hide();
        else if (hasMeter) showProgressForMeter(combined, now);
        else if (hasNoCooldown) progressImage.hide();
        else
        {
            showProgressForCooldown(perspectiveVehicleFrameData, now);
            updateCooldownLabel(perspectiveVehicleFrameData, now);
        }

        updateAbilityAvailableIndicator(perspectiveVehicleFrameData, now);
    }

    /// <summary>Uses empty the pips from index 0 up, so the pips farthest along the arc stay filled longest.</summary>
    void updateAmmoCount(CombinedVehicleState combined)
    {
        // A null count leaves the pips as they were. With three pips and two uses left, i = 0 and
        // 1 fill pips 2 and 1, and i = 2 empties pip 0.
        if (ammoPips == null || combined.getRemainingAbilityUses() is not int remaining || ammoPips.Count < 1) return;
        for (int i = 0; i < ammoPips.Count; i++)
        {
            var pip = ammoPips[ammoPips.Count - 1 - i];
            if (i < remaining) pip.showFilled();
            else pip.showEmpty();
        }
    }

    void showProgressForMeter(CombinedVehicleState combined, float now)
    {
        // The cost depends on the ability's level. A meter of 20 against a cost of 50 fills both
        // rings to 0.4; at 50 or more both are hidden.
        float needed = abilityConfig!.abilityLimit.meterCost!.getValueForLevel(combined.equippedActiveAbility!.abilityLevel);
        float current = combined.getCurrentMeterForActiveAbility(now);
        if (current < needed)
        {
            float fill = Math.Clamp(current / needed, 0f, 1f);
            meterOutlineImage.unhide();
            progressImage.unhide();
            meterOutlineImage.image.fillAmount = fill;
            progressImage.image.fillAmount = fill;
        }
        else
        {
            meterOutlineImage.hide();
            progressImage.hide();
        }
    }

    /// <summary>
    /// The cooldown ring runs from empty when this client first sees the cooldown to full when it ends, so a client
    /// that joins a cooldown late still sees the ring fill rather than jump.
    /// </summary>
    void showProgressForCooldown(PerspectiveVehicleFrameData perspectiveVehicleFrameData, float now)
    {
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        // While the effect runs, or with no cooldown to show, the local start is dropped so that
        // the next cooldown's ring begins from empty.
        if (combined.getActiveAbilityCooldown(now) is not float cooldown || perspectiveVehicleFrameData.isAbilityActive)
        {
            localCooldownStartTime = null;
            progressImage.hide();
            return;
        }

        // A null count is not equal to 0, so an ability without a count of uses goes on to the
        // ring.
        if (combined.getRemainingAbilityUses() == 0)
        {
            progressImage.hide();
            localCooldownStartTime = null;
            return;
        }

        float last = combined.activeAbilityState.lastActivationTime;
        // Taken once per tracked cooldown; replacing it on later frames would hold the fill at 0.
        localCooldownStartTime ??= now;
        if (cooldownFill(now, last, cooldown, localCooldownStartTime.Value) is not float fill)
        {
            progressImage.hide();
            return;
        }

        progressImage.unhide();
        progressImage.image.fillAmount = fill;
    }

    /// <summary>The cooldown ring's fill, or none once the cooldown since the last activation is over.</summary>
    public static float? cooldownFill(float now, float lastActivationTime, float cooldown, float localCooldownStartTime)
    {
        if (now - lastActivationTime >= cooldown) return null;
        // The divisor is the part of the cooldown still ahead when this client first saw it.
        // Activated at 10 with a cooldown of 10 and first seen at 12, the ring is at 0 then, at 4
        // / 8 = 0.5 by 16, and gone at 20.
        return Math.Clamp((now - localCooldownStartTime) / (cooldown - (localCooldownStartTime - lastActivationTime)), 0f, 1f);
    }

    void updateCooldownLabel(PerspectiveVehicleFrameData perspectiveVehicleFrameData, float now)
    {
        var combined = perspectiveVehicleFrameData.combinedVehicleState;
        // These conditions match the ones under which showProgressForCooldown hides the ring, so a
        // change to one belongs in the other too.
        if (combined.getActiveAbilityCooldown(now) is not float cooldown || perspectiveVehicleFrameData.isAbilityActive || combined.getRemainingAbilityUses() == 0)
        {
            cooldownLabel.hide();
            return;
        }

        if (cooldownSecondsLeft(now, combined.activeAbilityState.lastActivationTime, cooldown) is not int seconds)
        {
            cooldownLabel.hide();
            return;
        }

        cooldownLabel.unhide();
        // Checked only after unhide, since the label may have been hidden while its text still
        // holds the right number.
        if (seconds == shownCooldownSeconds) return;
        shownCooldownSeconds = seconds;
        cooldownLabelText.text = "<b><size=56>" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</size></b>";
    }

    /// <summary>The whole seconds of cooldown left, rounded up; none once it is over.</summary>
    public static int? cooldownSecondsLeft(float now, float lastActivationTime, float cooldown)
    {
        float left = lastActivationTime + cooldown - now;
        // Rounding up keeps the label from reading 0: 2.5 seconds left gives 3, 0.2 gives 1, and
        // exactly 0 gives no value.
        return left <= 0f ? null : (int)MathF.Ceiling(left);
    }

    void updateAbilityAvailableIndicator(PerspectiveVehicleFrameData perspectiveVehicleFrameData, float now)
    {
        var ability = perspectiveVehicleFrameData.combinedVehicleState.equippedActiveAbility!;
        float last = perspectiveVehicleFrameData.combinedVehicleState.activeAbilityState.lastActivationTime;
        if (!perspectiveVehicleFrameData.isAbilityActive && perspectiveVehicleFrameData.abilityUnavailableReason == AbilityUnavailableReason.None)
        {
            abilityReadyImage.unhide();
            abilityReadyImage.image.fillAmount = 1f;
        }
        else if (perspectiveVehicleFrameData.isAbilityActive && ability.getAbilityEffectTimer() is float effectTimer)
        {
            abilityReadyImage.unhide();
            // The outline drains over the effect's length: with a timer of 5 seconds and an
            // activation at 10, it stands at 1 - 2 / 5 = 0.6 at time 12.
            abilityReadyImage.image.fillAmount = 1f - (now - last) / effectTimer;
        }
        else
        {
            // Reached when the ability is blocked, or is active but has no effect timer to count
            // down.
            abilityReadyImage.hide();
            abilityReadyImage.image.fillAmount = 0f;
        }
    }
}
