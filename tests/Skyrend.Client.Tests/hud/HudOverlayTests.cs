/*
 * Steps the fade overlay and the letterbox of a started client by hand. Each test puts a
 * MissionState into the mission simulation's cache, calls the overlay's update with a chosen
 * number of seconds and reads the result, so no real time passes. The state has to be replaced
 * before the update that should see it. xUnit builds a new instance per test, so each one gets its
 * own client from the constructor.
 */
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The fade to black and the letterbox with its skip button.</summary>
public sealed class HudOverlayTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    HudElement hud => built.hudElement!;

    public HudOverlayTests()
    {
        built = client();
        built.onStart();
    }

    void mission(MissionState state) => built.missionSimulation!.cachedMissionState.state = state;

    [Fact]
    public void ASnapIsBlackAtOnceAndFallsBackAtOnePerSecondWhileAnIntroductionFollowsItsOwnFade()
    {
        var fade = hud.fadeToBlackOverlayElement;
        mission(new MissionState { snapToBlack = true });
        fade.update(0.01f);
        Assert.Equal((1f, 1f), (fade.animatedPercent, fade.canvasGroup.alpha));

        // With both flags off the percent falls by one per second: 1 - 0.25 = 0.75.
        mission(new MissionState());
        fade.update(0.25f);
        Assert.Equal(0.75f, fade.animatedPercent, 5);
        mission(new MissionState { fadeToBlack = true });
        fade.update(0.5f);
        Assert.Equal(1f, fade.animatedPercent, 5);

        // The mission still asks for fadeToBlack here, so an alpha of 0.3 shows that the
        // introduction's percent wins over it.
        built.teamIntroductionState = new TeamIntroductionState(built, 0f) { currentResult = new TeamIntroductionResult { fadeToBlackPercent = 0.3f } };
        fade.update(0.5f);
        Assert.Equal(0.3f, fade.canvasGroup.alpha, 5);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void TwoTapsWithinHalfASecondRevealTheSkipButton(float between, bool revealed)
    {
        var letterbox = hud.letterboxOverlayElement;
        mission(new MissionState { showLetterbox = true, allowSkippingId = "intro" });

        letterbox.handleRevealSkipButtonClick(false);
        // One tap only opens the window; 0.4 s and 0.6 s lie on either side of its half second.
        Assert.False(letterbox.skipButtonIsRevealed);
        letterbox.update(between);
        letterbox.handleRevealSkipButtonClick(false);

        Assert.Equal(revealed, letterbox.skipButtonIsRevealed);
        Assert.Equal(revealed, hud.isLetterboxSkipButtonRevealed);
    }

    [Fact]
    public void TheSkipButtonHidesAfterTheLastTapAndWhenSkippingEnds()
    {
        var letterbox = hud.letterboxOverlayElement;
        mission(new MissionState { showLetterbox = true, allowSkippingId = "intro" });
        letterbox.handleRevealSkipButtonClick(true);

        letterbox.update(2.4f);
        Assert.True(letterbox.skipButtonIsRevealed);
        // 2.4 + 0.1 makes 2.5 s since the tap, the moment at which the button hides.
        letterbox.update(0.1f);
        Assert.False(letterbox.skipButtonIsRevealed);

        letterbox.handleRevealSkipButtonClick(true);
        // Leaves out allowSkippingId, so the button must go after 0.01 s instead of 2.5 s, and its
        // counter with it.
        mission(new MissionState { showLetterbox = true });
        letterbox.update(0.01f);
        Assert.Equal((false, 0f), (letterbox.skipButtonIsRevealed, letterbox.revealSkipButtonCounter));
    }

    [Fact]
    public void TheBarsGrowToATenthOfTheScreenAndTheOverlayGoesBelowOnePercent()
    {
        var letterbox = hud.letterboxOverlayElement;
        mission(new MissionState { showLetterbox = true });
        letterbox.update(1f);
        Assert.Equal(0f, letterbox.canvasGroup.alpha - 1f, 5);
        Assert.Equal((0.9f, 0.1f), (letterbox.topBar.rect.anchorMin.Y, letterbox.bottomBar.rect.anchorMax.Y));
        Assert.True(letterbox.topBar.gameObject!.activeInHierarchy);

        mission(new MissionState());
        // The expected value fits a fall of 1.5 per second: 1 - 0.66 x 1.5 = 0.01. The bars are
        // already inactive there, before the percent reaches zero.
        letterbox.update(0.66f);
        Assert.Equal(0.01f, letterbox.animatedPercent, 4);
        Assert.False(letterbox.topBar.gameObject!.activeInHierarchy);
    }
}
