/*
 * Feeds hand-made progress records and fixed time steps to the contract pop-up of a started client
 * and reads back its entries, labels and rings. A record either becomes an entry in
 * contractProgressList or merges into one, and each update then moves fade, time shown and sweep
 * forward, so results depend on the sum and order of the steps. The ring arithmetic is checked
 * apart from that as a static function, and the last test checks the records the Lua contract
 * produces.
 */
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The contract pop-up: the ring and its added arc, merging and queueing, the pill's timing and the Lua app's records.</summary>
public sealed class ContractProgressHudElementTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    ContractProgressHudElement popup => built.hudElement!.contractProgressHudElement;

    public ContractProgressHudElementTests()
    {
        built = client();
        built.onStart();
    }

    static NativeContractProgress progress(int contract, int previous, int next, int required) => new()
    {
        contractIndex = contract, previousProgress = previous, newProgress = next, requiredProgress = required, requirementDisplayName = "Missile kills",
    };

    /// <summary>
    /// First row: 3 of 10 shown gives 0.3, the 2 still missing to 5 add 0.2, and the added arc is
    /// turned by -360 × 0.3 = -108 degrees. 12 of 10 is capped at a full ring.
    /// </summary>
    [Theory]
    [InlineData(3f, 5, 10, 0.3f, 0.2f, -108f)]
    [InlineData(5f, 5, 10, 0.5f, 0f, -180f)]
    [InlineData(10f, 10, 10, 1f, 0f, -360f)]
    [InlineData(12f, 12, 10, 1f, 0f, -360f)]
    [InlineData(0f, 1, 0, 1f, 0f, -360f)]
    [InlineData(0f, 0, -2, 1f, 0f, -360f)]
    public void TheAddedArcStartsWhereTheProgressEndsAndANonPositiveRequirementIsMet(float shownProgress, int next, int required, float shown, float added,
        float rotation)
    {
        var fill = ContractProgressHudElement.getRingFill(shownProgress, next, required);
        Assert.Equal(shown, fill.shown, 4);
        Assert.Equal(added, fill.added, 4);
        Assert.Equal(rotation, fill.rotationDegrees, 3);
    }

    [Fact]
    public void APillFadesInSweepsAfterStandingStillAndLeavesAfterThreeSeconds()
    {
        popup.notifyContractProgress(progress(1, 3, 5, 10));
        popup.update(0.125f);
        var entry = popup.contractProgressList[0];
        Assert.Equal(0.5f, popup.containerCanvasGroup.alpha, 4);
        // The texts show the new count at once, 5 of 10, while the ring still stands at the old 3
        // of 10 with the gained 2 as the added arc.
        Assert.Equal(("Missile kills", "5/10", "50%"), (popup.contractTitleLabelElement.text.text, popup.progressLabelElement.text.text, popup.ringCenterLabelElement.text.text));
        Assert.Equal(0.3f, popup.progressRingElement.image.fillAmount, 4);
        Assert.Equal(0.2f, popup.addedProgressRingElement.image.fillAmount, 4);

        // Fully in on this frame: from here the pill counts its time shown, and sweeps once it has stood 0.3 s.
        popup.update(0.125f);
        popup.update(0.15f);
        Assert.Equal(3f, entry.animatedPreviousProgress);
        // The frame that completed the fade counts in full, so the time shown was 0.125 + 0.15 =
        // 0.275 s, short of 0.3. This step makes it 0.375, and the sweep moves by 1.5 times the
        // gap of 2 per second, to 3.3.
        popup.update(0.1f);
        Assert.Equal(3f + 2f * 0.1f * 1.5f, entry.animatedPreviousProgress, 4);
        // These 26 steps bring the time shown to 0.375 + 2.6 = 2.975 s, just under the limit; the
        // next one makes 3.075 and starts the fade-out.
        for (int i = 0; i < 26; i++) popup.update(0.1f);
        Assert.False(entry.isFadingOut);
        popup.update(0.1f);
        // Steps of 0.3 would go from 4.8 to 5.1, so an exact 5 means the sweep stops at its
        // target.
        Assert.Equal(5f, entry.animatedPreviousProgress);
        Assert.True(entry.isFadingOut);
        popup.update(0.25f);
        Assert.Empty(popup.contractProgressList);
        popup.update(0.1f);
        Assert.True(popup.hidden);
    }

    [Fact]
    public void ARecordForAShownContractMergesAndOneForAnotherWaitsItsTurn()
    {
        popup.notifyContractProgress(progress(1, 3, 5, 10));
        // That is 2.5 s in all, less than the 3 s a pill stays, so the first is still shown and
        // can take a merge.
        for (int i = 0; i < 10; i++) popup.update(0.25f);
        var first = popup.contractProgressList[0];
        popup.notifyContractProgress(progress(1, 5, 6, 10));
        popup.notifyContractProgress(progress(2, 0, 1, 4));
        Assert.Equal(2, popup.contractProgressList.Count);
        // The merge keeps the old start of 3, takes the new end of 6 and restarts the time shown.
        Assert.Equal((0f, 3, 6), (first.showDurationBuildUp, first.nativeContractProgress.previousProgress, first.nativeContractProgress.newProgress));

        // One fading out takes no merge: the next record of that contract queues behind it.
        first.isFadingOut = true;
        popup.notifyContractProgress(progress(1, 6, 7, 10));
        Assert.Equal(3, popup.contractProgressList.Count);
    }

    [Fact]
    public void CountsAreGroupedAndACompletedRingTurnsToTheSuccessColour()
    {
        popup.notifyContractProgress(progress(1, 1234, 2000, 2000));
        popup.update(0.25f);
        Assert.Equal("2,000/2,000", popup.progressLabelElement.text.text);
        popup.contractProgressList[0].animatedPreviousProgress = 2000f;
        popup.update(0.01f);
        Assert.Equal(SkyrendClientGlobals.current.uiSuccessBadgeColor, popup.progressRingElement.color);
        Assert.True(popup.addedProgressRingElement.hidden);
    }

    [Fact]
    public void TheLuaContractHandsOneRecordPerCountedKillUpToItsRequirement()
    {
        lua("""
            CONTRACTS = require("apps.skyrend.client.SkyrendContracts")
            CONTRACT = CONTRACTS.newKillContract()
            FIRST = CONTRACTS.advance(CONTRACT, 2)
            SECOND = CONTRACTS.advance(CONTRACT, 5)
            NATIVE = CONTRACTS.toNative(CONTRACT, SECOND[1])
            """);
        Assert.Equal(2L, luaValue("#FIRST"));
        // The contract needs 3, so after the first two records only the step from 2 to 3 is left,
        // and passing 5 yields just that one.
        Assert.Equal(1L, luaValue("#SECOND"));
        Assert.Equal((2L, 3L), ((long)luaValue("SECOND[1].previousProgress")!, (long)luaValue("SECOND[1].newProgress")!));
        var native = (NativeContractProgress)luaValue("NATIVE")!;
        Assert.Equal((1, 2, 3, 3), (native.contractIndex, native.previousProgress, native.newProgress, native.requiredProgress));
    }
}
