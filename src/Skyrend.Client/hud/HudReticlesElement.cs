using System.Numerics;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The reticles of the vehicle HUD. For now it holds the scene points of the cursor and cannon reticles as the
/// reticles' layout sets them, and the last ghost direction arrow it was asked to show.
/// </summary>
public class HudReticlesElement : Element
{
    public ReticleHitMarkerElement? hitMarkerElement = new();
    public readonly RectElement cursorReticle;
    public readonly RectElement velocityReticle;
    public readonly RectElement cannonReticle;

    public HudReticlesElement(Element parent, Element glowContainer, CanvasElement worldSpaceCanvas, CanvasElement worldSpaceCanvasAbove,
        SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData perspectiveVehicleData)
        : base(parent, worldSpaceCanvas, "HudReticlesElement")
    {
        cursorReticle = new RectElement("cursorReticle", this, RectProperties.centerPivot);
        velocityReticle = new RectElement("velocityReticle", this, RectProperties.centerPivot);
        cannonReticle = new RectElement("cannonReticle", this, RectProperties.centerPivot);
    }

    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
    }

    public void applySettings()
    {
    }

    public Vector3 cursorReticleWorldPosition;
    public Vector3 cannonReticleSceneLocation;

    /// <summary>The directions of the shown ghost arrow; none while it is hidden.</summary>
    public (Vector3 fromDirection, Vector3 toDirection)? ghostDirectionArrow;

    public Vector3 getCursorReticleWorldPosition() => cursorReticleWorldPosition;

    public Vector3 getCannonReticleSceneLocation() => cannonReticleSceneLocation;

    public virtual void updateGhostDirectionArrow(Vector3 fromDirection, Vector3 toDirection, float unscaledDeltaTimeSeconds) =>
        ghostDirectionArrow = (fromDirection, toDirection);

    public virtual void hideGhostDirectionArrows() => ghostDirectionArrow = null;
}
