using Skyrend;

namespace App;

// "killed-by": the falcon ahead shoots the player down with its heat seeker, a second pilot of its team having helped;
// the dead camera has turned to the killer and the killed-by banner names both.
public static partial class HudFixtureScenes
{
    public const string killerPilotName = "Vela Storm";
    public const string killerSquadronName = "Storm Crows";
    public const string assistAccountId = "p2";
    public const string assistPilotName = "Orin Hale";
    public const float assistShare = 0.25f;
    public const string killingModuleConfigId = "missile-ir";

    /// <summary>The other team's pilot with a banner, a squadron and a level that unlocks mod slots; a second pilot of that team.</summary>
    const string killerMembersLua = $$"""
        members[2].userSnapshot.pilotName = "{{killerPilotName}}"
        members[2].userSnapshot.pilotBannerConfig = context:getConfigOrNullUntyped("pilot-banner-default")
        members[2].userSnapshot.guildSummary = { displayName = "{{killerSquadronName}}" }
        members[2].userSnapshot.equippedVehicleLevelIndex = 2
        members[3] = SkyrendLocalMatch.member(context, "{{assistAccountId}}", 2)
        members[3].userSnapshot.pilotName = "{{assistPilotName}}"
        """;

    public static void buildKilledBy(Engine.Scene scene) => startScripted("killed-by", (client, frame) =>
    {
        if (frame == 1 && client.vehicleControllerElementsById.TryGetValue(CameraFixtureScenes.playerVehicleId, out var player))
        {
            var killer = new AttackerInfo
            {
                accountId = CameraFixtureScenes.wingmanAccountId, vehicleId = CameraFixtureScenes.wingmanVehicleId, vehicleConfigId = "aircraft-falcon",
                moduleConfigId = killingModuleConfigId, teamIndex = 2,
            };
            player.combinedVehicleState!.modifyReliableState(state =>
            {
                state.explodedAtTime = client.simulationTime;
                state.killInfo = new KillInfo
                {
                    attackerInfo = killer, simulationTime = client.simulationTime,
                    assistingDamageInfoByAccountId = new()
                    {
                        // The killer's own share comes later and does not count as an assist.
                        [assistAccountId] = new AssistingDamageInfo { damageImportance = assistShare },
                        [CameraFixtureScenes.wingmanAccountId] = new AssistingDamageInfo { damageImportance = 0.75f },
                    },
                };
            });
        }

        // The dead view at its end from the start: turned to the killer, the banner fully in.
        if (frame >= 2 && client.vehicleCameraMode is { isDead: true } mode)
        {
            mode.deadTransitionPercent = 1f;
            mode.killedByDelayBuildUp = SkyrendGlobals.current.killedByCameraDelay;
            mode.killedByTransitionPercent = 1f;
        }
    }, killerMembersLua);
}
