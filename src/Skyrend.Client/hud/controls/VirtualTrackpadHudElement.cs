/*
 * The constructor builds a hidden panel with zero alpha, and isShown switches its visibility. From
 * then on update does the rest: while hidden it holds the animation at zero, and while shown it
 * places the panel for the chosen side, advances the animation and derives scale and alpha from
 * it. The panel takes no touches itself; it reads the input generator and the ghost thumb to see
 * whether steering is active.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The translucent panel marking where cursor steering takes touches. The mission shows it; each time it shows it
/// scales in, and it brightens while cursor input arrives or the ghost thumb follows the cursor.
/// </summary>
public class VirtualTrackpadHudElement : Element
{
    public readonly GameObjectElement container;
    public readonly Image image;
    public readonly RectTransform rectTransform;
    public readonly UserInputGenerator userInputGenerator;
    public readonly TutorialGhostElement ghostThumb;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    /// <summary>
    /// Progress of the appearance from 0 to 1, shared by scale and alpha.
    /// </summary>
    public float animationPercent;

    public VirtualTrackpadHudElement(HudElement hudElement, Element? parent, Element? mountParent, UserInputGenerator userInputGenerator,
        TutorialGhostElement ghostElement, string imageAssetPath)
        : base(parent, mountParent, "virtual-trackpad")
    {
        clientSimulation = hudElement.clientSimulation;
        this.userInputGenerator = userInputGenerator;
        ghostThumb = ghostElement;
        container = new GameObjectElement(this, useRectTransform: true, name: "virtual-trackpad-container");
        image = container.apply(new ImageProperties
        {
            path = imageAssetPath, color = new Color(1f, 1f, 1f, 0f), imageType = Image.Type.Sliced,
            spriteProperties = new SpriteProperties { pixelsPerUnit = 120f, border = new Vector4(40f, 40f, 40f, 40f) },
        });
        container.apply(CanvasGroupProperties.nonInteractable);
        rectTransform = container.apply(placement(false));
        hide();
    }

    /// <summary>Whether the trackpad shows; the mission decides.</summary>
    public bool isShown
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>
    /// The two sides mirror each other about the screen's middle: anchor 0.75 with +55, or 0.25
    /// with -55. The constructor uses this, and update repeats the same numbers, so both need
    /// changing together.
    /// </summary>
    static RectProperties placement(bool flip) => new()
    {
        anchorMinX = flip ? 0.25f : 0.75f, anchorMaxX = flip ? 0.25f : 0.75f, anchorMinY = 0f, anchorMaxY = 0f, pivotX = 0.5f, pivotY = 0.5f,
        positionX = flip ? -55f : 55f, positionY = 308f, sizeDeltaX = 528f, sizeDeltaY = 456f,
    };

    public void update(float unscaledDeltaTimeSeconds)
    {
        if (hidden)
        {
            // The animation restarts only if an update runs while the panel is hidden; hiding and
            // showing between two updates does not replay it.
            animationPercent = 0f;
            return;
        }

        bool flip = SkyrendClientSettings.current.flipHudControls;
        rectTransform.anchorMin = new Vector2(flip ? 0.25f : 0.75f, 0f);
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.anchoredPosition = new Vector2(flip ? -55f : 55f, 308f);
        rectTransform.sizeDelta = new Vector2(528f, 456f);
        rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // At 1.5 per second the appearance takes two thirds of a second.
        animationPercent = animationPercent.moveTowards(1f, 1.5f * unscaledDeltaTimeSeconds);
        // Shrinks from 1.3 to the final size of 1; halfway through, the eased value is 0.5 and the
        // scale 1.15.
        float scale = 1.3f - 0.3f * MathExtensions.quadraticEaseInOut(animationPercent);
        rectTransform.localScale = new Vector3(scale, scale, scale);
        // Input from this frame or the one before counts. The ghost thumb brightens the panel even
        // when cursor movement is hidden.
        bool active = (userInputGenerator.framesSinceLastCursorInput <= 1 && !clientSimulation.isUiElementHidden(UiElementId.CursorMovement))
                      || ghostThumb.isFollowingCursor;
        image.color = new Color(1f, 1f, 1f, animationPercent * (active ? 0.5f : 0.2f));
    }
}
