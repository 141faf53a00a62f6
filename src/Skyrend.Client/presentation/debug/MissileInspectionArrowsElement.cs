/*
 * Shows a missile's motion, flight-model accelerations and guidance directions as coloured arcs
 * that start at the missile. The constructor builds the arcs once, and update then reads the
 * current state and the optional inspection value and passes vectors to show, directly or through
 * showMagnitude. Show either poses, scales and colours an arc or hides it, so a missing or
 * near-zero vector leaves no stale arc behind. Velocity and gravity need only the missile state
 * and constants; the other vectors need inspection data. A client setting hides gravity and the
 * acceleration arcs but leaves velocity and guidance visible.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>
/// A flying missile's velocity, the forces of its flight model and its guidance directions, drawn as arcs at the
/// missile for developers while the client setting asks for them.
/// </summary>
public class MissileInspectionArrowsElement : Element
{
    static readonly Color yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    /// <summary>
    /// Vectors of this length or shorter count as zero: they have no dependable direction, so their
    /// arcs are hidden.
    /// </summary>
    const float shownAbove = 0.0001f;
    public const int flareArcCount = 20;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CombinedMissileState combinedMissileState;
    public readonly MissileControllerElement missileElement;
    public readonly ArcVisualizationElement velocityArcVisualizationElement;
    public readonly ArcVisualizationElement accelerationArcVisualizationElement;
    public readonly ArcVisualizationElement interceptDirectionArcVisualizationElement;
    public readonly ArcVisualizationElement interpolatedInterceptDirectionArcVisualizationElement;
    public readonly ArcVisualizationElement averagedInterceptDirectionArcVisualizationElement;
    public readonly ArcVisualizationElement lateralAccelerationArcVisualizationElement;
    public readonly ArcVisualizationElement liftAccelerationArcVisualizationElement;
    public readonly ArcVisualizationElement thrustAccelerationArcVisualizationElement;
    public readonly ArcVisualizationElement dragAccelerationArcVisualizationElement;
    public readonly ArcVisualizationElement gravityAccelerationArcVisualizationElement;
    public readonly ArcVisualizationElement lineOfSightArcVisualizationElement;
    public readonly ArcVisualizationElement targetArcVisualizationElement;
    public readonly List<ArcVisualizationElement> flareArcVisualizationElements = new(flareArcCount);

    public MissileInspectionArrowsElement(Element parent, CombinedMissileState combinedMissileState, MissileControllerElement missileElement,
        SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, null, "MissileInspectionArrowsElement:" + combinedMissileState.moduleConfig.configId + ":"
                             + combinedMissileState.id.ToString(CultureInfo.InvariantCulture))
    {
        this.combinedMissileState = combinedMissileState;
        this.missileElement = missileElement;
        this.clientSimulation = clientSimulation;
        int layer = Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName);
        // Each arc is a child of this element, named after it with a suffix, and shares the layer
        // looked up above. The name is already set, because the base constructor has run.
        ArcVisualizationElement arc(string suffix)
        {
            var element = new ArcVisualizationElement(this, name + suffix, layer, null);
            // The arcs keep the default shape; only their pose and scale follow the missile.
            element.arcVisualization.updateMesh();
            return element;
        }

        velocityArcVisualizationElement = arc(":velocityArcVisualizationElement");
        accelerationArcVisualizationElement = arc(":accelerationArcVisualizationElement");
        lateralAccelerationArcVisualizationElement = arc(":lateralAccelerationArcVisualizationElement");
        liftAccelerationArcVisualizationElement = arc(":liftAccelerationArcVisualizationElement");
        thrustAccelerationArcVisualizationElement = arc(":thrustAccelerationArcVisualizationElement");
        dragAccelerationArcVisualizationElement = arc(":dragAcceleration");
        interceptDirectionArcVisualizationElement = arc(":interceptDirection");
        interpolatedInterceptDirectionArcVisualizationElement = arc(":interpolatedInterceptDirection");
        averagedInterceptDirectionArcVisualizationElement = arc(":averagedInterceptDirection");
        gravityAccelerationArcVisualizationElement = arc(":gravityAcceleration");
        lineOfSightArcVisualizationElement = arc(":lineOfSight");
        targetArcVisualizationElement = arc(":target");
        for (int i = 0; i < flareArcCount; i++) flareArcVisualizationElements.Add(arc(":flare:" + i.ToString(CultureInfo.InvariantCulture)));
    }

    public void update(float deltaTimeSeconds)
    {
        unhide();
        MissileState state = combinedMissileState.state;
        // The cast gives null when there is no inspection value or it is of another type. Guidance
        // is then null too, and the arcs that need either are hidden further down.
        var inspection = combinedMissileState.stateAccess.getInspectionValue() as MissileStateInspectionValue;
        MissileGuidanceInspectionValue? guidance = inspection?.guidanceInspectionValue;
        Vector3 location = state.location;
        bool hidePhysics = SkyrendClientSettings.current.hideMissilePhysicsInspectionArrows;

        float speed = state.velocity.Length();
        // The length is a fixed 3000, so this arc shows the direction of flight and not the speed.
        show(velocityArcVisualizationElement, speed > shownAbove, location, state.velocity, 5f, 3000f, new Color(0f, 1f, 0f, 0.5f));
        // The length is the gravity magnitude itself, the same scale showMagnitude uses, so
        // gravity can be compared by eye with the acceleration arcs.
        show(gravityAccelerationArcVisualizationElement, !hidePhysics, location, -Vector3.UnitY, 5f, PhysicsGlobals.gravityMagnitude, new Color(0f, 1f, 1f, 1f));

        bool physics = inspection != null && !hidePhysics;
        // These stay zero without inspection data, which keeps the values defined for the calls
        // below; the physics flag hides their arcs in that case.
        Vector3 lateral = Vector3.Zero, lift = Vector3.Zero, drag = Vector3.Zero, thrust = Vector3.Zero, total = Vector3.Zero;
        if (inspection != null)
        {
            // Normalizing a zero velocity would give NaN, so a missile almost at rest gets a zero
            // direction, and its whole acceleration then counts as lateral.
            Vector3 along = inspection.velocity.Length() > shownAbove ? Vector3.Normalize(inspection.velocity) : Vector3.Zero;
            // Removes the part of the acceleration along the flight direction. For an acceleration
            // of (3, 0, 4) and a flight direction of (0, 0, 1) the dot product is 4, which leaves
            // (3, 0, 0).
            lateral = inspection.acceleration - Vector3.Dot(inspection.acceleration, along) * along;
            // Lift comes as a force and is divided by the mass to match the other accelerations; a
            // force of 500 on 100 kg gives 5. A mass of zero gives no lift instead of a division
            // by zero.
            lift = inspection.totalMassKg > 0f ? inspection.liftForce / inspection.totalMassKg : Vector3.Zero;
            (drag, thrust, total) = (inspection.dragAcceleration, inspection.thrustAcceleration, inspection.acceleration);
        }

        showMagnitude(lateralAccelerationArcVisualizationElement, physics, location, lateral, new Color(1f, 0f, 1f, 1f));
        showMagnitude(liftAccelerationArcVisualizationElement, physics, location, lift, yellow);
        showMagnitude(dragAccelerationArcVisualizationElement, physics, location, drag, new Color(0.5f, 0.5f, 0.5f, 1f));
        showMagnitude(thrustAccelerationArcVisualizationElement, physics, location, thrust, UnityExtensions.orangeColor);
        showMagnitude(accelerationArcVisualizationElement, physics, location, total, new Color(0f, 0f, 1f, 0.5f));

        // Missing guidance becomes a zero vector, which fails the length test below and hides the
        // arc.
        Vector3 intercept = guidance?.interceptDirection ?? Vector3.Zero;
        Vector3 interpolated = guidance?.interpolatedInterceptDirection ?? Vector3.Zero;
        // Both intercept arcs have fixed lengths, 1000 here and 700 for the interpolated one, so
        // they show direction only and still differ in length when they coincide.
        show(interceptDirectionArcVisualizationElement, intercept.Length() > shownAbove, location, intercept, 5f, 1000f, new Color(0f, 1f, 1f, 0.7f));
        show(interpolatedInterceptDirectionArcVisualizationElement, interpolated.Length() > shownAbove, location, interpolated, 5f, 700f,
            new Color(0f, 0f, 1f, 0.7f));
        averagedInterceptDirectionArcVisualizationElement.hide();

        Vector3 lineOfSight = guidance?.lineOfSightWithDistance ?? Vector3.Zero;
        float distance = lineOfSight.Length();
        // The length is the distance itself, and the width grows with it so that a long line stays
        // visible: a distance of 2000 gives 2000 / 1000 * 3 + 0.25 = 6.25, and a very short one
        // stays near 0.25.
        show(lineOfSightArcVisualizationElement, guidance != null && distance > shownAbove, location, lineOfSight, distance / 1000f * 3f + 0.25f, distance,
            UnityExtensions.orangeColor);
    }

    /// <summary>
    /// Uses the vector's own magnitude as the arc's length, so arcs drawn through here share one
    /// scale: an acceleration of 30 is drawn three times as long as one of 10.
    /// </summary>
    static void showMagnitude(ArcVisualizationElement arc, bool allowed, Vector3 location, Vector3 vector, Color color) =>
        show(arc, allowed && vector.Length() > shownAbove, location, vector, 5f, vector.Length(), color);

    /// <summary>Poses an arc at the missile, looking along the direction, scaled (width, width, length), in the colour; or hides it.</summary>
    static void show(ArcVisualizationElement arc, bool shown, Vector3 location, Vector3 direction, float width, float length, Color color)
    {
        // The direction is tested again because normalizing a zero vector below would give a NaN
        // rotation. An arc without a transform cannot be posed and is hidden as well.
        if (!shown || direction.Length() <= 0f || arc.transform is not { } pose)
        {
            arc.hide();
            return;
        }

        arc.unhide();
        pose.position = location;
        pose.rotation = Rotations.LookRotation(Vector3.Normalize(direction));
        pose.localScale = new Vector3(width, width, length);
        if (arc.arcVisualization.meshRenderer is { } renderer) renderer.material.color = color;
    }
}
