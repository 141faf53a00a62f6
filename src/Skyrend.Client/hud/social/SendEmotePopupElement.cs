/*
 * Builds the emote menu once, in the pop-up's constructor, and then drives it by polling: the
 * pop-up's update reads the keys, refreshes the look, advances the fade and updates each entry, so
 * it has to run while the menu is closed too. Opening and closing flip isOpen, and the animation
 * follows until the element is hidden. A click or key on a grid entry goes through the pop-up's
 * sendEmote, while a callout builds and sends its own message. Both kinds of entry test the emote
 * system's shared mute and cooldown state before sending.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The four team callouts of the emote menu, in the order of their key bindings.</summary>
public enum BuiltinEmoteType
{
    Attention = 0,
    Help = 1,
    Attack = 2,
    Defend = 3,
}

/// <summary>
/// The menu from which the player broadcasts an emote: a top row of four team callouts (which also tell the server
/// what the player looks at) over a grid of the equipped emotes, three to a row, and a button that mutes incoming
/// emotes. Every entry also has a numbered key binding that works with the menu closed.
/// </summary>
public class SendEmotePopupElement : Element
{
    public const int columnCount = 3;
    /// <summary>
    /// The position in this table, not the enum value, becomes a callout's key binding index:
    /// Defend gets 2 and Attack gets 3. Its length is also the offset at which the grid's bindings
    /// start, so adding or moving a row shifts which keys trigger which entries.
    /// </summary>
    static readonly (string configId, BuiltinEmoteType type)[] builtinEmotes =
    [
        ("emote:move", BuiltinEmoteType.Attention), ("emote:help", BuiltinEmoteType.Help), ("emote:defend", BuiltinEmoteType.Defend),
        ("emote:attack", BuiltinEmoteType.Attack),
    ];

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement panel;
    public readonly RectElement mutePanel;
    public readonly GameObjectElement emoteGrid;
    public readonly RectElement container;
    public readonly ImageElement layoutContainer;
    public readonly GameObjectElement muteButton;
    public readonly ImageElement muteButtonIcon;
    public readonly ImageElement unmuteButtonIcon;
    public readonly RectElement topRow;
    public readonly RectElement builtinEmoteContainer;
    public readonly List<BuiltinEmoteElement> builtinEmoteElements = new();
    /// <summary>
    /// Progress of the fade, from 0 (closed) to 1 (fully open), before easing.
    /// </summary>
    public float animationTime;
    public readonly List<SendEmoteMessageItemElement> itemElements = new();
    /// <summary>
    /// The wanted state, which changes at once; after a close the element stays visible until the
    /// fade has run down.
    /// </summary>
    public bool isOpen { get; private set; }
    /// <summary>
    /// Value the background was last chosen for. It starts as null so that the first update of an
    /// open menu applies a background whichever way the test goes.
    /// </summary>
    public bool? previousWasShowingBuiltinEmotes;
    readonly CanvasGroup containerCanvasGroup;
    readonly CanvasGroup builtinCanvasGroup;
    readonly DirectionLayoutGroup containerLayoutGroup;

    public SendEmotePopupElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        container = new RectElement("EmoteSelectionPopup", this, RectProperties.centered(width: 30f, height: 30f));
        containerLayoutGroup = container.apply(new LayoutGroupProperties { childAlignment = TextAnchor.MiddleCenter, spacing = 8f });
        containerCanvasGroup = container.apply(new CanvasGroupProperties());
        // The pivot lies on the bottom edge, so the scaling in applyAnimation grows the menu
        // upwards from there.
        layoutContainer = new ImageElement("layoutContainer", container, new ImageProperties(),
            new RectProperties { anchorMinX = 0.5f, anchorMinY = 0.5f, anchorMaxX = 0.5f, anchorMaxY = 0.5f, pivotX = 0.5f, pivotY = 0f, sizeDeltaX = 30f, sizeDeltaY = 30f },
            layoutElement: new LayoutElementProperties { preferredWidth = -1f, preferredHeight = -1f },
            layoutGroup: new LayoutGroupProperties { childAlignment = TextAnchor.MiddleCenter, spacing = 2f });
        layoutContainer.apply(new CanvasGroupProperties());
        topRow = new RectElement("topRow", layoutContainer, layoutElement: new LayoutElementProperties { preferredHeight = 108f, preferredWidth = -1f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6f, padding = new RectOffset(150, 150, 0, 0) });
        builtinEmoteContainer = new RectElement("builtinEmoteContainer", topRow, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = -1f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, padding = new RectOffset(4, 4, 6, 4), childAlignment = TextAnchor.MiddleCenter });
        builtinCanvasGroup = builtinEmoteContainer.apply(new CanvasGroupProperties());
        panel = new GameObjectElement(this, useRectTransform: true, mountParent: layoutContainer, name: "panel");
        panel.apply(new LayoutGroupProperties { spacing = 4f, padding = new RectOffset(4, 4, 4, 4) });
        panel.apply(new LayoutElementProperties { preferredHeight = -1f, preferredWidth = 800f });
        foreach (var (configId, type) in builtinEmotes)
        {
            var config = clientSimulation.configContext.getConfig<EmoteConfig>(configId);
            // Count is read before the new element is added, so the callouts get the binding
            // indexes 0 to 3 in table order.
            builtinEmoteElements.Add(new BuiltinEmoteElement(builtinEmoteContainer, clientSimulation, this, config, type, builtinEmoteElements.Count));
        }

        emoteGrid = new GameObjectElement(panel, useRectTransform: true, name: "emoteGrid");
        emoteGrid.apply(new LayoutElementProperties { preferredHeight = -1f });
        emoteGrid.apply(new LayoutGroupProperties { padding = new RectOffset(6, 6, 6, 6) });
        // Has to follow the creation of emoteGrid, which the rows take as their parent.
        createItems();

        // Anchored to the grid's top left corner with its pivot at the bottom, so it sits above
        // the grid; ignoreLayout keeps the grid's layout group from placing it as another row.
        mutePanel = new RectElement("mutePanel", emoteGrid,
            new RectProperties { anchorMinX = 0f, anchorMinY = 1f, anchorMaxX = 0f, anchorMaxY = 1f, pivotX = 0f, pivotY = 0f, sizeDeltaX = 140f, sizeDeltaY = 90f, positionY = 10f },
            layoutElement: new LayoutElementProperties { ignoreLayout = true });
        muteButton = new ImageElement("mute-button", mutePanel, new ImageProperties { path = HudAssetPaths.current.emoteBubble_right, color = Color.white });
        muteButton.getOrAddComponent<Button>().onClick.AddListener(toggleMuteIncomingEmotes);
        muteButtonIcon = new ImageElement("muteButtonIcon", muteButton, new ImageProperties { path = HudAssetPaths.current.emoteBubble_mute, preserveAspect = true },
            RectProperties.centered(offsetY: 5f, width: 40f, height: 40f));
        unmuteButtonIcon = new ImageElement("unmuteButtonIcon", muteButton,
            new ImageProperties { path = ClientUiAssetPaths.current.commonCheckmark, preserveAspect = true, color = "90FD30".colorFromHex(1f) },
            RectProperties.centered(offsetY: 5f, width: 40f, height: 40f));

        // Starts closed: hidden, and with the scale and alpha that belong to time 0, so that the
        // first opening fades in from there.
        hide();
        applyAnimation(0f);
    }

    ClientEmoteSystem emotes => clientSimulation.emoteSystem;

    /// <summary>
    /// Reads the player's emotes a single time, during construction, so a later change of the
    /// equipped set does not alter this menu. A replay gets an empty list and therefore no rows.
    /// </summary>
    void createItems()
    {
        var configs = clientSimulation.isReplay ? new List<EmoteConfig>() : emotes.getAllEmoteConfigsForLocalPlayer();
        // Division rounded up: 7 emotes give (7 + 2) / 3 = 3 rows, 6 give 2, and none give 0.
        int rows = (configs.Count + columnCount - 1) / columnCount;
        int index = 0;
        for (int r = 0; r < rows; r++)
        {
            var row = new RectElement("row:" + r, emoteGrid, layoutElement: new LayoutElementProperties { preferredHeight = 88f },
                layoutGroup: new LayoutGroupProperties { isVertical = false });
            for (int c = 0; c < columnCount; c++, index++)
            {
                var cell = new RectElement("cell:" + r + "x" + c, row, layoutElement: new LayoutElementProperties(), layoutGroup: new LayoutGroupProperties());
                // Cells past the last emote are still created but left empty, so a short last row
                // keeps three columns: 7 emotes fill one of its cells and leave two blank.
                if (index >= configs.Count) continue;
                // The item index is the position in the equipped list, while the key index is
                // moved past the four callouts: the first grid emote has item index 0 and binding
                // index 4.
                itemElements.Add(new SendEmoteMessageItemElement(cell, clientSimulation, this, index, configs[index], index + builtinEmotes.Length));
            }
        }
    }

    /// <summary>The callouts are offered only to a player flying their own live aircraft in a running round.</summary>
    bool areBuiltinEmotesOffered
    {
        get
        {
            var perspective = clientSimulation.perspectiveVehicleData;
            // The null test on perspective has to stay ahead of the operands that read its state.
            // The last comparison rules out watching a vehicle that belongs to another account.
            return clientSimulation.hasRoundStarted && !clientSimulation.hasMatchEnded && perspective != null && clientSimulation.teamIntroductionState == null
                   && !perspective.combinedVehicleState.reliableState.isDeadOrReturningToBase && perspective.staticState.ownerAccountId == clientSimulation.accountId;
        }
    }

    /// <summary>
    /// Expects the time since the previous call, unscaled, so the fade does not depend on game
    /// speed.
    /// </summary>
    public void update(float unscaledDeltaTimeSeconds)
    {
        // With the setting off, the menu and mute keys are read only while the menu is open, so
        // the key can still close it but not open it. The entries' own bindings are polled further
        // down, apart from this test.
        if (SkyrendClientSettings.current.enableEmotes_new || isOpen) checkKeys();
        if (isOpen)
        {
            bool offered = areBuiltinEmotesOffered;
            builtinCanvasGroup.alpha = offered ? 1f : 0f;
            topRow.visible = offered;
            // The background is applied only when the offer changes, not on each update: the
            // notched image goes with the callout row, the square one with the grid alone.
            if (previousWasShowingBuiltinEmotes != offered)
            {
                previousWasShowingBuiltinEmotes = offered;
                layoutContainer.apply(offered
                    ? new ImageProperties
                    {
                        path = HudAssetPaths.current.emote_background_notched, imageType = Image.Type.Sliced,
                        spriteProperties = new SpriteProperties { pixelsPerUnit = 118f, border = new Vector4(207.5f, 75f, 207.5f, 140f) },
                    }
                    : new ImageProperties
                    {
                        path = HudAssetPaths.current.emote_background_square, imageType = Image.Type.Sliced,
                        spriteProperties = new SpriteProperties { pixelsPerUnit = 175f, border = new Vector4(20f, 20f, 20f, 20f) },
                    });
            }

            // Muting dims the callouts like a cooldown does, because a muted player cannot send
            // either. The tint keeps its red, green and blue and only its alpha becomes 0.6.
            bool dimmed = emotes.isEmoteUsageOnCooldown || emotes.muteIncomingEmotes;
            foreach (var builtin in builtinEmoteElements)
            {
                Color tint = builtin.emoteConfig.tint;
                builtin.icon.color = dimmed ? new Color(tint.r, tint.g, tint.b, 0.6f) : tint;
                builtin.bubbleImage.color = builtin.icon.color;
                builtin.panel.visible = offered;
            }

            // Set again on each update while open, so the 14 units used here replace the offset of
            // 10 given at construction.
            var muteRect = mutePanel.rect;
            muteRect.anchoredPosition = new Vector2(0f, 14f);
            muteRect.anchorMin = muteRect.anchorMax = new Vector2(0f, 1f);
        }

        updateAnimation(unscaledDeltaTimeSeconds);
        // Polled even when closed, since the entries' key bindings work without the menu. isOpen
        // is read afresh for each item, so once one item sends and closes the menu, the items
        // after it skip their visual refresh.
        foreach (var item in itemElements) item.update(isOpen);
        foreach (var builtin in builtinEmoteElements) builtin.update();
        bool muted = emotes.muteIncomingEmotes;
        // The icon shows what a click will do, not the present state: the mute mark while emotes
        // are heard, the checkmark while they are muted.
        muteButtonIcon.visible = !muted;
        unmuteButtonIcon.visible = muted;
    }

    /// <summary>
    /// Does nothing in a replay or while spectating. The mute key flips the same flag as the mute
    /// button but, unlike the button, leaves the menu as it is.
    /// </summary>
    void checkKeys()
    {
        if (clientSimulation.isReplay || clientSimulation.isSpectating()) return;
        var bindings = SkyrendKeyBindings.singleton;
        if (bindings.toggleEmoteMute.isActivated) emotes.muteIncomingEmotes = !emotes.muteIncomingEmotes;
        if (!bindings.showEmotesPopup.isActivated) return;
        if (isOpen) close();
        else open(null);
    }

    /// <summary>Opens the menu centred just above the given screen rectangle; without one it stays where it was.</summary>
    public void open(Rect? buttonScreenRect)
    {
        // Without a rectangle, as when opened by key, the container keeps the placement from the
        // last call that had one, or the centred one from construction.
        if (buttonScreenRect is { } screenRect)
        {
            float scale = clientSimulation.hudElement?.chatMenuCanvasElement.scaleFactor ?? 1f;
            // Screen pixels are divided by the canvas scale to get canvas units, with 1 standing
            // in when there is no HUD. A rectangle at y 100 with height 80 and scale 2 gives a top
            // of 90, so the menu's lower edge lands at 110.
            float top = (screenRect.y + screenRect.height) / scale;
            var rect = container.rect;
            // Anchors and pivot at the parent's bottom centre make the offset below a height above
            // that edge. Of the rectangle, only the top is used; the horizontal position is the
            // middle of the parent.
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0f);
            rect.sizeDelta = new Vector2(1000f, 1000f);
            // The container is far larger than it needs to be, so its content must be pushed to
            // the bottom edge to end up next to the button rather than in the middle of the 1000
            // units.
            containerLayoutGroup.childAlignment = TextAnchor.LowerCenter;
            rect.anchoredPosition = new Vector2(0f, top + 20f);
        }

        // Has to be shown here because the end of the last fade hid it. animationTime is left
        // alone, so reopening during a fade-out continues from the current point instead of
        // jumping.
        unhide();
        isOpen = true;
    }

    /// <summary>
    /// Only drops the flag; updateAnimation then fades the menu out over the following updates and
    /// hides it.
    /// </summary>
    public void close() => isOpen = false;

    public void toggle(Rect? buttonScreenRect)
    {
        if (isOpen) close();
        else open(buttonScreenRect);
    }

    public void toggle() => toggle(null);

    /// <summary>
    /// Click handler of the mute button. Closing right away spares the player a menu whose entries
    /// have just been disabled or enabled under the pointer.
    /// </summary>
    public void toggleMuteIncomingEmotes()
    {
        Haptics.pulse(HapticLevel.Light);
        emotes.muteIncomingEmotes = !emotes.muteIncomingEmotes;
        close();
    }

    /// <summary>
    /// Sends a grid emote, where emoteIndex is its position in the equipped list. Muting incoming
    /// emotes blocks sending too, without any feedback. The cooldown is tested by the caller,
    /// sendEmoteMessage, so another caller has to do the same.
    /// </summary>
    public void sendEmote(int emoteIndex, EmoteConfig emoteConfig)
    {
        if (emotes.muteIncomingEmotes) return;
        Haptics.pulse(HapticLevel.Light);
        emotes.sendUseEmoteMessage(emoteIndex, emoteConfig);
        close();
    }

    void updateAnimation(float deltaTimeSeconds)
    {
        // A full fade takes a tenth of a second: at 0.016 seconds per update the step is 0.16, and
        // the seventh update reaches the cap of 1.
        float step = 10f * deltaTimeSeconds;
        if (isOpen)
        {
            animationTime = MathF.Min(1f, animationTime + step);
        }
        else
        {
            animationTime -= step;
            if (animationTime <= 0f)
            {
                // A closed menu comes through here on every update, so hide is called only if it
                // is still showing, and the time is held at 0 rather than sinking further.
                if (!hidden) hide();
                animationTime = 0f;
                return;
            }
        }

        applyAnimation(animationTime);
    }

    /// <summary>
    /// Turns progress into look: the eased value is the alpha, and it moves the scale from 0.8 to
    /// 1, so 0.5 gives 0.9. The scale is clamped at both ends in case the easing leaves the range 0
    /// to 1.
    /// </summary>
    void applyAnimation(float time)
    {
        float e = MathExtensions.quadraticEaseInOut(time);
        float scale = e < 0f ? 0.8f : 0.8f + 0.2f * MathF.Min(e, 1f);
        layoutContainer.transform!.localScale = new Vector3(scale, scale, scale);
        containerCanvasGroup.alpha = e;
    }

    /// <summary>The binding of an entry by its index in the communication list; none past its end.</summary>
    public static InputBinding? bindingAt(int keyBindingIndex)
    {
        // Indexes 0 to 3 belong to the callouts and higher ones to the grid. An entry past the end
        // gets null and can only be clicked; the index must not be negative, as only the upper end
        // is checked.
        var list = SkyrendKeyBindings.singleton.useCommunicationMessagesList;
        return keyBindingIndex < list.Count ? list[keyBindingIndex] : null;
    }

    /// <summary>A key label over an entry, shown in its lower-right corner.</summary>
    public static LabelElement buildKeyLabel(Element parent) => new(parent, "keyLabel",
        new TextProperties { text = "", color = Color.white, resizeToFit = false, fontSize = 32, fontStyle = FontStyle.Bold, alignment = TextAnchor.LowerRight },
        new RectProperties { pivotX = 0f, pivotY = 0f, positionX = -12f, positionY = 3f },
        outline: new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 1f), effectDistance = new Vector2(3f, -2f) },
        shadow: new ShadowProperties { effectColor = new Color(0f, 0f, 0f, 0.8f) });

    /// <summary>Shows the binding's key on the label when it has a resolved key stroke; hides it otherwise.</summary>
    public static bool showKey(LabelElement keyLabel, InputBinding? binding)
    {
        // The result tells the caller whether a key can be shown at all; the callouts also use it
        // to decide whether to poll the binding.
        bool hasKey = binding != null && binding.resolvedKeyStrokes.Count > 0;
        if (hasKey)
        {
            string text = binding!.keyStrokeDisplayNameOrNull ?? "[]";
            // The text is written only when it differs, as this runs on each update of an open
            // menu.
            if (!string.Equals(keyLabel.text.text, text, StringComparison.Ordinal)) keyLabel.text.text = text;
        }

        keyLabel.visible = hasKey;
        return hasKey;
    }
}

/// <summary>One equipped emote of the menu's grid.</summary>
public class SendEmoteMessageItemElement : Element
{
    static readonly Color halfWhite = new(1f, 1f, 1f, 0.5f);
    static readonly Color halfGrey = new(0.5f, 0.5f, 0.5f, 0.5f);

    public readonly int itemIndex;
    public readonly SendEmotePopupElement popupElement;
    public readonly EmoteConfig emoteConfig;
    /// <summary>
    /// Index into the communication bindings, not into the equipped list; itemIndex is the one that
    /// gets sent.
    /// </summary>
    public readonly int keyBindingIndex;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ImageElement square;
    public readonly ImageElement buttonElement;
    public readonly Button button;
    public readonly TMPLabelElement label;
    /// <summary>
    /// Looked up once at construction, and null when the list has fewer bindings than there are
    /// entries.
    /// </summary>
    public readonly InputBinding? inputBinding;
    public readonly LabelElement keyLabel;

    public SendEmoteMessageItemElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation, SendEmotePopupElement popupElement, int itemIndex,
        EmoteConfig emoteConfig, int keyBindingIndex)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.popupElement = popupElement;
        this.itemIndex = itemIndex;
        this.emoteConfig = emoteConfig;
        this.keyBindingIndex = keyBindingIndex;
        inputBinding = SendEmotePopupElement.bindingAt(keyBindingIndex);
        buttonElement = new ImageElement("emoteButton:" + emoteConfig.configId, this, new ImageProperties { color = Color.white },
            layoutElement: new LayoutElementProperties());
        button = buttonElement.getOrAddComponent<Button>();
        // The colours are edited in a local and assigned back as a whole. At rest the button's own
        // image has alpha 0, and a highlight or press adds only a faint white; the visible frame
        // is the separate square image.
        var colors = button.colors;
        colors.normalColor = new Color(1f, 1f, 1f, 0f);
        colors.highlightedColor = new Color(1f, 1f, 1f, 0.05f);
        colors.pressedColor = new Color(1f, 1f, 1f, 0.1f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0f);
        button.colors = colors;
        button.targetGraphic = buttonElement.image;
        button.onClick.AddListener(sendEmoteMessage);
        square = new ImageElement("square:" + emoteConfig.configId, buttonElement, new ImageProperties { path = HudAssetPaths.current.emote_ui_button, color = Color.white },
            RectProperties.fillEvenMargins(6f));
        string name = emoteConfig.name == null ? "" : HudTexts.localize(emoteConfig.name).ToUpperInvariant();
        label = new TMPLabelElement(buttonElement, "label",
            new TextProperties { text = name, color = Color.white, fontSize = 29, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleCenter, useTMProShadowMaterial = true },
            rect: RectProperties.fillEdgeMargins(12f, 12f, 10f, 10f));
        keyLabel = SendEmotePopupElement.buildKeyLabel(buttonElement);
    }

    /// <summary>
    /// A muted item returns before its key is polled, so nothing can be sent. Otherwise the key is
    /// tested before isOpen, because it has to work with the menu closed; the visual part below
    /// matters only when it is open.
    /// </summary>
    public void update(bool isOpen)
    {
        var emotes = clientSimulation.emoteSystem;
        if (emotes.muteIncomingEmotes)
        {
            if (!isOpen) return;
            button.interactable = false;
            label.text.color = halfWhite;
            square.color = halfGrey;
            buttonElement.color = new Color(1f, 1f, 1f, 0f);
            keyLabel.hide();
            return;
        }

        if (inputBinding != null && inputBinding.isActivated) sendEmoteMessage();
        if (!isOpen) return;
        // Undoes the disabling from the muted branch. A cooldown only greys the colours and leaves
        // the button clickable, so that a click can reach sendEmoteMessage and bring up the
        // cooldown alert.
        button.interactable = true;
        buttonElement.color = Color.white;
        bool cooling = emotes.isEmoteUsageOnCooldown;
        label.text.color = cooling ? halfWhite : Color.white;
        square.color = cooling ? halfGrey : Color.white;
        SendEmotePopupElement.showKey(keyLabel, inputBinding);
    }

    /// <summary>
    /// Shared by the click and the key binding. It tests the cooldown here and leaves the mute
    /// test, the sending and the closing to the pop-up.
    /// </summary>
    public void sendEmoteMessage()
    {
        var emotes = clientSimulation.emoteSystem;
        if (emotes.isEmoteUsageOnCooldown) emotes.showEmotesOnCooldownAlert();
        else popupElement.sendEmote(itemIndex, emoteConfig);
    }
}

/// <summary>One team callout of the menu's top row: it tells the server what the player looks at.</summary>
public class BuiltinEmoteElement : Element
{
    const float lookedAtMaxAngle = 40f;

    public readonly GameObjectElement panel;
    public readonly GameObjectElement button;
    public readonly Image bubbleImage;
    public readonly ImageElement icon;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly SendEmotePopupElement sendEmotePopupElement;
    public readonly EmoteConfig emoteConfig;
    public readonly BuiltinEmoteType builtinEmoteType;
    public readonly int keyBindingIndex;
    public readonly InputBinding? inputBinding;
    public readonly LabelElement keyLabel;

    public BuiltinEmoteElement(Element? parent, SkyrendNativeClientRealtimeSimulation clientSimulation, SendEmotePopupElement sendEmotePopupElement,
        EmoteConfig emoteConfig, BuiltinEmoteType builtinEmoteType, int keyBindingIndex)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.sendEmotePopupElement = sendEmotePopupElement;
        this.emoteConfig = emoteConfig;
        this.builtinEmoteType = builtinEmoteType;
        this.keyBindingIndex = keyBindingIndex;
        inputBinding = SendEmotePopupElement.bindingAt(keyBindingIndex);
        var panelImage = new ImageElement("builtin-emote:" + emoteConfig.configId, this, new ImageProperties { color = new Color(1f, 1f, 1f, 0f) },
            layoutElement: new LayoutElementProperties { preferredWidth = 120f });
        // The full-width image has alpha 0 and serves as the click area around the circle; the
        // pop-up shows or hides the callout through this element.
        panel = panelImage;
        panelImage.getOrAddComponent<Button>().onClick.AddListener(sendRequest);
        var circle = new ImageElement("button", panelImage, new ImageProperties { path = HudAssetPaths.current.emote_ui_circle, color = emoteConfig.tint });
        button = circle;
        bubbleImage = circle.image;
        icon = new ImageElement("icon", circle, new ImageProperties { path = emoteConfig.emoteIconPath, preserveAspect = true, color = emoteConfig.tint },
            RectProperties.centered(width: 85f, height: 85f));
        keyLabel = SendEmotePopupElement.buildKeyLabel(panelImage);
    }

    public void update()
    {
        // While muted, showKey is skipped by the short circuit, so the label has to be hidden
        // explicitly. An unmuted callout without a resolved key also leaves here, which means the
        // binding below is never null.
        if (clientSimulation.emoteSystem.muteIncomingEmotes || !SendEmotePopupElement.showKey(keyLabel, inputBinding))
        {
            keyLabel.hide();
            return;
        }

        if (inputBinding!.isActivated) sendRequest();
    }

    /// <summary>
    /// Shared by the click and the key. Muting ends it silently, whereas a cooldown shows the
    /// alert.
    /// </summary>
    public void sendRequest()
    {
        var emotes = clientSimulation.emoteSystem;
        if (emotes.muteIncomingEmotes) return;
        if (emotes.isEmoteUsageOnCooldown)
        {
            emotes.showEmotesOnCooldownAlert();
            return;
        }

        Haptics.pulse(HapticLevel.Light);
        // All three lookups run whichever callout this is, and the switch below picks one. They
        // differ in the first argument, which is false, true or null, and in the fifth, which is
        // set only for the last.
        var enemy = clientSimulation.getLookedAtTargetInfo(false, lookedAtMaxAngle, false, true, false, null);
        var friend = clientSimulation.getLookedAtTargetInfo(true, lookedAtMaxAngle, false, true, false, null);
        var any = clientSimulation.getLookedAtTargetInfo(null, lookedAtMaxAngle, false, true, true, null);
        var target = builtinEmoteType switch
        {
            BuiltinEmoteType.Defend => friend,
            BuiltinEmoteType.Attack => enemy,
            BuiltinEmoteType.Attention => any,
            _ => null,
        };
        // With nothing in view, or for Help, both ids are null; the message is sent all the same,
        // just without a target.
        int? targetVehicleId = target?.combinedVehicleState?.id;
        string? targetWaypointId = target?.targetWaypointId;
        // Help carries no target fields, and Attention is handled by the default arm, so a new
        // callout type would go out as an attention request unless it gets its own arm.
        UdpMessage message = builtinEmoteType switch
        {
            BuiltinEmoteType.Help => new SendHelpRequestUdpMessage(),
            BuiltinEmoteType.Defend => new SendDefendRequestUdpMessage { targetVehicleId = targetVehicleId, targetWaypointId = targetWaypointId },
            BuiltinEmoteType.Attack => new SendAttackRequestUdpMessage { targetVehicleId = targetVehicleId, targetWaypointId = targetWaypointId },
            _ => new SendAttentionRequestUdpMessage { targetVehicleId = targetVehicleId, targetWaypointId = targetWaypointId },
        };
        clientSimulation.sendMessage(message, false);
        // Shows the sender's ping on their own HUD; if any of the HUD elements on the way is null,
        // this is skipped and the request still stands.
        if (builtinEmoteType == BuiltinEmoteType.Help) clientSimulation.hudElement?.vehicleHudElement?.bottomTrayHudElement?.showLocalHelpPing();
        sendEmotePopupElement.close();
        // Gets the same ids that went into the message, so the local emote and the one sent refer
        // to the same target.
        emotes.predictEmoteUsage(emoteConfig, targetVehicleId, targetWaypointId);
    }
}
