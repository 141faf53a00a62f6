using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// The client's side of emotes and team pings: it shows the emotes of the others that the server broadcasts, shows
/// the player's own at once (without waiting for the echo), limits how often the player may emote, lets them mute
/// the others and sends their choice to the server.
/// </summary>
public sealed class ClientEmoteSystem
{
    /// <summary>Seconds an emote shows.</summary>
    public const float emoteDuration = 1.5f;

    /// <summary>The emotes showing now, at most one per speaker, in arrival order.</summary>
    public readonly List<ActiveEmote> incomingEmotes = new();
    public int nextEmoteUniqueId;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public bool muteIncomingEmotes = SkyrendClientSettings.current.muteEmotesByDefault;
    public readonly EmoteCollection emoteCollection;

    /// <summary>Unscaled simulation time of the player's last emote.</summary>
    public float lastEmoteTime { get; set; } = -100f;

    /// <summary>Seconds of rapid use built up; drains one second per second.</summary>
    public float emoteBuildUp { get; set; }

    readonly UnknownNameLog unknownEmoteLog = new("Unknown emote config in a broadcast: ");

    public ClientEmoteSystem(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        emoteCollection = new EmoteCollection(clientSimulation.configContext);
        clientSimulation.messenger.registerMessageHandler<BroadcastEmoteUdpMessage>(handleEmoteBroadcast);
    }

    /// <summary>The player's own emotes come back from the server too; the predicted copy already shows.</summary>
    public void handleEmoteBroadcast(BroadcastEmoteUdpMessage message)
    {
        if (muteIncomingEmotes || !SkyrendClientSettings.current.enableEmotes_new || message.speakerAccountId == clientSimulation.accountId) return;
        addIncomingEmote(message);
    }

    /// <summary>
    /// Shows the emote in place of the speaker's previous one. The configuration ids come from the server: an
    /// unknown emote is logged once and not shown, an unknown aircraft shows the emote without one.
    /// </summary>
    public void addIncomingEmote(BroadcastEmoteUdpMessage message)
    {
        var configContext = clientSimulation.configContext;
        if (message.emoteConfigId == null || configContext.getConfigOrNull<EmoteConfig>(message.emoteConfigId) is not { } emoteConfig)
        {
            unknownEmoteLog.log(message.emoteConfigId ?? "null");
            return;
        }

        incomingEmotes.RemoveAll(emote => emote.speakerAccountId == message.speakerAccountId);
        var vehicleConfig = message.vehicleConfigIdOrNull == null ? null : configContext.getConfigOrNull<VehicleConfig>(message.vehicleConfigIdOrNull);
        var target = message.targetVehicleId is { } targetId ? clientSimulation.skyrendSharedSimulation.getCombinedVehicleStateOrNull(targetId) : null;
        var activeEmote = new ActiveEmote(message.speakerAccountId, emoteConfig, nextEmoteUniqueId, vehicleConfig, target, message.targetWaypointId);
        incomingEmotes.Add(activeEmote);
        if (emoteConfig.soundClipPath != null) Audio.play2dSound(emoteConfig.soundClipPath, 1f, 1f);
        nextEmoteUniqueId++;
        clientSimulation.hudElement?.emoteFeedElement.addIncomingEmote(activeEmote);
    }

    public void update(float unscaledDeltaTimeSeconds)
    {
        emoteBuildUp = MathF.Max(emoteBuildUp - unscaledDeltaTimeSeconds, 0f);
        foreach (var emote in incomingEmotes) emote.duration -= unscaledDeltaTimeSeconds;
        incomingEmotes.RemoveAll(emote => !(emote.duration > 0f));
    }

    /// <summary>
    /// The first two emotes in quick succession are free; each further one within the build-up waits longer, up to
    /// the longest cooldown.
    /// </summary>
    public bool isEmoteUsageOnCooldown
    {
        get
        {
            float x = (emoteBuildUp - SkyrendGlobals.current.emoteCooldown_buildUpIncrease) / SkyrendGlobals.current.emoteCooldown_buildUpMax;
            x = float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);
            return clientSimulation.unscaledSimulationTime - lastEmoteTime < SkyrendClientGlobals.current.emoteCooldown_max * x;
        }
    }

    /// <summary>Shows the player's emote at once and charges the cooldown.</summary>
    public void predictEmoteUsage(EmoteConfig emoteConfig, int? targetVehicleId, string? targetWaypointId)
    {
        string? vehicleConfigId = clientSimulation.perspectiveVehicleData?.combinedVehicleState.vehicleConfig.configId
            ?? clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(clientSimulation.accountId)?.equippedVehicleConfig?.configId;
        addIncomingEmote(new BroadcastEmoteUdpMessage
        {
            speakerAccountId = clientSimulation.accountId, emoteConfigId = emoteConfig.configId, vehicleConfigIdOrNull = vehicleConfigId,
            targetVehicleId = targetVehicleId, targetWaypointId = targetWaypointId,
        });
        lastEmoteTime = clientSimulation.unscaledSimulationTime;
        emoteBuildUp += SkyrendGlobals.current.emoteCooldown_buildUpIncrease;
    }

    /// <summary>The emote pop-up's send action; a muted player does not emote either.</summary>
    public void sendUseEmoteMessage(int emoteIndex, EmoteConfig emoteConfig)
    {
        if (muteIncomingEmotes) return;
        if (isEmoteUsageOnCooldown)
        {
            showEmotesOnCooldownAlert();
            return;
        }

        predictEmoteUsage(emoteConfig, null, null);
        clientSimulation.sendMessage(new UseEmoteUdpMessage { emoteIndex = emoteIndex }, false);
    }

    public void showEmotesOnCooldownAlert()
    {
        var hud = clientSimulation.hudElement;
        if (hud?.vehicleHudElement is not { } vehicleHud) return;
        vehicleHud.hintNotificationHudElement.showMessage("emote-on-cooldown", KotlinLuaRuntimeDriver.runtime.localizeKey("hud_emote_on_cooldown", null),
            2f, 0, null, hud.isSendEmotePopupOpen ? 300f : 0f);
    }

    /// <summary>The first showing emote of that speaker; with <paramref name="forPingSystem"/>, only one of that kind.</summary>
    public ActiveEmote? getActiveEmoteForAccountId(string accountId, bool? forPingSystem = null)
    {
        foreach (var emote in incomingEmotes)
        {
            if (emote.speakerAccountId == accountId && (forPingSystem == null || emote.emoteConfig.isForPingSystem == forPingSystem)) return emote;
        }

        return null;
    }

    public EmoteConfig? getEmoteConfigAtIndexForLocalPlayer(int emoteIndex)
    {
        if (clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(clientSimulation.accountId) is not { } snapshot) return null;
        if (emoteIndex < 0 || emoteIndex >= snapshot.equippedEmotes.Count)
        {
            throw new InvalidOperationException("Emote Index out of bounds: " + emoteIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return snapshot.equippedEmotes[emoteIndex];
    }

    public List<EmoteConfig> getAllEmoteConfigsForLocalPlayer() =>
        clientSimulation.isReplay ? new List<EmoteConfig>()
            : clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(clientSimulation.accountId)?.equippedEmotes ?? new List<EmoteConfig>();
}
