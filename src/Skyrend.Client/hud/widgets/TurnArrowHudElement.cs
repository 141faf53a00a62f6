/*
 * Eases an on-screen arrow in while the mission state asks for a turn and the game mode uses the
 * legacy arrow, and eases it out when the request ends. The caller runs update once per frame; it
 * moves introAnimationTime towards 0 or 1, and that one value drives visibility, scale and
 * opacity. The images are built on the first visible frame and then only moved and recoloured. The
 * camera's roll is added to the asked angle, so the direction holds against a level view.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A mission's aid to turn: a large arrow around the screen centre pointing the asked way, against the camera's roll,
/// with a trail of fading chevrons streaming from its tip.
/// </summary>
public class TurnArrowHudElement : Element
{
    const int chevronCount = 5;
    static readonly Color arrowYellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public readonly VehicleHudElement vehicleHudElement;
    public readonly HudElement hudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData? perspectiveVehicleData;
    public readonly RectElement container;
    public ImageElement? arrowImage;
    public ImageElement? arrowOutlineImage;
    public readonly List<ImageElement> animatingArrowImages = new(chevronCount);
    /// <summary>
    /// Grows only on visible frames, so the chevrons resume where they stopped after a hidden
    /// spell.
    /// </summary>
    public float animationTime;
    public float introAnimationTime;
    /// <summary>
    /// Keeps the last asked angle, so the arrow still points the same way while it fades out after
    /// the request has gone.
    /// </summary>
    public float currentTurnDirectionArrowDegrees;

    public TurnArrowHudElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData? perspectiveVehicleData)
        : base(vehicleHudElement, null, "TurnArrowHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        hudElement = vehicleHudElement.hudElement;
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        container = new RectElement("TurnArrowHudElement.arrowImage", this, RectProperties.centered(width: 250f, height: 250f), hudElement.normalCanvasElement);
        container.apply(CanvasGroupProperties.nonInteractable);
    }

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds)
    {
        float target = 0f;
        if (clientSimulation.getMissionState().turnDirectionArrowDegrees is float degrees && clientSimulation.gameModeConfig.useLegacyTurnArrow)
        {
            currentTurnDirectionArrowDegrees = degrees;
            target = 1f;
        }

        // Two units a second makes a full fade last half a second, on unscaled time.
        introAnimationTime = introAnimationTime.moveTowards(target, 2f * unscaledDeltaTimeSeconds);
        float roll = cameraRollDegrees(frameData.cameraRotation);

        if (introAnimationTime <= 0.01f)
        {
            hide();
            return;
        }

        unhide();
        // A null arrowImage means the images are not built yet; the non-null assertions below
        // depend on this call.
        if (arrowImage == null) createImages();
        animationTime += unscaledDeltaTimeSeconds;

        var rotation = Rotations.AngleAxis(currentTurnDirectionArrowDegrees + roll, Vector3.UnitZ);
        Vector3 onCircle = Rotations.Rotate(rotation, new Vector3(0f, 240f, 0f));
        var rect = container.rect;
        rect.localRotation = rotation;
        // The horizontal stretch turns the circle into an ellipse: 240 units from the centre
        // straight up, 360 straight to the side.
        rect.anchoredPosition = new Vector2(onCircle.X * 1.5f, onCircle.Y);
        float scale = 1.35f - 0.35f * Math.Clamp(MathExtensions.quadraticEaseInOut(introAnimationTime), 0f, 1f);
        rect.localScale = new Vector3(scale, scale, 1f);

        arrowImage!.image.color = arrowYellow.withAlpha(0.4f * introAnimationTime);
        arrowOutlineImage!.image.color = arrowYellow.withAlpha(0.82f * introAnimationTime);
        for (int k = 0; k < animatingArrowImages.Count; k++)
        {
            // Offsets of 0.2 spread five chevrons evenly over a one-second cycle. For k = 2 at 0.7
            // s the sum 1.1 wraps to 0.1, giving y = -20 and opacity 0.18 at full intro.
            float phase = 0.2f * k + animationTime;
            phase -= MathF.Floor(phase);
            var chevron = animatingArrowImages[k];
            chevron.image.color = arrowYellow.withAlpha((1f - phase) * 0.2f * introAnimationTime);
            chevron.rect.anchoredPosition = new Vector2(0f, -200f * phase);
        }
    }

    /// <summary>The camera's roll against a level view along its forward direction, signed by which way it leans.</summary>
    public static float cameraRollDegrees(Quaternion cameraRotation)
    {
        Vector3 forward = Rotations.Rotate(cameraRotation, Vectors.forward);
        Vector3 up = Rotations.Rotate(cameraRotation, Vectors.up);
        Vector3 levelUp = Rotations.Rotate(Rotations.LookRotation(forward), Vectors.up);
        // Zero-length vectors have no angle between them, so a degenerate rotation counts as no
        // roll.
        float roll = up.LengthSquared() * levelUp.LengthSquared() < 1e-15f ? 0f : up.angleDegreesBetweenDirections(levelUp);
        // The angle alone is unsigned; the cross product's side relative to forward supplies the
        // sign.
        return Vector3.Dot(forward, Vector3.Cross(up, levelUp)) >= 0f ? roll : -roll;
    }

    /// <summary>
    /// Must run only once, since a second call would add five more chevrons to the list.
    /// </summary>
    void createImages()
    {
        for (int i = 0; i < chevronCount; i++)
        {
            animatingArrowImages.Add(new ImageElement("TurnArrowHudElement.animatingArrowImages", container, new ImageProperties { path = HudAssetPaths.current.turnArrow }));
        }

        arrowImage = new ImageElement("TurnArrowHudElement.arrowImage", container, new ImageProperties { path = HudAssetPaths.current.turnArrow });
        arrowOutlineImage = new ImageElement("TurnArrowHudElement.arrowOutlineImage", container, new ImageProperties { path = HudAssetPaths.current.turnArrowOutline },
            new RectProperties { pivotX = 0.5f, pivotY = 1f });
    }
}
