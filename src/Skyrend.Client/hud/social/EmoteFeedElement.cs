/*
 * Keeps a list of emote rows, newest first, and lays them out in a top corner of the screen.
 * addIncomingEmote puts a row at index 0, and each update passes every row its current index, from
 * which the row works out its height in the stack and whether it is past the visible count. A row
 * reports when it is done, and the feed then destroys it and drops it from the list. Texts, icons
 * and colours are settled when a row is built; later updates only move and fade it, while
 * applySettings changes its alignment and the placement of the whole stack.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The short stack of emote rows in the top corner: who sent what, at whom. A new row slides up into the lowest
/// place; rows fade out after a few seconds, and rows past the visible count fade out at once.
/// </summary>
public class EmoteFeedElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly List<EmoteFeedItemElement> itemElements = new();
    public readonly MinimapHudElement minimapElement;
    public readonly CanvasElement emoteFeedCanvasElement;
    /// <summary>
    /// Together with previousWasShowingTeamIntro, the state that update last laid the feed out for;
    /// a difference triggers a new layout.
    /// </summary>
    public bool previousWasShowingMatchSummary;
    public bool previousWasShowingTeamIntro;

    public EmoteFeedElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation, CanvasElement emoteFeedCanvasElement,
        MinimapHudElement minimapElement, Element? mountParent)
        : base(parent, mountParent, "EmoteFeedElement")
    {
        this.clientSimulation = clientSimulation;
        this.emoteFeedCanvasElement = emoteFeedCanvasElement;
        this.minimapElement = minimapElement;
        container = new RectElement("EmoteFeedElement", this);
        // Keeps the rows from catching pointer events meant for what lies beneath them.
        container.apply(new CanvasGroupProperties { blocksRaycasts = false });
        // Needs the container and the clientSimulation field, so it follows both.
        applySettings(emoteFeedCanvasElement);
    }

    /// <summary>
    /// The match summary puts the feed on the left whatever the setting says; otherwise the flip
    /// setting decides.
    /// </summary>
    public bool resolvedShouldFlip => clientSimulation.isShowingMatchSummary || SkyrendClientSettings.current.flipHudControls;

    bool isShowingSummaryOrIntro => clientSimulation.isShowingMatchSummary || clientSimulation.teamIntroductionState != null;

    /// <summary>
    /// Index 0 is the lowest place, so inserting there raises the target of each older row by one
    /// step on its next update.
    /// </summary>
    public virtual void addIncomingEmote(ActiveEmote activeEmote) =>
        itemElements.Insert(0, new EmoteFeedItemElement(container, clientSimulation, activeEmote, resolvedShouldFlip));

    /// <summary>
    /// Places the stack and realigns its rows. Within this class it runs at construction and when
    /// the summary or introduction starts or ends; a change of client settings alone does not
    /// trigger it from update.
    /// </summary>
    public void applySettings(CanvasElement canvas)
    {
        Debug.Log("EmoteFeedElement.applySettings");
        bool flip = resolvedShouldFlip;
        foreach (var item in itemElements) item.applySettings(flip);
        SafeArea safeArea = UnityIntegration.getSafeArea(1f);
        float side = SkyrendClientSettings.current.flipHudControls ? safeArea.left : safeArea.right;
        // In the normal layout the margin also clears the minimap's area. With emotes above the
        // minimap, or during the summary or introduction, a small fixed margin is enough.
        float margin = isShowingSummaryOrIntro ? 30f : SkyrendClientSettings.current.emotesAboveMinimap ? 20f : MinimapHudElement.placeholderLayoutAreaSize + 30f;
        // The safe area is divided by the canvas scale to bring it into the canvas units of the
        // margin: a side of 60 at scale 2 with a margin of 20 gives an inset of 50.
        float inset = side / canvas.scaleFactor + margin;
        bool above = SkyrendClientSettings.current.emotesAboveMinimap;
        var rect = container.rect;
        // A row is 50 high and rows are 60 apart, so two rows take 110 and three take 170, which
        // fit the heights of 129 and 180.
        rect.sizeDelta = new Vector2(900f, above ? 129f : 180f);
        float y = above ? -46f : -66f;
        if (flip)
        {
            // Anchors and pivot share the corner, so the offset below is the distance from it:
            // positive x goes inwards from the left, and the other branch negates x to go inwards
            // from the right.
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(inset, y);
        }
        else
        {
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
            rect.anchoredPosition = new Vector2(-inset, y);
        }
    }

    public virtual void update(float unscaledDeltaTimeSeconds)
    {
        bool summary = clientSimulation.isShowingMatchSummary;
        bool intro = clientSimulation.teamIntroductionState != null;
        // Side, margin and name alignment depend on these two states, so the layout is redone only
        // in an update where one of them changed.
        if (summary != previousWasShowingMatchSummary || intro != previousWasShowingTeamIntro)
        {
            previousWasShowingMatchSummary = summary;
            previousWasShowingTeamIntro = intro;
            applySettings(emoteFeedCanvasElement);
        }

        for (int i = 0; i < itemElements.Count; i++)
        {
            if (itemElements[i].update(unscaledDeltaTimeSeconds, i) != EmoteFeedItemElement.UpdateResult.Destroy) continue;
            itemElements[i].destroy();
            // The next row moves into this index, so i steps back; otherwise that row would miss
            // this update.
            itemElements.RemoveAt(i);
            i--;
        }

        // Hides the feed under the scoreboard only after the rows were updated, so they go on
        // ageing and expiring while hidden.
        visible = !clientSimulation.isShowingScoreboardInMatchSummaryForLua;
    }
}

/// <summary>One row of the emote feed: speaker, the emote, and its target.</summary>
public class EmoteFeedItemElement : Element
{
    public enum UpdateResult
    {
        Keep = 0,
        Destroy = 1,
    }

    /// <summary>
    /// Distance between the bottoms of neighbouring rows; with a row height of 50 it leaves a gap
    /// of 10.
    /// </summary>
    public const float rowSpacing = 60f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly RectElement container;
    public readonly ActiveEmote activeEmote;
    /// <summary>
    /// Current height above the container's bottom edge; it eases towards index * rowSpacing.
    /// </summary>
    public float animatedOffset;
    public float animationTime;
    public readonly CanvasGroup canvasGroup;
    public readonly EmoteConfig emoteConfig;
    public readonly ImageElement speakerIcon;
    public readonly ImageElement emoteBackground;
    public readonly ImageElement emoteIcon;
    public readonly ImageElement targetIcon;
    public readonly TMPLabelElement speakerLabel;
    public readonly TMPLabelElement emoteLabel;
    public readonly TMPLabelElement targetLabel;
    public readonly RectElement emoteContainer;
    public readonly RectElement leftSpacer;
    public readonly RectElement rightSpacer;
    /// <summary>
    /// 0 while the row is within the visible count, then rising to 1. It is never wound back, even
    /// if the row's index drops or the visible count grows.
    /// </summary>
    public float overflowFadeOutPercent;
    readonly DirectionLayoutGroup layoutGroup;

    public EmoteFeedItemElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation, ActiveEmote activeEmote, bool resolvedShouldFlip)
        : base(parent, null, "EmoteFeedItemElement")
    {
        this.clientSimulation = clientSimulation;
        this.activeEmote = activeEmote;
        emoteConfig = activeEmote.emoteConfig;
        // Starts below the lowest place, which is at 0, so that a new row slides up into it.
        animatedOffset = SkyrendClientSettings.current.emotesAboveMinimap ? -25f : -45f;
        // The row's pieces are laid out side by side in this container, so the order in which they
        // are created below is their order on screen.
        container = new RectElement("EmoteFeedItemElement", this,
            new RectProperties { anchorMinX = 0f, anchorMinY = 0f, anchorMaxX = 1f, anchorMaxY = 0f, pivotX = 0f, pivotY = 0f, sizeDeltaY = 50f });
        layoutGroup = container.apply(new LayoutGroupProperties { isVertical = false, spacing = 6f });
        canvasGroup = container.apply(new CanvasGroupProperties());

        // Read once here: a row already showing keeps its colours if the perspective team changes
        // later.
        int perspectiveTeam = clientSimulation.perspectiveTeamIndex;
        var speaker = clientSimulation.matchData.getMemberOrNullForAccountId(activeEmote.speakerAccountId);
        // A speaker missing from the match data counts as friendly, but a known member without a
        // team gets the enemy colour.
        bool friendly = speaker == null || (speaker.teamIndex is { } team && team == perspectiveTeam);
        Color speakerColor = friendly ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
        // Stays null for an unknown speaker or another kind of snapshot; nameLabel then shows an
        // empty text.
        string? speakerName = (speaker?.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.pilotName;

        // Stays null if the id is not among the mission's waypoints, and the target vehicle, if
        // there is one, then supplies the icon and colour.
        MissionWaypoint? waypoint = null;
        if (activeEmote.targetWaypointId is { } waypointId)
        {
            foreach (var candidate in clientSimulation.getMissionState().missionWaypoints)
            {
                if (candidate.waypointId == waypointId) waypoint = candidate;
            }
        }

        var targetVehicle = activeEmote.targetCombinedVehicleState;
        Color targetColor = getTargetColor(waypoint, targetVehicle, perspectiveTeam);
        bool hasIcon = emoteConfig.emoteIconPath != null;
        // An emote without an icon has to show its text; with one, the setting chooses between
        // text and icon.
        bool showText = !hasIcon || SkyrendClientSettings.current.showPingEmoteText_feed;

        speakerLabel = nameLabel("speaker-label", truncatePlayerName(speakerName), speakerColor);
        string? speakerIconPath = activeEmote.vehicleConfigOrNull?.hudConfig.getDefaultIconPath();
        speakerIcon = new ImageElement("speaker-icon", container,
            new ImageProperties { path = speakerIconPath, preserveAspect = true, color = speakerColor },
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f },
            layoutElement: new LayoutElementProperties { preferredWidth = 40f, preferredHeight = 40f }, shadow: HudGlobals.floatingDropShadow);
        // Switches off only the image; the 40 wide layout element stays, so the row keeps the
        // icon's space.
        if (speakerIconPath == null) speakerIcon.image.enabled = false;
        leftSpacer = new RectElement("leftSpacer", container, layoutElement: new LayoutElementProperties { preferredWidth = 8f });

        // Three forms, matched by the backgrounds below: text on a white capsule, text on a tinted
        // capsule, or the icon alone in a circle.
        var (width, height) = !hasIcon ? (191f, 44f) : showText ? (145f, 50f) : (50f, 50f);
        emoteContainer = new RectElement("emote-container", container, new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f },
            layoutElement: new LayoutElementProperties { preferredWidth = width, preferredHeight = height });
        ImageProperties background = !hasIcon
            ? new ImageProperties
            {
                path = HudAssetPaths.current.emote_ui_capsule_square, color = Color.white, imageType = Image.Type.Sliced,
                spriteProperties = new SpriteProperties { pixelsPerUnit = 150f, border = new Vector4(37f, 17f, 37f, 17f) },
            }
            : showText
                ? new ImageProperties
                {
                    path = HudAssetPaths.current.emote_ui_capsule, color = emoteConfig.tint, imageType = Image.Type.Sliced,
                    spriteProperties = new SpriteProperties { pixelsPerUnit = 150f, border = new Vector4(50f, 0f, 50f, 0f) },
                }
                : new ImageProperties { path = HudAssetPaths.current.emote_ui_circle, color = emoteConfig.tint, preserveAspect = true };
        emoteBackground = new ImageElement("emote-background", emoteContainer, background);
        emoteLabel = new TMPLabelElement(emoteContainer, "emote-label",
            new TextProperties
            {
                text = emoteConfig.name == null ? "" : HudTexts.localize(emoteConfig.name), fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleCenter,
                fontSize = 26, resizeToFit = true, color = emoteConfig.tint,
            },
            rect: hasIcon
                ? new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = -36f, sizeDeltaY = -4f }
                : new RectProperties { pivotX = 0f, pivotY = 0.5f, positionX = 25f, sizeDeltaX = -37f, sizeDeltaY = -4f });
        emoteLabel.visible = showText;
        emoteIcon = new ImageElement("emote-icon", emoteContainer, new ImageProperties { path = emoteConfig.emoteIconPath, preserveAspect = true, color = emoteConfig.tint },
            RectProperties.centered(width: 38f, height: 36f));
        // The opposite of the label's visibility, so exactly one of the two shows.
        emoteIcon.visible = !showText;
        rightSpacer = new RectElement("rightSpacer", container, layoutElement: new LayoutElementProperties { preferredWidth = 8f });

        // A waypoint takes precedence over the vehicle here as in getTargetColor, while the name
        // below comes from the vehicle's owner alone.
        string? targetIconPath = waypoint != null
            ? WaypointElement.getWaypointIconPathForType(waypoint.waypointType, waypoint.controlPointIndex)
            : targetVehicle?.vehicleConfig.hudConfig.getDefaultIconPath();
        targetIcon = new ImageElement("target-icon", container, new ImageProperties { path = targetIconPath, preserveAspect = true, color = targetColor },
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f },
            layoutElement: new LayoutElementProperties { preferredWidth = 40f, preferredHeight = 40f }, shadow: HudGlobals.floatingDropShadow);
        targetIcon.visible = targetIconPath != null;
        string? targetAccount = targetVehicle?.staticState.ownerAccountId;
        string? targetName = targetAccount == null
            ? null
            : (clientSimulation.matchData.getMemberOrNullForAccountId(targetAccount)?.userSnapshot as SkyrendMatchmakingAccountSnapshot)?.pilotName;
        targetLabel = nameLabel("target-label", truncatePlayerName(targetName), targetColor);
        // Tests the name before truncation; a waypoint without a target vehicle therefore shows no
        // name.
        targetLabel.visible = targetName != null;
        applySettings(resolvedShouldFlip);
    }

    /// <summary>
    /// Rich text is off so that markup characters in a player's name appear as typed instead of
    /// styling the row.
    /// </summary>
    TMPLabelElement nameLabel(string name, string? text, Color color) => new(container, name,
        new TextProperties { text = text ?? "", fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, fontSize = 28, resizeToFit = true, supportRichText = false, color = color },
        outline: HudGlobals.floatingOutline, shadow: HudGlobals.floatingDropShadow,
        rect: new RectProperties { pivotX = 0f, pivotY = 0.5f, positionX = 25f, sizeDeltaX = -37f, sizeDeltaY = -8f });

    /// <summary>
    /// A waypoint decides first: a control point is white while unowned and otherwise coloured by
    /// its owner's side, and other types have a colour of their own. Without a waypoint the
    /// vehicle's team decides, and with no target at all the friendly colour is the fallback.
    /// </summary>
    static Color getTargetColor(MissionWaypoint? waypoint, CombinedVehicleState? targetVehicle, int perspectiveTeam)
    {
        if (waypoint != null)
        {
            if (waypoint.waypointType != WaypointType.ControlPoint) return WaypointElement.getWaypointColorForType(waypoint.waypointType);
            if (waypoint.ownedTeamIndex is not { } owner) return Color.white;
            return owner == perspectiveTeam ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
        }

        if (targetVehicle != null) return targetVehicle.staticState.teamIndex == perspectiveTeam ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
        return HudGlobals.friendlyColor;
    }

    public void applySettings(bool resolvedShouldFlip) =>
        layoutGroup.childAlignment = resolvedShouldFlip ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;

    /// <summary>The name cut to the length this display state allows, in whole characters; none stays none.</summary>
    public string? truncatePlayerName(string? name)
    {
        // The constructor stores the result in the labels, so rows already showing keep their cut
        // when the summary or introduction begins.
        int length = clientSimulation.teamIntroductionState != null || clientSimulation.isShowingMatchSummary
            ? SkyrendClientGlobals.current.truncatePlayerNameLength_emote_summaryAndIntro
            : SkyrendClientSettings.current.emotesAboveMinimap ? SkyrendClientGlobals.current.truncatePlayerNameLength_emote_aboveMinimap : SkyrendClientGlobals.current.truncatePlayerNameLength_emote;
        return HudGlobals.truncatePlayerNameForEmoteFeed(name, length);
    }

    /// <summary>
    /// Moves and fades the row for its present index; Destroy tells the feed to remove it.
    /// </summary>
    public UpdateResult update(float deltaTimeSeconds, int index)
    {
        animationTime += deltaTimeSeconds;
        float target = index * rowSpacing;
        float fraction = 6f * deltaTimeSeconds;
        // Covers a share of the remaining distance: at 1/60 s a tenth, so -45 becomes -40.5 on the
        // way to 0. From 1/6 s upwards the share would reach or pass the target, so the row is set
        // on it directly.
        animatedOffset = fraction >= 1f ? target : animatedOffset + (target - animatedOffset) * fraction;
        container.rect.anchoredPosition = new Vector2(0f, animatedOffset);

        // Fades in over 0.15 s, stays full until 5.5 s and is gone at 6 s; at 5.75 s the alpha is
        // 0.5.
        float lifeAlpha = animationTime <= 0.15f ? animationTime / 0.15f
            : animationTime < 5.5f ? 1f
            : 1f - Math.Clamp((animationTime - 5.5f) * 2f, 0f, 1f);
        bool summaryOrIntro = clientSimulation.isShowingMatchSummary || clientSimulation.teamIntroductionState != null;
        int visibleCount = SkyrendClientSettings.current.emotesAboveMinimap && !summaryOrIntro ? 2 : 3;
        // Takes about a sixth of a second, so the oldest rows clear quickly when new ones push
        // them past the limit.
        if (index >= visibleCount) overflowFadeOutPercent = overflowFadeOutPercent.moveTowards(1f, 6f * deltaTimeSeconds);
        // The lower of the two fades wins, so a row pushed out while fading in or expiring does
        // not brighten again.
        canvasGroup.alpha = MathF.Min(lifeAlpha, 1f - overflowFadeOutPercent);
        // The limit just under 1 leaves room for rounding in the summed steps.
        return animationTime > 6f || overflowFadeOutPercent >= 0.999f ? UpdateResult.Destroy : UpdateResult.Keep;
    }
}
