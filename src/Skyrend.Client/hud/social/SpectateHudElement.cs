/*
 * Builds the banner in one pass in the constructor: a rounded panel with an optional pilot icon, a
 * text label and hint rows, which hold key hints on the desktop or buttons on touch platforms. The
 * buttons call the client simulation to step the watched target or to open the replay timeline.
 * Afterwards only update does any work: it reads the touches that are down and hands the same set
 * to each button. A button keeps the ids of the pointers holding it, fed by pointer events and
 * pruned by update, and both ways reach handleUp when the last id leaves.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The banner at the bottom centre while the player watches another aircraft or a replay: what is watched and
/// whose it is, with the keys for switching on the desktop and touch buttons on touch platforms. Its texts are fixed
/// at construction; a new watched vehicle gets a new banner.
/// </summary>
public class SpectateHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement spectateContainer;
    /// <summary>
    /// Filled on touch platforms only; on the desktop it stays empty and update returns at once.
    /// </summary>
    public readonly List<SpectateActionButton> basicHudButtons = new();
    public readonly LabelElement spectateLabel;
    public readonly ImageElement? spectatePlayerIcon;

    public SpectateHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicle,
        bool isReplay)
        : base(parent, mountParent, "SpectateHudElement")
    {
        this.clientSimulation = clientSimulation;
        var staticState = perspectiveVehicle.staticState;
        string? owner = staticState.ownerAccountId;
        // The account is tested before the team, so the player's own vehicle gets selfColor rather
        // than the friendly colour. The null check keeps a vehicle without an owner from matching
        // a null accountId; it is coloured by team alone.
        Color color = owner != null && owner == clientSimulation.accountId ? HudGlobals.selfColor
            : clientSimulation.perspectiveTeamIndex == staticState.teamIndex ? HudGlobals.friendlyColor
            : HudGlobals.enemyColor;
        string activity = isReplay ? "REPLAYING" : "SPECTATING";

        // Anchors and pivot both sit at the bottom centre, which holds the 850 by 120 panel to the
        // parent's lower edge whatever the parent's width.
        var panel = new ImageElement("spectateContainer", this, ImageProperties.buildDefaultRoundRectImage(HudGlobals.floatingPanelColor, 1f),
            new RectProperties { anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0f, sizeDeltaX = 850f, sizeDeltaY = 120f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6f, padding = new RectOffset(12, 12, 6, 4) });
        spectateContainer = panel;

        // A vehicle without an account, or an owner the match has no snapshot of, shows no pilot.
        string pilotPart = "";
        if (owner != null && clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(owner) is { } snapshot)
        {
            spectatePlayerIcon = new ImageElement("spectatePlayerIcon", panel, new ImageProperties { path = snapshot.pilotIconConfig.iconPath, preserveAspect = true },
                RectProperties.centerPivot, layoutElement: new LayoutElementProperties { preferredWidth = 100f });
            pilotPart = "\n" + snapshot.pilotName;
        }

        // Two or three lines: the activity, the pilot if known, the vehicle. pilotPart brings its
        // own line break, so without a pilot no blank line is left. Rich text is off, so markup in
        // a pilot's name appears as typed.
        spectateLabel = new LabelElement(panel, "spectateLabel",
            new TextProperties
            {
                text = activity + pilotPart + "\n" + perspectiveVehicle.vehicleConfig.strings.fullName, color = color, fontStyle = FontStyle.Bold, fontSize = 60,
                alignment = TextAnchor.MiddleCenter, supportRichText = false,
            },
            outline: new OutlineProperties { effectColor = HudGlobals.shadowColor }, layoutElement: new LayoutElementProperties());

        var hintRows = new RectElement("hintRowsContainer", panel, layoutElement: new LayoutElementProperties { flexibleWidth = 1f },
            layoutGroup: new LayoutGroupProperties { spacing = 2f });
        // This branch returns, so whatever is added after it exists on touch platforms only.
        if (!UnityIntegration.isMobilePlatform)
        {
            var top = new RectElement("topHintRow", hintRows, layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6f });
            new RectElement("bottomHintRow", hintRows, layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6f });
            new LabelElement(top, "groupLabel",
                new TextProperties { text = "Switch Player:", color = new Color(1f, 1f, 1f, 0.75f), fontStyle = FontStyle.Bold, fontSize = 200, alignment = TextAnchor.MiddleLeft },
                layoutElement: new LayoutElementProperties { preferredWidth = 150f });
            var bindings = SkyrendKeyBindings.singleton;
            keyHint(top, bindings.previousSpectateTarget);
            keyHint(top, bindings.nextSpectateTarget);
            return;
        }

        var actions = new RectElement("actionsRow", hintRows, layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 6f });
        // The first argument is the step, -1 back and 1 forward; the second is true for the NPC
        // pair only.
        addButton(actions, "rev", "Previous", () => clientSimulation.nextSpectateTarget(-1, false, false));
        addButton(actions, "next", "Next", () => clientSimulation.nextSpectateTarget(1, false, false));
        // Read while building, so a change of the setting shows with the next banner.
        if (SkyrendClientSettings.current.developerUnlimitedSpectating)
        {
            addButton(actions, "prev-npc", "Previous NPC", () => clientSimulation.nextSpectateTarget(-1, true, false));
            addButton(actions, "next-npc", "Next NPC", () => clientSimulation.nextSpectateTarget(1, true, false));
        }

        // The button only sets the flag, so pressing it again does not close the timeline. The
        // simulation's isReplay decides here, whereas the constructor's parameter picks the
        // heading word.
        if (clientSimulation.isReplay) addButton(actions, "controls", "Replay Controls", () => clientSimulation.isShowingReplayTimeline = true);
    }

    /// <summary>
    /// These buttons act on the press: with onUp and onCancel null, a release only ends the tint.
    /// The banner is the parent, the row merely the place where the button's picture is mounted.
    /// </summary>
    void addButton(Element row, string name, string displayName, Action onDown) =>
        basicHudButtons.Add(new SpectateActionButton(name, displayName, this, row, onDown, null, null, 120f));

    /// <summary>A key hint box of a binding: the key bound to it; the binding's name is not shown here.</summary>
    static void keyHint(Element row, InputBinding binding)
    {
        var box = new ImageElement("keyBindingContainer:" + binding.name, row, new ImageProperties { color = new Color(1f, 1f, 1f, 0.2f) },
            layoutElement: new LayoutElementProperties { preferredWidth = 70f, minWidth = 0f },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 8f, childAlignment = TextAnchor.MiddleCenter, padding = new RectOffset(4, 4, 0, 0) });
        new LabelElement(box, "KeyBinding-keyLabel",
            new TextProperties { text = KeyHintText.of(binding), color = Color.white, fontStyle = FontStyle.Bold, fontSize = 60, alignment = TextAnchor.MiddleCenter },
            layoutElement: new LayoutElementProperties { preferredWidth = -1f });
    }

    public void update()
    {
        // Spares the desktop the touch query.
        if (basicHudButtons.Count == 0) return;
        var down = UnityExtensions.getDownTouchPointerIds();
        foreach (var button in basicHudButtons) button.update(down);
    }
}

/// <summary>One touch button of the spectate banner: it acts on the first finger down and tints while held.</summary>
public class SpectateActionButton : Element
{
    public readonly Image backgroundImage;
    /// <summary>
    /// The button counts as pressed while this set is not empty; callbacks run only when it turns
    /// from empty to filled or back.
    /// </summary>
    public readonly HashSet<int> downPointerIds = new();
    public readonly Action? onUp;
    public readonly Action? onCancel;
    readonly Action? onDown;

    public SpectateActionButton(string name, string displayName, Element? parent, Element? mountParent, Action? onDown, Action? onUp, Action? onCancel,
        float preferredWidth)
        : base(parent, null, "BasicHudButtonElement:" + name)
    {
        this.onDown = onDown;
        this.onUp = onUp;
        this.onCancel = onCancel;
        var button = new ImageElement("BasicHudButtonElement:" + name, this, new ImageProperties { color = HudGlobals.controlBackgroundColor }, mountParent: mountParent,
            layoutElement: new LayoutElementProperties { preferredWidth = preferredWidth });
        backgroundImage = button.image;
        var handler = button.getOrAddComponent<NativePointerHandler>();
        handler.onPointerDown = data => pointerDown(data.pointerId);
        // An up event may come without data and is then taken as id 0. If the finger had another
        // id, that id stays in the set until the next update prunes it.
        handler.onPointerUp = data => pointerUp(data?.pointerId ?? 0);
        new LabelElement(button, "text",
            new TextProperties { text = displayName, color = HudGlobals.controlContentColor, alignment = TextAnchor.MiddleCenter, fontSize = 24, fontStyle = FontStyle.Bold },
            RectProperties.fillEvenMargins(4f));
    }

    /// <summary>
    /// A second finger joins the set without running onDown again; that needs the set to have
    /// emptied first.
    /// </summary>
    public void pointerDown(int pointerId)
    {
        bool wasDown = downPointerIds.Count > 0;
        downPointerIds.Add(pointerId);
        if (!wasDown) onDown?.Invoke();
    }

    /// <summary>
    /// With fingers 1 and 2 down, lifting 1 leaves one id and nothing happens; lifting 2 empties
    /// the set and runs handleUp. If update has already pruned the last id, a late up event finds
    /// the set empty and does not run handleUp twice.
    /// </summary>
    public void pointerUp(int pointerId)
    {
        bool wasDown = downPointerIds.Count > 0;
        downPointerIds.Remove(pointerId);
        if (wasDown && downPointerIds.Count == 0) handleUp();
    }

    /// <summary>
    /// onCancel is only the fallback for a missing onUp; the two do not both run.
    /// </summary>
    public void handleUp()
    {
        if (onUp != null) onUp();
        else onCancel?.Invoke();
    }

    /// <summary>Drops the pointers no longer down (a finger lifted outside, or a lost up event), so the button never stays pressed.</summary>
    public void update(HashSet<int> downTouchPointerIds)
    {
        bool wasDown = downPointerIds.Count > 0;
        // Intersecting can only remove ids, so a finger that went down elsewhere on the screen
        // does not press this button.
        downPointerIds.IntersectWith(downTouchPointerIds);
        if (wasDown && downPointerIds.Count == 0) handleUp();
        backgroundImage.color = downPointerIds.Count > 0 ? HudGlobals.activeControlBackgroundColor : HudGlobals.controlBackgroundColor;
    }
}
