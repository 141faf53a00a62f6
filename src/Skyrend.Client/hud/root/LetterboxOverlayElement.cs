/*
 * Fades the cinematic bars in and out with the mission state and lets the player skip when the
 * mission offers a skip id. The owner calls update with the raw delta time; it moves the fades,
 * runs revealSkipButtonCounter down and switches the overlay on or off. Taps on the overlay and
 * presses found in update both go through handleRevealSkipButtonClick, which raises the counter
 * and reveals the button. Clicking the button hides it and sends the skip message.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The cinematic letterbox: two black bars and a skip button that a tap pair, a key press or a request reveals.</summary>
public class LetterboxOverlayElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    readonly ImageElement overlay;
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement topBar;
    public readonly ImageElement bottomBar;
    public readonly CanvasGroup skipButtonCanvasGroup;
    public float animatedPercent;
    public bool skipButtonIsRevealed;
    public float revealSkipButtonCounter;

    public LetterboxOverlayElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "element")
    {
        this.clientSimulation = clientSimulation;
        overlay = new ImageElement("CinematicOverlayElement", this, new ImageProperties { color = new Color(0f, 0f, 0f, 0f) });
        canvasGroup = overlay.apply(new CanvasGroupProperties());
        canvasGroup.alpha = 0f;
        overlay.getOrAddComponent<Button>().onClick.AddListener(() => handleRevealSkipButtonClick(false));
        // The bars are created before the skip button, so the button is drawn over the bottom bar,
        // which it overlaps.
        bottomBar = new ImageElement("bottomBar", overlay, new ImageProperties { color = Color.black });
        topBar = new ImageElement("topBar", overlay, new ImageProperties { color = Color.black });

        float rightInset = UnityIntegration.getSafeArea(1f).right;
        var skipButton = new ImageElement("skipButton", overlay, new ImageProperties { color = new Color(1f, 1f, 1f, 0.15f) },
            new RectProperties
            {
                anchorMinX = 1, anchorMinY = 0, anchorMaxX = 1, anchorMaxY = 0, pivotX = 1, pivotY = 0,
                positionX = -30f - rightInset, positionY = 20f, sizeDeltaX = 190f, sizeDeltaY = 80f,
            },
            layoutGroup: new LayoutGroupProperties { padding = new RectOffset(4, 4, 4, 4) });
        skipButtonCanvasGroup = skipButton.apply(new CanvasGroupProperties());
        skipButtonCanvasGroup.alpha = 0f;
        skipButton.getOrAddComponent<Button>().onClick.AddListener(() =>
        {
            Debug.Log("SKIP!");
            skipButtonIsRevealed = false;
            clientSimulation.sendSkipForAllowSkippingIdMessage();
        });
        _ = new LabelElement(skipButton, "skipButtonTitle",
            new TextProperties
            {
                text = KotlinLuaRuntimeDriver.runtime.localizeKey("skip_cutscene", null) + " ►",
                color = Color.white, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter, fontSize = 30,
            },
            layoutElement: new LayoutElementProperties());
    }

    /// <summary>Two taps within half a second reveal the skip button (so a stray tap does not), and each further tap keeps it up.</summary>
    public void handleRevealSkipButtonClick(bool instant)
    {
        // The counter falls by 1 per second in update. A first tap makes it 1; a second after 0.3
        // seconds makes it 1.7, which passes 1.5 and reveals the button, while one after 0.6
        // seconds reaches just 1.4. Once revealed it is set to 2.5, so the button stays up for
        // about 2.5 seconds after the last tap.
        revealSkipButtonCounter += 1f;
        Debug.Log("revealSkipButtonCounter clicked: " + revealSkipButtonCounter.ToString(CultureInfo.InvariantCulture));
        if (instant || revealSkipButtonCounter > 1.5f || skipButtonIsRevealed)
        {
            skipButtonIsRevealed = true;
            revealSkipButtonCounter = 2.5f;
        }
    }

    public void update(float rawDeltaTimeSeconds)
    {
        MissionState missionState = clientSimulation.missionSimulation?.getMissionState() ?? MissionState.defaultState;
        animatedPercent = animatedPercent.moveTowards(missionState.showLetterbox ? 1f : 0f, 1.5f * rawDeltaTimeSeconds);
        // Without a skip id the state is cleared on every update, so taps made before skipping is
        // allowed do not count towards a reveal.
        if (missionState.allowSkippingId == null)
        {
            skipButtonIsRevealed = false;
            revealSkipButtonCounter = 0f;
        }
        else if (!UnityIntegration.isMobilePlatform && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            // Off mobile a single press reveals the button at once; on mobile the tap pair on the
            // overlay is needed.
            handleRevealSkipButtonClick(true);
        }

        // A full fade takes a third of a second here, against two thirds for the letterbox above.
        skipButtonCanvasGroup.alpha = skipButtonCanvasGroup.alpha.moveTowards(skipButtonIsRevealed ? 1f : 0f, 3f * rawDeltaTimeSeconds);
        revealSkipButtonCounter = MathF.Max(revealSkipButtonCounter - rawDeltaTimeSeconds, 0f);
        if (revealSkipButtonCounter <= 0.001f) skipButtonIsRevealed = false;

        canvasGroup.alpha = animatedPercent;
        bool shown = animatedPercent > 0.01f;
        if (shown)
        {
            // Fully shown, each bar covers a tenth of the height: the top one starts at 0.9 and
            // the bottom one ends at 0.1. At half way these are 0.95 and 0.05.
            float b = 0.1f * animatedPercent;
            topBar.rect.anchorMin = new System.Numerics.Vector2(0f, 1f - b);
            bottomBar.rect.anchorMax = new System.Numerics.Vector2(1f, b);
        }

        // This switches off the overlay and not this element, whose update must go on running to
        // bring the overlay back.
        overlay.gameObject!.SetActive(shown);
    }
}
