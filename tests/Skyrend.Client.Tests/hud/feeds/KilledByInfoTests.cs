using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The killed-by banner: its rules for slots, health colours and the best assist, and a death of a1 shot down by b1.</summary>
public sealed class KilledByInfoTests : ClientFrameTestBase
{
    [Theory]
    [InlineData(71, 100, "white")]
    [InlineData(70, 100, "caution")]
    [InlineData(50, 100, "caution")]
    [InlineData(36, 100, "caution")]
    [InlineData(35, 100, "danger")]
    [InlineData(0, 100, "danger")]
    public void HealthNumbersTakeTheirColourFromTheShareLeft(int hp, int max, string colour)
    {
        Color expected = colour switch { "white" => Color.white, "caution" => HudGlobals.cautionColor, _ => HudGlobals.dangerColor };
        Assert.Equal(expected, KilledByInfoHudElement.healthColor(hp, max));
    }

    static KillInfo kill(params (string account, float share)[] assists) => new()
    {
        attackerInfo = new AttackerInfo { accountId = "b1", vehicleId = 7 },
        assistingDamageInfoByAccountId = assists.ToDictionary(a => a.account, a => new AssistingDamageInfo { damageImportance = a.share }),
    };

    public static TheoryData<(string, float)[], string?> assists => new()
    {
        { [("a2", 0.25f), ("x", 0.5f)], "x" },
        { [("a2", 0.25f), ("x", 0.25f)], "a2" },
        // Only the attacker's and the local player's entries: the first decides.
        { [("b1", 0.6f), ("a1", 0.3f)], null },
        { [("a1", 0.3f), ("b1", 0.6f)], "a1" },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(assists))]
    public void TheBestAssistIsTheLargestShareOfAnotherPlayer((string, float)[] entries, string? expected) =>
        Assert.Equal(expected, KilledByInfoHudElement.bestAssist(kill(entries), "b1", "a1")?.accountId);

    [Fact]
    public void TheBannerShowsWhileTheKillViewIsUpWithTheAttackersPilotAndTheBestAssist()
    {
        var client = running();
        arrive(client, 5, "a1", dead: true);
        arrive(client, 7, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 500f));
        frame(client);
        var banner = client.hudElement!.killedByInfoElement;
        Assert.True(banner.hidden);
        Assert.Equal("KILLED BY", banner.killedByLabel.text.text);

        var mode = client.vehicleCameraMode!;
        mode.activeDeadSnapshot = new VehicleCameraMode.DeadSnapshot(Vector3.Zero, Quaternion.Identity, kill(("a2", 0.25f)));
        mode.killedByTransitionPercent = 0.5f;
        banner.update(client.frameData, 0.02f);
        Assert.False(banner.hidden);
        Assert.Equal("Pilot b1", banner.attackerNameLabel.text.text);
        Assert.Equal(("Pilot a2", "25%"), (banner.assistName.text.text, banner.assistPercent.text.text));
        Assert.False(banner.attackerIcon.hidden);
        Assert.Equal(Color.white, banner.attackerIcon.color);
        // Later frames of the same kill load no picture again: the banner fills itself every frame while it shows.
        var pilotIcon = banner.attackerIcon.image.sprite;
        var aircraftIcon = banner.attackerAircraftIcon.image.sprite;
        Assert.NotNull(pilotIcon);
        banner.update(client.frameData, 0.02f);
        Assert.Same(pilotIcon, banner.attackerIcon.image.sprite);
        Assert.Same(aircraftIcon, banner.attackerAircraftIcon.image.sprite);
        int max = client.combinedVehicleStatesByAccountId["b1"].getMaxHp();
        Assert.Equal("/ " + max, banner.attackerMaxHpLabel.text.text);

        // Killed by an aircraft without an account: no pilot icon, no slots unlocked at level 0 beyond what the family gives.
        mode.activeDeadSnapshot = new VehicleCameraMode.DeadSnapshot(Vector3.Zero, Quaternion.Identity,
            new KillInfo { attackerInfo = new AttackerInfo { vehicleConfigId = "aircraft-falcon" }, assistingDamageInfoByAccountId = new() });
        banner.update(client.frameData, 0.02f);
        Assert.True(banner.attackerIcon.hidden);
        Assert.True(banner.assistName.hidden);
        int slots = KilledByInfoHudElement.unlockedModSlots(client.configContext.getConfig<VehicleConfig>("aircraft-falcon"), 0);
        Assert.Equal(slots < 1, banner.attackerModSlot1.hidden);

        // Two deaths in a row by different weapons and assists: the texts made once per kill follow each new one.
        foreach (var (module, share, percent) in new[] { ("missile-ir", 0.5f, "50%"), ("missile-radar", 0.2f, "20%") })
        {
            var killed = kill(("a2", share));
            killed.attackerInfo!.moduleConfigId = module;
            mode.activeDeadSnapshot = new VehicleCameraMode.DeadSnapshot(Vector3.Zero, Quaternion.Identity, killed);
            banner.update(client.frameData, 0.02f);
            banner.update(client.frameData, 0.02f);
            Assert.Equal(client.configContext.getConfig<ModuleConfig>(module).getNameForKilledByInfoScreen(), banner.attackerWeaponLabel.text.text);
            Assert.Equal(percent, banner.assistPercent.text.text);
        }

        mode.killedByTransitionPercent = 0.01f;
        banner.update(client.frameData, 0.02f);
        Assert.True(banner.hidden);
    }

    [Fact]
    public void AfterADeathTheBannerComesUpOnItsOwnAndStaysReadableBeforeATeamMateIsSpectated()
    {
        // a1 flies beside a team-mate, is shot down by b1, and the frames run on as in a match, with the shipped timings.
        var client = running();
        arrive(client, 5, "a1");
        arrive(client, 6, "a2", location: new Vector3(60f, 0f, 0f));
        arrive(client, 7, "b1", teamIndex: 2, location: new Vector3(0f, 0f, 800f));
        frame(client);
        client.vehicleControllerElementsById[5].combinedVehicleState!.modifyReliableState(state =>
        {
            state.explodedAtTime = client.simulationTime;
            state.killInfo = kill();
        });

        var banner = client.hudElement!.killedByInfoElement;
        float shownFrom = -1f, shownUntil = -1f, spectatedFrom = -1f;
        for (float t = 0f; t < 5f; t += 0.02f)
        {
            frame(client);
            if (!banner.hidden)
            {
                if (shownFrom < 0f) shownFrom = t;
                shownUntil = t;
            }

            if (spectatedFrom < 0f && client.spectateTarget != null) spectatedFrom = t;
        }

        Assert.True(shownFrom >= 0f, "the banner never came up");
        Assert.Equal("Pilot b1", banner.attackerNameLabel.text.text);
        // Up within one and a half seconds of the death and readable for most of two more, then the team-mate is watched.
        Assert.True(shownFrom < 1.5f && shownUntil - shownFrom >= 1.8f, shownFrom + " to " + shownUntil);
        Assert.True(spectatedFrom > shownUntil, "spectated from " + spectatedFrom);
    }
}
