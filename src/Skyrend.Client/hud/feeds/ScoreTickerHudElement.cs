/*
 * Turns medal and kill messages into a paced stack of icons beside a running total. An accepted
 * message becomes a queued callback; update runs at most one per call, which builds the icon and
 * its row, raises the total and restarts the display time. The same update then places the stack
 * and animates icons, rows and total towards shown or hidden. Once the total has faded out,
 * hideAndReset destroys the icons and zeroes the score, so the next entry starts a new sum.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The running score right of the screen centre: a total on top and a short stack of icons, one per kill, assist or
/// medal, paced at least the configured interval apart. Four seconds after the last entry it fades out and resets.
/// </summary>
public class ScoreTickerHudElement : Element
{
    /// <summary>One queued entry; its content is read from the message when it runs, not when the message arrived.</summary>
    public sealed class PendingItem(Action addItemCallback)
    {
        /// <summary>
        /// Builds the icon and row when run; update calls it once, after taking the item off the
        /// queue.
        /// </summary>
        public readonly Action addItemCallback = addItemCallback;
    }

    /// <summary>
    /// Seconds, counted from the last refresh of the total and not per icon, so a new entry keeps
    /// the whole stack on screen longer.
    /// </summary>
    public const float showDuration = 4f;

    public readonly GameObjectElement container;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// Starts far in the past, so at simulation time 0 the age is 1000 s and the ticker counts as
    /// expired until an entry arrives.
    /// </summary>
    public float totalScoreRefreshTime = -1000f;
    public readonly PerspectiveVehicleData? perspectiveVehicleData;
    public readonly ScoreTickerListItemElement totalElement;
    /// <summary>
    /// Oldest first, newest last. The layout in update derives an icon's place, fading and hiding
    /// from its index, so new icons must go at the end.
    /// </summary>
    public readonly List<ScoreTrackerMajorIconElement> majorIconElements = new();
    public int totalFontSize = 45;
    public int minorFontSize = 30;
    public float majorIconWidth = 64f;
    public float majorIconHeight = 64f;
    /// <summary>
    /// Starts large so that the first entry need not wait out the minimum interval.
    /// </summary>
    public float timeSinceLastItemAdd = 1000f;
    public readonly List<PendingItem> pendingItems = new();

    public ScoreTickerHudElement(Element? parent, Element? mountParent, PerspectiveVehicleData? perspectiveVehicleData,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "element")
    {
        this.perspectiveVehicleData = perspectiveVehicleData;
        this.clientSimulation = clientSimulation;
        container = new GameObjectElement(this, useRectTransform: true, name: "ScoreTickerHudElement");
        container.apply(new RectProperties
        {
            anchorMinX = 0.5f, anchorMinY = 0.5f, anchorMaxX = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 1f,
            sizeDeltaX = 460f, sizeDeltaY = 300f, positionX = 260f, positionY = 0f,
        });
        container.apply(CanvasGroupProperties.nonInteractable);
        totalElement = new ScoreTickerListItemElement(container, clientSimulation, "total", 1f, 50f, null, anchoredToIcon: false);
        totalElement.container.apply(new LayoutElementProperties { preferredHeight = 60f });
        totalElement.setFontSize(totalFontSize);
        totalElement.text.alignment = TextAnchor.MiddleLeft;
        totalElement.containerRect.anchoredPosition = new Vector2(-majorIconWidth, 16f);
    }

    /// <summary>Only while the player is not spectating do entries add to the total.</summary>
    public bool shouldShowScore => !clientSimulation.isSpectating();

    public bool shouldShow => !SkyrendClientSettings.current.hideScoreTicker;

    public virtual void notifyCannonHitEvent(float time, CannonHitEvent cannonHitEvent)
    {
    }

    /// <summary>
    /// Filters messages on arrival and only queues them; nothing is built here. Without an owner
    /// account on the perspective vehicle no entry is queued, medals included.
    /// </summary>
    public virtual void notifyLogMessageReceived(LogMessage logMessage)
    {
        // Checked on arrival only, so entries already queued when the setting is turned on still
        // run.
        if (SkyrendClientSettings.current.hideScoreTicker) return;
        string? accountId = perspectiveVehicleData?.staticState.ownerAccountId;
        if (accountId == null) return;
        switch (logMessage)
        {
            case MedalAwardedLogMessage medal:
                addPendingItem(() => addMedalItem(medal));
                break;
            // The score serves only as a filter here: a kill that gave this account nothing, or
            // does not list it, makes no entry. addKillItem looks the score up again when it runs.
            case VehicleKilledLogMessage killed when killed.awardedScoreByAccountId != null
                                                     && killed.awardedScoreByAccountId.TryGetValue(accountId, out int score) && score > 0:
                addPendingItem(() => addKillItem(killed, accountId));
                break;
        }
    }

    public void addPendingItem(Action addItemCallback) => pendingItems.Add(new PendingItem(addItemCallback));

    void addMedalItem(MedalAwardedLogMessage message)
    {
        var medalConfig = clientSimulation.configContext.getConfigOrNull<MedalConfig>(message.medalConfigId);
        // Leaves before the icon, the total and the display time are touched, so a skipped medal
        // adds no score. update still restarts the interval after it.
        if (medalConfig == null)
        {
            Debug.LogWarning("ScoreTickerHudElement: no medal config " + message.medalConfigId + "; the entry is skipped");
            return;
        }

        // The icon is made before its row because the row takes it as parent, and is then linked
        // back through tickerListElement so that the icon animates the row.
        var icon = new ScoreTrackerMajorIconElement(container, medalConfig.configId, null, medalConfig.iconPath, 1f);
        majorIconElements.Add(icon);
        var row = new MedalAwardedScoreTickerListItemElement(icon, clientSimulation, message, medalConfig);
        icon.tickerListElement = row;
        addToTotal(message.score);
        row.actionText = medalConfig.title == null ? "" : HudTexts.localize(medalConfig.title);
        row.desiredScore = message.score;
        row.setFontSize(minorFontSize);
        if (medalConfig.soundClipPath != null) Audio.play2dSound(medalConfig.soundClipPath, 0.8f, 1f);
    }

    void addKillItem(VehicleKilledLogMessage message, string accountId)
    {
        var defender = message.defenderInfo;
        VehicleConfig? vehicleConfig = defender == null ? null : findVehicleConfig(defender);
        if (vehicleConfig == null)
        {
            Debug.LogWarning("ScoreTickerHudElement: the destroyed vehicle of a kill is not known; the entry is skipped");
            return;
        }

        // An assist is a kill whose known attacker has another account. With no attacker info it
        // counts as the player's own kill.
        bool wasAssist = message.attackerInfo != null && message.attackerInfo.accountId != accountId;
        int score = message.awardedScoreByAccountId.GetValueOrDefault(accountId);
        // Kill icons are drawn at 0.8 of the medal size; the kill row passes the same 0.8 to its
        // base so that its anchor matches.
        var icon = new ScoreTrackerMajorIconElement(container, vehicleConfig.configId, null, vehicleConfig.hudConfig.getDefaultIconPath(), 0.8f);
        majorIconElements.Add(icon);
        var row = new KillScoreTickerListItemElement(icon, clientSimulation, message, wasAssist);
        icon.tickerListElement = row;
        addToTotal(score);

        string actionText = HudTexts.localize(wasAssist ? "ticker_action_assist" : "ticker_action_destroyed");
        if (SkyrendClientSettings.current.showNameOnScoreTicker) actionText += " " + getTargetText(vehicleConfig, defender!);
        row.actionText = actionText;
        row.desiredScore = score;
        row.setFontSize(minorFontSize);
        RunLoop.runAfterDelay(0.2, () => Audio.play2dSound(HudAssetPaths.current.scoreKillSound, 1f, 1f), "score ticker kill sound", isNotDestroyedCallback);
    }

    VehicleConfig? findVehicleConfig(AttackerInfo defender)
    {
        // A given config id decides alone: if it finds no config the result is null, and the
        // lookup through the simulation is not tried.
        if (defender.vehicleConfigId != null) return clientSimulation.configContext.getConfigOrNull<VehicleConfig>(defender.vehicleConfigId);
        return defender.getVehicleConfig(clientSimulation.skyrendSharedSimulation);
    }

    /// <summary>
    /// The target type is tested before the account, so a structure, ship or turret gets its
    /// generic name even if an account is set. Only other types show a pilot name, or the aircraft
    /// text when there is no account.
    /// </summary>
    string getTargetText(VehicleConfig vehicleConfig, AttackerInfo defender)
    {
        var targetType = vehicleConfig.targetType;
        if (targetType == TargetType.Structure) return HudTexts.localize("target_structure");
        if (targetType == TargetType.Ship) return HudTexts.localize("target_ship");
        if (targetType == TargetType.Turret) return HudTexts.localize("target_turret");
        if (defender.accountId != null)
        {
            // The name is wrapped because the row is a rich-text label: markup inside a pilot's
            // name is meant to appear as plain characters, while the colour tag around it takes
            // effect.
            return "<color=#E25142>" + defender.getPilotName(clientSimulation.skyrendSharedSimulation).wrapInNoParseTag() + "</color>";
        }

        return HudTexts.localize("target_aircraft");
    }

    /// <summary>
    /// While spectating the sum stays put, but the display time still restarts, so icons and rows
    /// appear without adding to the total.
    /// </summary>
    void addToTotal(int score)
    {
        if (shouldShowScore) totalElement.desiredScore += score;
        totalScoreRefreshTime = clientSimulation.unscaledSimulationTime;
    }

    public virtual void update(float unscaledDeltaTimeSeconds)
    {
        // Hiding drops queued entries for good instead of delaying them. With the timer at 0, the
        // first entry after the ticker returns must wait the full interval.
        if (clientSimulation.isUiElementHidden(UiElementId.ScoreTicker))
        {
            pendingItems.Clear();
            timeSinceLastItemAdd = 0f;
            hideAndReset();
            return;
        }

        timeSinceLastItemAdd += unscaledDeltaTimeSeconds;
        // At most one entry runs per call, even after a long frame, so a burst of messages is
        // spread out over time.
        if (timeSinceLastItemAdd > SkyrendClientGlobals.current.minimumTimeBetweenScoreTickerItems && pendingItems.Count > 0)
        {
            var next = pendingItems[0];
            pendingItems.RemoveAt(0);
            next.addItemCallback();
            timeSinceLastItemAdd = 0f;
        }

        float age = clientSimulation.unscaledSimulationTime - totalScoreRefreshTime;
        bool showing = age < showDuration;
        float target = showing ? 1f : 0f;
        // Appearing at 4.5 per second takes about 0.22 s; fading out at 1 per second takes 1 s.
        float speed = showing ? 4.5f : 1f;

        float w = majorIconWidth;
        float h = majorIconHeight;
        float stackHeight = 0f;
        // The height counts an icon only as far as it has slid in, so older icons move down
        // smoothly as a new one arrives. With three settled icons of 64, y starts at -192 and the
        // icons land at -160, -96 and -32.
        foreach (var icon in majorIconElements) stackHeight += h * icon.positionAnimationPercent;
        float y = -stackHeight;
        int count = majorIconElements.Count;
        for (int i = 0; i < count; i++)
        {
            var icon = majorIconElements[i];
            int newer = count - 1 - i;
            icon.animateTowards(target, unscaledDeltaTimeSeconds, speed, 4.5f);
            // The newest icon sits at the top at once. An older one that has not finished its
            // slide is set up to 70 lower, and that offset shrinks to 0 as its percent reaches 1.
            float vertical = newer == 0 ? -h / 2f : y + h / 2f - 70f * (1f - icon.positionAnimationPercent);
            if (icon.majorIconRect is { } rect)
            {
                rect.anchoredPosition = new Vector2(-3f - w / 2f, vertical);
                rect.sizeDelta = new Vector2(w * icon.scale, h * icon.scale);
            }

            // Closes the gap a smaller icon leaves: at width 64 a scale of 1 puts the row at 64,
            // and 0.8 puts it at 57.6.
            if (icon.tickerListElement is { } row) row.containerRect.anchoredPosition = new Vector2(w - (w - w * icon.scale) / 2f, 0f);
            // Full opacity up to a distance of 250 and none from 310, so 280 gives 0.5. The icon's
            // alpha was already applied above, so this value shows from the next update.
            icon.slideOffOpacity = 1f - Math.Clamp((MathF.Abs(y) - 250f) / 60f, 0f, 1f);
            // The two newest icons keep their colour, the third is faded, and older ones are
            // hidden but stay in the list until the reset.
            icon.update(newer > 1, newer < 3);
            y += newer == 0 ? h : h * icon.positionAnimationPercent;
        }

        totalElement.animateTowards(target, unscaledDeltaTimeSeconds, speed);
        // Must follow animateTowards, which writes the row's actionText; that stays empty for the
        // total, so the number would otherwise vanish.
        totalElement.setText(formatTotal(totalElement.displayedScore));

        // The total's fade decides when to reset, so icons and score survive until the fade-out is
        // nearly complete.
        if (showing || totalElement.animationPercent >= 0.01f) visible = !SkyrendClientSettings.current.hideHudLogPopups;
        else hideAndReset();
    }

    // The total's text is cached per shown value, so a frame whose total did not change builds no string.
    int formattedTotal = int.MinValue;
    string formattedTotalText = "";

    string formatTotal(float displayedScore)
    {
        // Rounds halves to the even number: 1.5 shows as +2, while 0.5 becomes 0 and gives empty
        // text.
        int n = (int)MathF.Round(displayedScore, MidpointRounding.ToEven);
        if (n != formattedTotal)
        {
            formattedTotal = n;
            formattedTotalText = n < 1 ? "" : "+" + n.ToString(CultureInfo.InvariantCulture);
        }

        return formattedTotalText;
    }

    /// <summary>
    /// Sets both the target and the displayed score, so the total does not count down. Queued
    /// entries are left alone, and as this also runs on idle frames, it returns early when there
    /// are no icons.
    /// </summary>
    public void hideAndReset()
    {
        hide();
        totalElement.desiredScore = 0;
        totalElement.displayedScore = 0f;
        if (majorIconElements.Count == 0) return;
        foreach (var icon in majorIconElements) icon.destroy();
        majorIconElements.Clear();
    }
}

/// <summary>One text row of the score ticker: the total, or the line beside an icon.</summary>
public class ScoreTickerListItemElement : Element
{
    public readonly GameObjectElement container;
    public readonly RichTextLabel text;
    public string actionText = "";
    /// <summary>
    /// The value displayedScore climbs to. Only the total prints it; rows beside icons print
    /// actionText.
    /// </summary>
    public int desiredScore;
    public float displayedScore;
    public float animationPercent;
    public readonly CanvasGroup canvasGroup;
    public readonly float height;
    public readonly RectTransform containerRect;
    public readonly GameObjectElement background;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    public ScoreTickerListItemElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation, string rowName, float trackerElementScale,
        float height, Element? mountParent, bool anchoredToIcon)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        this.height = height;
        container = new GameObjectElement(this, useRectTransform: true, name: "ScoreTickerListItemElement:" + rowName);
        // Keeps the row level with a smaller icon: scale 1 gives 0.5 and 0.8 gives 0.4. Scales
        // above 1 also give 0.5.
        float anchorY = 0.5f - MathF.Max(1f - trackerElementScale, 0f) * 0.5f;
        containerRect = container.apply(anchoredToIcon
            ? new RectProperties { pivotX = 0f, pivotY = 0.5f, anchorMinX = 0f, anchorMaxX = 0f, anchorMinY = anchorY, anchorMaxY = anchorY, sizeDeltaY = height }
            : new RectProperties { pivotX = 0f, pivotY = 1f, anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 1f, anchorMaxY = 1f, sizeDeltaY = height });
        // A separate child carries the scaling, so the animation leaves the container's own
        // position and size to the layout.
        background = new GameObjectElement(container, useRectTransform: true, name: "background");
        background.apply(new RectProperties { anchorMinX = 0f, anchorMinY = 0f, anchorMaxX = 1f, anchorMaxY = 1f, pivotX = 0f, pivotY = 1f });
        canvasGroup = container.apply(new CanvasGroupProperties());
        var textElement = new GameObjectElement(background, useRectTransform: true, name: "text");
        textElement.apply(RectProperties.centerPivot);
        text = textElement.applyAsTextMeshPro(new TextProperties
        {
            color = Color.white, fontSize = 26, fontStyle = FontStyle.Normal, resizeToFit = false,
            alignment = anchoredToIcon ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft, useTMProShadowMaterial = true, ignoreLayoutChanges = true,
            textMeshProFontPath = "fonts/Rajdhani-SemiBold-SDF.asset",
        }, TMPLabelElement.defaultFontPath, HudGlobals.dropShadowMaterialPath);
        applyAnimation();
    }

    public void setFontSize(int size)
    {
        // All three sizes are set together so that the label's size range leaves no room for
        // another size.
        text.fontSize = size;
        text.fontSizeMin = size;
        text.fontSizeMax = size;
    }

    public void setText(string value)
    {
        if (!string.Equals(text.text, value, StringComparison.Ordinal)) text.text = value;
    }

    public void animateTowards(float target, float deltaTimeSeconds, float speed)
    {
        animationPercent = animationPercent.moveTowards(target, speed * deltaTimeSeconds);
        applyAnimation();
        // The step is the remaining distance plus 40, per second: with 100 to go and a 0.1 s frame
        // it adds 14. The fixed 40 lets the count arrive instead of only creeping closer.
        displayedScore = displayedScore.moveTowards(desiredScore, (desiredScore - displayedScore + 40f) * deltaTimeSeconds);
        setText(actionText);
    }

    public void applyAnimation()
    {
        float e = MathExtensions.quadraticEaseInOut(animationPercent);
        canvasGroup.alpha = e;
        // The eased percent maps to a scale from 0.6 to 1, so 0.5 gives 0.8.
        float scale = 0.6f + 0.4f * Math.Clamp(e, 0f, 1f);
        background.transform!.localScale = new Vector3(scale, scale, scale);
    }
}

/// <summary>The row beside a medal's icon.</summary>
internal sealed class MedalAwardedScoreTickerListItemElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation,
    MedalAwardedLogMessage medalAwardedLogMessage, MedalConfig medalConfig)
    : ScoreTickerListItemElement(parent, clientSimulation, "MedalAwarded", 1f, 50f, null, anchoredToIcon: true)
{
    public readonly MedalAwardedLogMessage medalAwardedLogMessage = medalAwardedLogMessage;
    public readonly MedalConfig medalConfig = medalConfig;
}

/// <summary>The row beside a kill's or an assist's icon.</summary>
internal sealed class KillScoreTickerListItemElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation,
    VehicleKilledLogMessage vehicleKilledLogMessage, bool wasAssist)
    : ScoreTickerListItemElement(parent, clientSimulation, "KillScore", 0.8f, 50f, null, anchoredToIcon: true)
{
    public readonly VehicleKilledLogMessage vehicleKilledLogMessage = vehicleKilledLogMessage;
    public readonly bool wasAssist = wasAssist;
}

/// <summary>One icon of the score ticker's stack, with its row beside it.</summary>
public sealed class ScoreTrackerMajorIconElement : Element
{
    /// <summary>
    /// Fading is one-way: update never restores the colour, which holds because an icon only gets
    /// older in the stack until it is destroyed.
    /// </summary>
    static readonly Color fadedColor = new(1f, 1f, 1f, 0.35f);

    public readonly GameObjectElement? majorIconElement;
    public readonly RectTransform? majorIconRect;
    public readonly Image? image;
    public readonly CanvasGroup? majorIconCanvasGroup;
    public float alphaAnimationPercent;
    public float positionAnimationPercent;
    public float slideOffOpacity = 1f;
    public readonly float scale;
    public ScoreTickerListItemElement? tickerListElement;

    public ScoreTrackerMajorIconElement(Element? parent, string name, Element? mountParent, string? majorIconPath, float scale)
        : base(parent, mountParent, "element")
    {
        this.scale = scale;
        // Without a path the image, rect and canvas group stay null, and later code skips them;
        // the row can still exist.
        if (majorIconPath != null)
        {
            majorIconElement = new GameObjectElement(this, useRectTransform: true, name: "majorIconElement:" + name);
            majorIconElement.apply(new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.7f), effectDistance = new Vector2(-3f, -3f) });
            image = majorIconElement.apply(new ImageProperties
            {
                path = majorIconPath, preserveAspect = true, color = new Color(1f, 1f, 1f, 0.85f), ignoreLayoutChanges = true,
            });
            majorIconRect = majorIconElement.apply(new RectProperties { pivotX = 0.5f, pivotY = 1f, anchorMinX = 0.5f, anchorMinY = 1f, anchorMaxX = 0.5f, anchorMaxY = 1f });
            majorIconCanvasGroup = majorIconElement.apply(new CanvasGroupProperties());
            // Children are mounted inside the icon object, so the row moves and fades with it.
            // This has to be set before the row is built.
            mountForChildren = majorIconElement.mountForChildren ?? majorIconElement.mount;
        }

        applyAnimation();
    }

    public void animateTowards(float target, float deltaTimeSeconds, float speed, float positionChangeSpeed)
    {
        // The slide always runs towards 1, even during fade-out; only the alpha follows the
        // target.
        positionAnimationPercent = positionAnimationPercent.moveTowards(1f, positionChangeSpeed * deltaTimeSeconds);
        alphaAnimationPercent = alphaAnimationPercent.moveTowards(target, speed * deltaTimeSeconds);
        tickerListElement?.animateTowards(target, deltaTimeSeconds, speed);
        applyAnimation();
    }

    public void update(bool fade, bool shouldShow)
    {
        if (!shouldShow)
        {
            majorIconElement?.hide();
            return;
        }

        if (!fade) return;
        if (image != null) image.color = fadedColor;
        if (tickerListElement != null) tickerListElement.text.color = fadedColor;
    }

    public void applyAnimation()
    {
        // The square root brightens the icon early in the fade: a percent of 0.25 already gives
        // 0.5.
        if (majorIconCanvasGroup != null) majorIconCanvasGroup.alpha = MathF.Sqrt(alphaAnimationPercent) * slideOffOpacity;
    }
}
