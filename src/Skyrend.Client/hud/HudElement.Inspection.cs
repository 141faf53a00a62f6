/*
 * Keeps at most one overlay, tied to one missile: each update picks the missile to inspect, drops
 * an overlay that no longer matches, then builds or advances the current one.
 */
namespace Skyrend.HUD;

// The developer overlay of the missile the spectate camera follows, there only while the inspection panel is on.
public partial class HudElement
{
    public MissileInspectionOverlayElement? missileInspectionOverlayElement;

    public void updateMissileInspectionOverlay(float deltaTimeSeconds)
    {
        // Null also when the missile is destroyed or has no combined state, which takes the
        // overlay down below.
        MissileControllerElement? followed = clientSimulation.userInputGenerator.shouldShowVehicleInspectionPanel
                                             && clientSimulation.appliedCameraMode?.cameraMode is SpectateVehicleCameraMode { missileElement: { isDestroyed: false } missile }
                                             && missile.combinedMissileState != null
            ? missile
            : null;
        // Overlays are replaced, not retargeted: going from missile A to B destroys A's here and
        // builds B's in the same call.
        if (missileInspectionOverlayElement is { } shown && (shown.missileElement != followed || shown.missileElement.isDestroyed))
        {
            shown.destroy();
            missileInspectionOverlayElement = null;
        }

        if (followed == null) return;
        missileInspectionOverlayElement ??= new MissileInspectionOverlayElement(this, this, clientSimulation, followed);
        missileInspectionOverlayElement.update(deltaTimeSeconds);
    }
}
