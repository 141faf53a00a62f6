/*
 * Drives one client's emote system from both ends and reads back what it keeps. Emotes of others
 * go in as broadcast messages through the messenger's dispatch, while the player's own go out
 * through sendUseEmoteMessage and are seen as a growing count of pending envelopes. Time moves
 * only where a test sets unscaledSimulationTime or passes a delta to update. The constructor must
 * have built the client and attached both HUD elements before a test runs, because the emote feed
 * and the cooldown hint are read from them.
 */
using Engine;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The client's emotes: the others' broadcasts, the player's own prediction and cooldown, muting and the equipped list.</summary>
public sealed class ClientEmoteSystemTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleHudElement vehicleHud;
    ClientEmoteSystem emotes => built.emoteSystem;

    public ClientEmoteSystemTests()
    {
        // The setting is switched on before the client is built, so the emote system has it from
        // its first moment.
        SkyrendClientSettings.current.enableEmotes_new = true;
        built = client();
        built.hudElement = new HudElement(built);
        vehicleHud = built.hudElement.attachVehicleHud(bridge);
    }

    EmoteConfig config(string id) => built.configContext.getConfig<EmoteConfig>(id);

    void broadcast(string speaker, string emote = "emote-thanks", int? targetVehicleId = null) =>
        built.messenger.dispatchMessage(new BroadcastEmoteUdpMessage { speakerAccountId = speaker, emoteConfigId = emote, targetVehicleId = targetVehicleId });

    /// <summary>
    /// A refused emote is recognised by this count staying as it was, so tests take it first and
    /// compare with the difference.
    /// </summary>
    int pendingMessages => built.messenger.pendingMessageEnvelopes.Count;

    [Fact]
    public void TheShippedCooldownFreesTwoEmotesAndHoldsTheThirdUntilTheBuildUpHasDrained()
    {
        // Shipped: 10 s at the most, 2 s of build-up an emote, full after 6 s more.
        Assert.Equal((10f, 2f, 6f), (SkyrendClientGlobals.current.emoteCooldown_max, SkyrendGlobals.current.emoteCooldown_buildUpIncrease, SkyrendGlobals.current.emoteCooldown_buildUpMax));
        int before = pendingMessages;
        emotes.sendUseEmoteMessage(0, config("emote-thanks"));
        emotes.sendUseEmoteMessage(1, config("emote-good-game"));
        Assert.Equal(before + 2, pendingMessages);
        // Each accepted emote adds 2 to the build-up, and no time passes between the two, so
        // nothing has drained yet.
        Assert.Equal(4f, emotes.emoteBuildUp);

        // The third waits while time since the last is under 10 × (build-up − 2) / 6: from 1.25 s after it.
        emotes.sendUseEmoteMessage(2, config("emote-attack"));
        Assert.Equal(before + 2, pendingMessages);
        var alert = vehicleHud.hintNotificationHudElement.pendingItemsByKey.Values.Single();
        Assert.Equal(("emote-on-cooldown", "Emotes are cooling down", 2f, HintNotificationHudElement.defaultHintColor, 0f), (alert.key, alert.message, alert.displayTimeRemaining, alert.color, alert.offsetY));

        // Build-up drains by 1 a second. After 1.2 s it is 2.8 and the wait is 10 × 0.8 / 6 = 1.33
        // s, so the cooldown still holds; after 1.3 s it is 2.7 and the wait is 1.17 s, so it is
        // over.
        foreach (var (seconds, onCooldown) in new[] { (1.2f, true), (1.3f, false) })
        {
            built.unscaledSimulationTime = seconds;
            // The delta is the target time less what has already drained: 1.2 in the first pass,
            // then 1.3 − 1.2 = 0.1. Clock and build-up have to move together, since the cooldown
            // depends on both.
            emotes.update(seconds - (4f - emotes.emoteBuildUp));
            Assert.True(onCooldown == emotes.isEmoteUsageOnCooldown, seconds + " s");
        }

        emotes.sendUseEmoteMessage(2, config("emote-attack"));
        Assert.Equal(before + 3, pendingMessages);
        Assert.Equal(1.3f, emotes.lastEmoteTime);
    }

    [Fact]
    public void ASpeakersNewEmoteReplacesTheirLastTheEchoOfTheOwnIsIgnoredAndEmotesExpire()
    {
        broadcast("b1", "emote-thanks");
        broadcast("b1", "emote-attack");
        broadcast("a2", "emote:help");
        broadcast("a1", "emote-thanks");
        // Ids count accepted broadcasts from 0. The second emote of b1 drops id 0 from this list,
        // and the broadcast of a1, the local player, takes no id.
        Assert.Equal([("b1", "emote-attack", 1), ("a2", "emote:help", 2)],
            emotes.incomingEmotes.Select(emote => (emote.speakerAccountId, emote.emoteConfig.configId, emote.uniqueId)));
        // The feed keeps the replaced emote as well and lists the newest first.
        Assert.Equal([2, 1, 0], built.hudElement!.emoteFeedElement.itemElements.Select(item => item.activeEmote.uniqueId));
        // A help emote belongs to the ping system, so the ordinary lookup finds nothing for a2.
        Assert.Null(emotes.getActiveEmoteForAccountId("a2", forPingSystem: false));
        Assert.Equal("emote:help", emotes.getActiveEmoteForAccountId("a2", forPingSystem: true)!.emoteConfig.configId);

        emotes.update(1.4f);
        Assert.Equal(2, emotes.incomingEmotes.Count);
        // The two updates add up to 1.51 s, which is past an emote's life; 1.4 s was not.
        emotes.update(0.11f);
        Assert.Empty(emotes.incomingEmotes);
    }

    [Fact]
    public void AMutedPlayerNeitherSeesNorSendsEmotes()
    {
        emotes.muteIncomingEmotes = true;
        int before = pendingMessages;
        broadcast("b1");
        emotes.sendUseEmoteMessage(0, config("emote-thanks"));
        Assert.Empty(emotes.incomingEmotes);
        Assert.Equal(before, pendingMessages);
        // The value −100 is the time held before any emote is sent, so a muted attempt leaves no
        // trace in the cooldown either.
        Assert.Equal(-100f, emotes.lastEmoteTime);
    }

    [Fact]
    public void AnUnknownEmoteOfABroadcastIsLoggedOnceAndShowsNothing()
    {
        logs.Clear();
        broadcast("b1", "emote-nobody-has");
        broadcast("b1", "emote-nobody-has");
        Assert.Empty(emotes.incomingEmotes);
        Assert.Equal(["Unknown emote config in a broadcast: emote-nobody-has"], messages(LogType.Error));
        // A target vehicle the client does not have costs only the target: the emote is still
        // kept, with a null state.
        broadcast("b1", "emote-thanks", targetVehicleId: 99);
        Assert.Null(emotes.incomingEmotes.Single().targetCombinedVehicleState);
    }

    [Fact]
    public void TheEquippedEmotesAreTheSnapshotsAndAnIndexOutsideThemFails()
    {
        // No emotes are equipped here, so even index 0 is out of bounds and throws instead of
        // returning null.
        Assert.Empty(emotes.getAllEmoteConfigsForLocalPlayer());
        var error = Assert.Throws<InvalidOperationException>(() => emotes.getEmoteConfigAtIndexForLocalPlayer(0));
        Assert.Equal("Emote Index out of bounds: 0", error.Message);
    }
}
