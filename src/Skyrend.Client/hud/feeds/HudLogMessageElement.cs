/*
 * Turns one received match log message into a finished line of labels and icons, then fades that
 * line in and out. The constructor does all the content work: it builds the row, picks a case by
 * the message's runtime type and appends items in reading order through the add helpers, so names,
 * colours and icons are fixed at that moment. Afterwards the feed only calls update, which ages
 * the line and reports when to destroy it, and applySettings, which realigns the row. Sounds are
 * played from the constructor too, so building an entry is audible and not just visual.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One line of the log feed for one received message: who did what to whom, as names, vehicle, weapon and emote
/// icons. It fades in over 0.2 s, stays 7 s and fades out; a message the feed does not show removes itself at once.
/// </summary>
public class HudLogMessageElement : Element
{
    public const int baseFontSize = 24;
    public const float fadeInSeconds = 0.2f;
    /// <summary>
    /// Measured from the entry's creation, so it includes the fade-in: 0.2 s of fading in plus 7 s
    /// at full opacity.
    /// </summary>
    public const float fadeOutStartSeconds = 7.2f;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly ReceivedLogMessage receivedLogMessage;
    public readonly GameObjectElement rowsLayoutGroup;
    public readonly CanvasGroup canvasGroup;
    public readonly GameObjectElement fullRow;
    public readonly DirectionLayoutGroup fullRowLayoutGroup;
    /// <summary>
    /// Background of the container made by the latest addRow call. It is null until the constructor
    /// has called addRow, which must come before any code that tints the row.
    /// </summary>
    public Image? rowImage;
    /// <summary>
    /// Once true it stays true: the constructor sets it for message types without a line,
    /// alphaForLifeTime sets it at the end of the fade, and nothing here clears it.
    /// </summary>
    public bool shouldRemove;
    /// <summary>
    /// Sum of the deltas handed to update, not clock time, so the line stops ageing while the feed
    /// skips its updates.
    /// </summary>
    public float lifeTime;

    public HudLogMessageElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, ReceivedLogMessage receivedLogMessage, int logMessageIndex)
        : base(parent, null, "HudLogMessageElement")
    {
        this.clientSimulation = clientSimulation;
        this.receivedLogMessage = receivedLogMessage;
        LogMessage logMessage = receivedLogMessage.logMessage;
        // The scene name is for diagnosis only; it is built once per entry, not per frame.
        rowsLayoutGroup = new RectElement(logMessage.GetType().Name + ":" + logMessageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), this,
            layoutElement: new LayoutElementProperties { preferredHeight = -1, flexibleWidth = 1 },
            layoutGroup: new LayoutGroupProperties { spacing = 0, padding = new RectOffset(2, 2, 2, 2) });
        canvasGroup = rowsLayoutGroup.apply(new CanvasGroupProperties());
        // Starts transparent so the line cannot appear at full opacity before the first update
        // sets its alpha.
        canvasGroup.alpha = 0f;
        fullRow = new RectElement("row", rowsLayoutGroup, layoutElement: new LayoutElementProperties { preferredHeight = -1, flexibleWidth = 1 },
            layoutGroup: rowLayout());
        fullRowLayoutGroup = fullRow.getOrAddComponent<DirectionLayoutGroup>();
        GameObjectElement row = addRow();

        var missionState = clientSimulation.getMissionState();
        bool logHidden = missionState.isUiElementHidden(UiElementId.HudLogMessage);
        // Messages sent again on connecting describe past events, so they get a line but no sound.
        // A mission that hides the log or shows the letterbox silences new entries as well.
        bool allowSounds = !receivedLogMessage.isResendOnConnect && !logHidden && !missionState.showLetterbox;

        switch (logMessage)
        {
            case MemberStatusLogMessage status:
                // Only status messages bring a known pilot name along for the name lookup; the
                // other cases pass null.
                addAttackerInfo(row, status.attackerInfo, false, false, status.knownPilotNameOrNull, false);
                addPlainText(row, status switch
                {
                    MemberJoinedLogMessage => localize("join_message_join"),
                    MemberExitedLogMessage => localize("join_message_exit"),
                    MemberConnectedLogMessage => localize("join_message_connected"),
                    MemberDisconnectedLogMessage => localize("join_message_disconnected"),
                    _ => "Unknown status?",
                });
                if (allowSounds) HudGlobals.play2dHudSound("ui/audio/snd-notification.wav", SkyrendClientSettings.current.hudBeepVolume, 1f);
                break;
            case PlayerVehicleSpawnedLogMessage spawned:
                addAttackerInfo(row, spawned.attackerInfo, false, false, null, false);
                addPlainText(row, localize("deployed"));
                break;
            case VehicleKilledLogMessage killed:
                addKill(row, killed, allowSounds);
                break;
            case CommunicationLogMessage communication:
                addCommunication(row, communication, allowSounds);
                break;
            case BroadcastEmoteUdpMessage.ConvertedEmoteLogMessage emote:
                // An emote carries just the speaker's account id, so the name colour depends on
                // finding that account among the match members, whose team then replaces the one
                // in this new AttackerInfo.
                addAttackerInfo(row, new AttackerInfo { accountId = emote.speakerAccountId }, false, true, null, false);
                addEmoteIcon(row, emote.emoteConfigId);
                break;
            // The row already exists here, so it is hidden and flagged. The feed updates new
            // entries in the same pass that creates them, and that first update returns true and
            // gets this one destroyed.
            default:
                hide();
                shouldRemove = true;
                break;
        }
    }

    /// <summary>
    /// Reads the flip setting on every call, so the constructor and applySettings share one
    /// definition and a later call picks up a changed setting.
    /// </summary>
    static LayoutGroupProperties rowLayout() => new()
    {
        isVertical = false, spacing = 4, childAlignment = SkyrendClientSettings.current.flipHudControls ? TextAnchor.UpperRight : TextAnchor.UpperLeft,
    };

    static string localize(string key) => KotlinLuaRuntimeDriver.runtime.localizeKey(key, null);

    /// <summary>The entry's life: true once it has faded out (or was never shown), when the feed destroys it.</summary>
    public bool update(float deltaTimeSeconds)
    {
        // Age advances before the alpha is computed, so one very long frame, say 10 s, takes a new
        // line straight past its fade and removes it.
        lifeTime += deltaTimeSeconds;
        canvasGroup.alpha = alphaForLifeTime(lifeTime, ref shouldRemove);
        return shouldRemove;
    }

    /// <summary>
    /// Maps age to opacity in three stretches and raises the flag at the end, never lowering it.
    /// For example 0.1 s gives 0.5, anything from 0.2 s to 7.2 s gives 1, 7.45 s gives 1 - 2 * 0.25
    /// = 0.5, and at 7.7 s it reaches 0 and the entry is due for removal. Past that the result is
    /// negative, but the flag is set by then.
    /// </summary>
    public static float alphaForLifeTime(float lifeTime, ref bool shouldRemove)
    {
        if (lifeTime <= fadeInSeconds) return lifeTime / fadeInSeconds;
        if (lifeTime <= fadeOutStartSeconds) return 1f;
        float alpha = 1f - 2f * (lifeTime - fadeOutStartSeconds);
        if (alpha < 0.001f) shouldRemove = true;
        return alpha;
    }

    public void applySettings() => rowLayout().applyProperties(fullRowLayoutGroup);

    /// <summary>The row's text container, into which the entry's items go.</summary>
    public GameObjectElement addRow()
    {
        var textContainer = new RectElement("row-text-container", fullRow, layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1 },
            layoutGroup: new LayoutGroupProperties { isVertical = false, spacing = 0, padding = new RectOffset(8, 8, 2, 2) });
        rowImage = textContainer.apply(new ImageProperties { color = new Color(1f, 1f, 1f, 0f) });
        return textContainer;
    }

    void addKill(GameObjectElement row, VehicleKilledLogMessage killed, bool allowSounds)
    {
        AttackerInfo? attacker = killed.attackerInfo;
        AttackerInfo defender = killed.defenderInfo;
        string localAccountId = clientSimulation.accountId;
        // The general kill sound is only for kills between others: it is skipped when the local
        // player is the victim or the attacker. A kill without an attacker still counts as one
        // between others.
        if (allowSounds && defender.accountId != localAccountId && (attacker == null || attacker.accountId != localAccountId))
        {
            // The choice follows the victim's team: a victim on the viewed team means the enemy
            // side earned the kill.
            HudGlobals.play2dHudSound(defender.teamIndex == clientSimulation.perspectiveTeamIndex
                ? HudAssetPaths.current.enemyTeamKillEarnedSound
                : HudAssetPaths.current.friendlyTeamKillEarnedSound, SkyrendClientSettings.current.hudBeepVolume, 1f);
        }

        // Without an attacker the line is just the victim, with no tint, weapon icon or verb.
        if (attacker != null)
        {
            rowImage!.color = getRowColorForVehicleKilledMessage(killed);
            addAttackerInfo(row, attacker, killed.attackerWasHighlighted, false, null, false);
            // The weapon icon stands in for the verb. If the kill names no module, or its id has
            // no config, the localised word for destroyed is written instead. The icon width
            // scales with the config: a relative width of 0.5 gives 50, as wide as a vehicle icon.
            if (attacker.moduleConfigId != null && clientSimulation.configContext.getConfigOrNull<ModuleConfig>(attacker.moduleConfigId) is { } module)
            {
                addIcon(row, "module-icon", module.iconPath, module.simpleIconRelativeWidth * 100f, Color.white);
            }
            else
            {
                addPlainText(row, localize("destroyed"));
            }
        }

        // Reversed, so both vehicle icons sit next to the weapon: name, vehicle, weapon, vehicle,
        // name.
        addAttackerInfo(row, defender, killed.destroyedVehicleWasHighlighted, false, null, true);
    }

    void addCommunication(GameObjectElement row, CommunicationLogMessage communication, bool allowSounds)
    {
        // The colon comes after the name for team messages, but after the (ALL) mark for public
        // ones, so exactly one of the two carries it.
        addAttackerInfo(row, communication.fromAttackerInfo, false, communication.teamOnly, null, false);
        if (!communication.teamOnly) addPlainText(row, "(ALL):");
        // An unknown identifier comes from another client's message: the line shows without the kind.
        CommunicationMessageType? type = CommunicationMessageType.getCommunicationMessageTypeForIdentifierOrNull(communication.communicationMessageTypeIdentifier);
        // Chat gets no kind label since its text speaks for itself; other known kinds show their
        // display name. A null type skips both the label and the sound below.
        bool isChat = type is CommunicationMessageType.Chat;
        if (type != null && !isChat) addPlainText(row, type.displayName);
        // Chat text is another player's: it is shown as written, never as markup.
        if (communication.text != null) addText(row, plainTextProperties(communication.text, supportRichText: false));
        if (communication.targetAttackerInfo != null) addAttackerInfo(row, communication.targetAttackerInfo, false, false, null, false);
        if (allowSounds && type?.audioClipPath is { } clip) HudGlobals.play2dHudSound(clip, SkyrendClientSettings.current.hudBeepVolume, 1f);
    }

    void addEmoteIcon(GameObjectElement row, string emoteConfigId)
    {
        if (clientSimulation.configContext.getConfigOrNull<EmoteConfig>(emoteConfigId) is { } emote)
        {
            addIcon(row, "emote-icon", emote.emoteIconPath, 150f, Color.white);
        }
    }

    /// <summary>A kill the local player was paid for stands on a dark background; others have none.</summary>
    public Color getRowColorForVehicleKilledMessage(VehicleKilledLogMessage message) =>
        message.awardedScoreByAccountId != null && message.awardedScoreByAccountId.ContainsKey(clientSimulation.accountId)
            ? new Color(0f, 0f, 0f, 0.45f)
            : new Color(0f, 0f, 0f, 0f);

    /// <summary>
    /// Appends one participant as name, vehicle icon and optional game mode icon, mirrored when
    /// reversed. The game mode icon needs a vehicle config as well as the caller's flag, so a
    /// participant without a vehicle shows only a name.
    /// </summary>
    public void addAttackerInfo(GameObjectElement row, AttackerInfo attackerInfo, bool withGameModeIcon, bool withColon, string? knownPilotNameOrNull, bool reversed)
    {
        var shared = clientSimulation.skyrendSharedSimulation;
        VehicleConfig? vehicleConfig = attackerInfo.getVehicleConfig(shared);
        // Only the local player's own name is ever swapped for the placeholder, and only in game
        // modes that ask for it.
        string name = attackerInfo.accountId == clientSimulation.accountId && clientSimulation.gameModeConfig.usePlaceholderPilotName
            ? localize("placeholder_pilot_name_you")
            : attackerInfo.getName(shared, knownPilotNameOrNull, false);
        Color color = getColorForAttackerInfo(attackerInfo);
        bool gameModeIcon = withGameModeIcon && vehicleConfig != null;
        if (reversed)
        {
            if (vehicleConfig != null) addVehicleIcon(row, vehicleConfig, color);
            addNameLabel(row, name, withColon, color);
            if (gameModeIcon) addGameModeIcon(row, color);
        }
        else
        {
            if (gameModeIcon) addGameModeIcon(row, color);
            addNameLabel(row, name, withColon, color);
            if (vehicleConfig != null) addVehicleIcon(row, vehicleConfig, color);
        }
    }

    // Names are chosen by players: their labels never read markup.
    void addNameLabel(GameObjectElement row, string name, bool withColon, Color color) =>
        addText(row, new TextProperties
        {
            text = withColon ? name + ":" : name, fontStyle = FontStyle.Bold, fontSize = baseFontSize, resizeToFit = true, supportRichText = false, color = color,
        });

    /// <summary>
    /// Markup is on here, so pass only localised words, constants and message type names; text
    /// written by players has to go through addText with it off.
    /// </summary>
    void addPlainText(GameObjectElement row, string text) => addText(row, plainTextProperties(text, supportRichText: true));

    static TextProperties plainTextProperties(string text, bool supportRichText) => new()
    {
        text = text, fontStyle = FontStyle.Bold, fontSize = baseFontSize, resizeToFit = false, supportRichText = supportRichText, color = Color.white,
    };

    /// <summary>
    /// The label attaches itself to the row when constructed, so the order of calls is the order of
    /// items on the line.
    /// </summary>
    public void addText(GameObjectElement row, TextProperties textProperties) =>
        _ = new LabelElement(row, "text", textProperties, outline: HudGlobals.floatingOutline,
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1 });

    /// <summary>The participant colour: own white, teammates friendly (party members in the party colour), others enemy.</summary>
    public Color getColorForAttackerInfo(AttackerInfo attackerInfo)
    {
        int team = attackerInfo.teamIndex;
        MatchMember? member = clientSimulation.matchData.getMemberOrNullForAccountId(attackerInfo.accountId ?? "");
        // The member's team in the match data wins over the team recorded in the message, which
        // only serves when the account is not found there.
        if (member?.teamIndex is int memberTeam) team = memberTeam;
        // Stays null in matches with custom settings, which turns the party colour off there. The
        // null check further down also keeps two players who both lack a lobby from counting as
        // one party.
        string? ownLobby = clientSimulation.skyrendMatchType.customMatchSettings == null ? clientSimulation.sessionMember?.lobbyId : null;
        if (attackerInfo.accountId != null && attackerInfo.accountId == clientSimulation.accountId) return Color.white;
        if (team == clientSimulation.perspectiveTeamIndex)
        {
            return ownLobby != null && ownLobby == member?.lobbyId ? HudGlobals.partyColor : HudGlobals.friendlyColor;
        }

        return HudGlobals.enemyColor;
    }

    public void addGameModeIcon(GameObjectElement row, Color color) =>
        addIcon(row, "game-mode-icon", clientSimulation.gameModeConfig.playerHighlightIconPath, 50f, color);

    /// <summary>
    /// Prefers the status icon and falls back to the filled arrow when the vehicle's config leaves
    /// that path null or empty.
    /// </summary>
    public void addVehicleIcon(GameObjectElement row, VehicleConfig vehicleConfig, Color color) =>
        addIcon(row, "vehicle-icon", string.IsNullOrEmpty(vehicleConfig.hudConfig.statusIconPath) ? vehicleConfig.hudConfig.filledArrowIconPath : vehicleConfig.hudConfig.statusIconPath,
            50f, color);

    static void addIcon(GameObjectElement row, string name, string? path, float preferredWidth, Color color)
    {
        var icon = new ImageElement(name, row, new ImageProperties { path = path, preserveAspect = true, color = color },
            layoutElement: new LayoutElementProperties { preferredWidth = preferredWidth, preferredHeight = -1 });
        icon.apply(HudGlobals.floatingOutline);
    }
}
