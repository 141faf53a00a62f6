using Engine;
using Skyrend;

namespace App;

// "emotes": the player, with five emotes equipped, opens the emote menu while the pilot of the falcon ahead sends one
// with an icon (a bubble over its aircraft and a row of the feed) and a team-mate one without (a text row).
public static partial class HudFixtureScenes
{
    public const string iconEmoteConfigId = "emote-thanks";
    public const string textEmoteConfigId = "emote-on-my-way";

    const string emoteMembersLua = $$"""
        members[1].userSnapshot.equippedEmotes = {
          context:getConfigOrNullUntyped("emote-good-game"), context:getConfigOrNullUntyped("emote-thanks"),
          context:getConfigOrNullUntyped("emote-attack"), context:getConfigOrNullUntyped("emote-nice-shot"),
          context:getConfigOrNullUntyped("emote-on-my-way"),
        }
        members[2].userSnapshot.pilotName = "{{killerPilotName}}"
        members[3] = SkyrendLocalMatch.member(context, "{{teamMateAccountId}}", 1)
        members[3].userSnapshot.pilotName = "{{teamMatePilotName}}"
        """;

    public static void buildEmotes(Scene scene)
    {
        var client = startScripted("emotes", (client, frame) =>
        {
            if (frame != 1 || client.hudElement is not { } hud) return;
            hud.sendEmotePopupElement.open(null);
            client.emoteSystem.addIncomingEmote(new BroadcastEmoteUdpMessage { speakerAccountId = CameraFixtureScenes.wingmanAccountId, emoteConfigId = iconEmoteConfigId });
            client.emoteSystem.addIncomingEmote(new BroadcastEmoteUdpMessage { speakerAccountId = teamMateAccountId, emoteConfigId = textEmoteConfigId });
        }, emoteMembersLua);
        // The player knows where the falcon ahead is, so its beacon shows, and with it the bubble of its pilot's emote.
        client.vehicleControllerElementsById[CameraFixtureScenes.playerVehicleId].combinedVehicleState!.modifyAwarenessState(state =>
            state.awarenessByTargetVehicleId = new Dictionary<int, VehicleAwareness> { [CameraFixtureScenes.wingmanVehicleId] = new() { hasAwareness = true } });
    }
}
