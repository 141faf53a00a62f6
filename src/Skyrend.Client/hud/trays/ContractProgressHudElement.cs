/*
 * Queues contract advances and plays them one at a time as a pill that fades in, sweeps its ring,
 * holds and fades out. notifyContractProgress fills the list, and update drives its first entry,
 * removing it once faded so that the next one starts on a later call. The animation state lives in
 * each entry, while the elements and the applied label values are shared by all of them. update
 * must therefore be called repeatedly with the elapsed seconds; while it is told to wait, timers
 * stand still.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>One queued contract advance and its pop-up's animation.</summary>
public sealed class ContractProgress
{
    /// <summary>
    /// Kept by reference, so merging a later advance writes the new progress into the object that
    /// the first notification passed in. Its previousProgress stays, as the sweep's speed is
    /// computed from it.
    /// </summary>
    public NativeContractProgress nativeContractProgress = null!;
    /// <summary>
    /// Seconds counted since the fade-in finished. It gates both the start of the sweep and the
    /// start of the fade-out, and a merge sets it back to 0.
    /// </summary>
    public float showDurationBuildUp;
    public float fadeInAnimationPercent;
    /// <summary>
    /// Once set it is not cleared again: the entry fades, is removed, and takes no further merges.
    /// </summary>
    public bool isFadingOut;
    /// <summary>
    /// The progress the ring currently shows, in the contract's own units rather than as a
    /// fraction. It starts at the old progress and catches up with the new.
    /// </summary>
    public float animatedPreviousProgress;
}

/// <summary>
/// The pill near the top that shows a contract's advance: a ring sweeping from the old to the new progress (the
/// new part in the accent colour), the percentage in its centre, the requirement's name and the count. Advances
/// of a contract on screen merge into it; others wait their turn.
/// </summary>
public class ContractProgressHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly List<ContractProgress> contractProgressList = new();
    public readonly RectElement root;
    public readonly RectElement containerRect;
    public readonly CanvasGroup containerCanvasGroup;
    public readonly ImageElement addedProgressRingElement;
    public readonly ImageElement progressRingElement;
    public readonly LabelElement ringCenterLabelElement;
    public readonly LabelElement contractTitleLabelElement;
    public readonly LabelElement progressLabelElement;

    // What the labels show, so their texts are rebuilt only when the numbers change.
    int appliedNewProgress = int.MinValue;
    int appliedRequiredProgress = int.MinValue;
    /// <summary>
    /// Holds the whole percent, so small gains that stay within the same percent don't rebuild the
    /// centre text.
    /// </summary>
    int appliedPercent = int.MinValue;

    public ContractProgressHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(hudElement, null, "ContractProgressHudElement")
    {
        this.clientSimulation = clientSimulation;
        root = new RectElement("ContractProgressHudElement", this, mountParent: hudElement.normalSafeAreaContainer,
            layoutGroup: new LayoutGroupProperties { padding = new RectOffset(0, 0, 120, 0), childAlignment = TextAnchor.UpperCenter });
        containerRect = new RectElement("containerElement", root, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = 110, minWidth = 200, minHeight = 50 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, padding = new RectOffset(6, 32, 0, 0), childAlignment = TextAnchor.MiddleCenter, spacing = 16 });
        // The radius is half the preferred height of 110, which gives the pill fully rounded ends.
        containerRect.apply(new RoundRectProperties { radius = 55f, color = new Color(0f, 0f, 0f, 0.7f), materialPath = ClientUiAssetPaths.current.glassMaterialPath });
        containerCanvasGroup = containerRect.apply(CanvasGroupProperties.nonInteractable);

        var ringContainer = new RectElement("ringContainerElement", containerRect, layoutElement: new LayoutElementProperties { preferredWidth = 100, preferredHeight = 100 });
        _ = new ImageElement("backgroundRingElement", ringContainer, new ImageProperties { path = ClientUiAssetPaths.current.ring16, color = new Color(1f, 1f, 1f, 0.3f) },
            RectProperties.centerPivot);
        addedProgressRingElement = new ImageElement("addedProgressRingElement", ringContainer, radialRing(SkyrendClientGlobals.current.uiAccentColor), RectProperties.centerPivot);
        progressRingElement = new ImageElement("progressRingElement", ringContainer, radialRing(SkyrendClientGlobals.current.uiPrimaryColor), RectProperties.centerPivot);
        ringCenterLabelElement = new LabelElement(ringContainer, "ringCenterLabelElement",
            new TextProperties { text = "", alignment = TextAnchor.MiddleCenter, fontSize = 45, resizeToFit = true, color = SkyrendClientGlobals.current.uiPrimaryColor },
            RectProperties.fillEvenMargins(12f));

        var labelSplit = new RectElement("labelSplit", containerRect, layoutElement: new LayoutElementProperties { preferredHeight = 84, preferredWidth = -1 },
            layoutGroup: new LayoutGroupProperties { spacing = 2 });
        contractTitleLabelElement = titleLabel(labelSplit, "contractTitleLabelElement", 40);
        progressLabelElement = titleLabel(labelSplit, "progressLabelElement", 32);
        hide();
    }

    /// <summary>
    /// The fill amount of 0.5 is just a starting value; update overwrites it on both rings whenever
    /// the pill is shown.
    /// </summary>
    static ImageProperties radialRing(Color color) => new()
    {
        path = ClientUiAssetPaths.current.ring16, color = color, imageType = Image.Type.Filled, fillMethod = FillMethod.Radial360, fillOrigin = 2, fillAmount = 0.5f,
    };

    static LabelElement titleLabel(Element parent, string name, int fontSize) =>
        new(parent, name, new TextProperties { text = "", alignment = TextAnchor.MiddleLeft, fontSize = fontSize, resizeToFit = false, color = SkyrendClientGlobals.current.uiPrimaryColor },
            layoutElement: new LayoutElementProperties { preferredWidth = -1, flexibleHeight = 1 });

    /// <summary>Merges the advance into the entry of its contract still on its way in or shown, else queues it.</summary>
    public virtual void notifyContractProgress(NativeContractProgress contractProgress)
    {
        // Searches the whole queue and not just the entry on screen, so repeated advances of a
        // waiting contract also collapse into one pop-up.
        foreach (ContractProgress entry in contractProgressList)
        {
            // An entry already fading out is passed over, so an advance arriving then gets a new
            // pop-up of its own instead of vanishing with the old one.
            if (entry.nativeContractProgress.contractIndex == contractProgress.contractIndex && !entry.isFadingOut)
            {
                // Restarts the hold: an entry shown for 2.5 seconds stays for a further 3. The
                // sweep pauses for its short delay and then carries on from where it stood.
                entry.showDurationBuildUp = 0f;
                entry.nativeContractProgress.newProgress = contractProgress.newProgress;
                return;
            }
        }

        contractProgressList.Add(new ContractProgress { nativeContractProgress = contractProgress, animatedPreviousProgress = contractProgress.previousProgress });
    }

    /// <summary>Shows and animates the first queued advance; while <paramref name="waiting"/> the queue holds unseen.</summary>
    public void update(float unscaledDeltaTimeSeconds, bool waiting = false)
    {
        // Returns before any timer moves, so a held entry resumes where it stopped. Notifications
        // are still accepted meanwhile.
        if (clientSimulation.isReplay || contractProgressList.Count == 0 || waiting)
        {
            hide();
            return;
        }

        unhide();
        contractTitleLabelElement.text.color = Color.white;
        // The local reference keeps the entry usable after its removal below. On that frame the
        // rest of the method still draws it, almost transparent, and the following call picks up
        // the next entry or hides the pill.
        ContractProgress head = contractProgressList[0];
        NativeContractProgress record = head.nativeContractProgress;
        float dt = unscaledDeltaTimeSeconds;
        if (head.isFadingOut)
        {
            // At 4 per second a complete fade takes a quarter of a second, in either direction.
            head.fadeInAnimationPercent = head.fadeInAnimationPercent.moveTowards(0f, 4f * dt);
            if (head.fadeInAnimationPercent < 0.001f) contractProgressList.RemoveAt(0);
        }
        else
        {
            head.fadeInAnimationPercent = head.fadeInAnimationPercent.moveTowards(1f, 4f * dt);
            // The hold is counted from full visibility, so an undisturbed pop-up lasts about 3.5
            // seconds: 0.25 in, 3 held and 0.25 out.
            if (head.fadeInAnimationPercent >= 0.999f)
            {
                head.showDurationBuildUp += dt;
                if (head.showDurationBuildUp > 3f) head.isFadingOut = true;
            }
        }

        contractTitleLabelElement.text.text = record.requirementDisplayName;
        if (record.newProgress != appliedNewProgress || record.requiredProgress != appliedRequiredProgress)
        {
            appliedNewProgress = record.newProgress;
            appliedRequiredProgress = record.requiredProgress;
            progressLabelElement.text.text = HudGlobals.localizeNumber(record.newProgress) + "/" + HudGlobals.localizeNumber(record.requiredProgress);
        }

        // Leaves the old progress readable for 0.3 seconds before the ring starts to move.
        if (head.showDurationBuildUp > 0.3f)
        {
            // The step scales with the gain, so large and small advances take the same time, about
            // 0.67 seconds. Going from 10 to 40 moves 45 units per second.
            head.animatedPreviousProgress = head.animatedPreviousProgress.moveTowards(record.newProgress, (record.newProgress - record.previousProgress) * dt * 1.5f);
        }

        (float shown, float added, float rotation) = getRingFill(head.animatedPreviousProgress, record.newProgress, record.requiredProgress);
        // Once the progress arc fills the ring there is no added part left to draw, and the arc
        // changes to the success colour.
        addedProgressRingElement.visible = shown < 1f;
        progressRingElement.color = shown >= 1f ? SkyrendClientGlobals.current.uiSuccessBadgeColor : SkyrendClientGlobals.current.uiPrimaryColor;
        progressRingElement.image.fillAmount = shown;
        addedProgressRingElement.image.fillAmount = added;
        addedProgressRingElement.rect.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, rotation * MathF.PI / 180f);

        // Uses the final progress and not the animated one, so the percentage shows its end value
        // at once while the ring is still sweeping.
        float newFraction = getFraction(record.newProgress, record.requiredProgress);
        int percent = (int)(newFraction * 100f);
        if (percent != appliedPercent)
        {
            appliedPercent = percent;
            ringCenterLabelElement.text.text = HudGlobals.localizePercent(newFraction, 0);
        }

        containerCanvasGroup.alpha = head.fadeInAnimationPercent;
        float e = MathExtensions.quadraticEaseInOut(head.fadeInAnimationPercent);
        // Grows the pill from 65% to full size along with the fade; an eased value of 0.5 gives
        // 0.825. The clamps keep the scale between those ends.
        containerRect.rect.localScale = new System.Numerics.Vector3(e < 0f ? 0.65f : 0.65f + 0.35f * MathF.Min(e, 1f));
    }

    /// <summary>Progress as a fraction of the requirement, at most 1; a requirement of 0 or less counts as met.</summary>
    public static float getFraction(float progress, int requiredProgress) => requiredProgress <= 0 ? 1f : MathF.Min(progress / requiredProgress, 1f);

    /// <summary>The progress arc (shown), the added arc still to sweep and that arc's rotation in degrees, so it starts where the progress arc ends.</summary>
    public static (float shown, float added, float rotationDegrees) getRingFill(float animatedPreviousProgress, int newProgress, int requiredProgress)
    {
        // With 30 animated, 60 new and 120 required, this gives 0.25 shown, 0.25 added and a
        // rotation of -90 degrees. When the animated value reaches 45, they are 0.375, 0.125 and
        // -135.
        float shown = getFraction(animatedPreviousProgress, requiredProgress);
        // Capped at 1 like the shown part, so the two arcs together don't pass a full turn. A
        // requirement of 0 makes both 1 and leaves nothing to add.
        float target = getFraction(newProgress, requiredProgress);
        return (shown, target - shown, -360f * shown);
    }
}
