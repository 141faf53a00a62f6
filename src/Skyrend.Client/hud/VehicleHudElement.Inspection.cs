/*
 * Creates the inspection overlay on the first frame the panel is switched on, updates it each
 * frame after that, and destroys it once the panel is off. The HUD's update calls this last.
 */
namespace Skyrend.HUD;

// The developer overlay of this HUD's aircraft, there only while the inspection panel is on.
public partial class VehicleHudElement
{
    public VehicleInspectionOverlayElement? vehicleInspectionOverlayElement;

    public void updateVehicleInspectionOverlay(float deltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        if (!clientSimulation.userInputGenerator.shouldShowVehicleInspectionPanel)
        {
            vehicleInspectionOverlayElement?.destroy();
            // Without this reset, switching the panel on again would update a destroyed overlay.
            vehicleInspectionOverlayElement = null;
            return;
        }

        vehicleInspectionOverlayElement ??= new VehicleInspectionOverlayElement(this, clientSimulation, perspectiveVehicleData);
        vehicleInspectionOverlayElement.update(deltaTimeSeconds, perspectiveVehicleFrameData);
    }
}
