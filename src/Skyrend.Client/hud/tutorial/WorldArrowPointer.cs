using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The arrow a guided mission marks a place in the world with: under the place, tip up, while it is on screen; held
/// at the screen edge and turned outward while it is off screen or behind the camera.
/// </summary>
public class WorldArrowPointer : Element
{
    /// <summary>What the arrow points at: exactly one of a vehicle, a waypoint or a scene position.</summary>
    public sealed record WorldArrowTarget(int? vehicleId = null, string? waypointId = null, Vector3? worldSimulationLocation = null)
    {
        public const string tooManyKindsMessage = "Attempt to resolve a world arrow target, but more than one target type has been supplied.  There can be only one.";

        public Vector3? resolveSceneLocation(SkyrendNativeClientRealtimeSimulation clientSimulation)
        {
            int kinds = (waypointId != null ? 1 : 0) + (vehicleId.HasValue ? 1 : 0) + (worldSimulationLocation.HasValue ? 1 : 0);
            if (kinds != 1) throw new InvalidOperationException(tooManyKindsMessage);
            if (worldSimulationLocation is { } location) return location;
            if (vehicleId is { } id)
            {
                return clientSimulation.vehicleControllerElementsById.TryGetValue(id, out var vehicle) && vehicle.combinedVehicleState is { } state ? state.resolveLocation() : null;
            }

            return clientSimulation.missionSimulation is { } mission && mission.waypointElementsById.TryGetValue(waypointId!, out var waypoint)
                   && waypoint.transform is { } at
                ? at.position
                : null;
        }
    }

    public readonly HudElement hudElement;
    public readonly GameObjectElement container;
    public readonly RectTransform containerTransform;
    public readonly Image image;
    public WorldArrowTarget? target;

    public WorldArrowPointer(HudElement hudElement, Element? parent) : base(parent, null, "element")
    {
        this.hudElement = hudElement;
        container = new GameObjectElement(this, useRectTransform: true, name: "world-arrow");
        containerTransform = container.apply(new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = 128f, sizeDeltaY = 128f, pivotX = 0.5f, pivotY = 1f });
        image = container.apply(new ImageProperties { path = HudAssetPaths.current.bouncingArrow, color = HudGlobals.ghostElementColor, preserveAspect = true });
        container.apply(CanvasGroupProperties.nonInteractable);
        container.hide();
    }

    public void setWorldArrowTarget(WorldArrowTarget? target) => this.target = target;

    protected override void onHide() => target = null;

    public void update(float unscaledDeltaTime)
    {
        if (target?.resolveSceneLocation(hudElement.clientSimulation) is not { } location)
        {
            container.hide();
            return;
        }

        container.unhide();
        Vector2 q = hudElement.getScreenClampedLocationForSceneLocation(location);
        containerTransform.localRotation = edgeRotation(q, Screen.width, Screen.height);
        containerTransform.anchoredPosition = q / hudElement.normalCanvasElement.scaleFactor;
    }

    /// <summary>At or beyond an edge the tip turns from the screen centre outward toward the place; on screen the arrow stands upright.</summary>
    public static Quaternion edgeRotation(Vector2 q, float width, float height)
    {
        if (q.X > 0f && q.Y > 0f && q.X < width && q.Y < height) return Quaternion.Identity;
        float degrees = MathF.Atan2(q.Y - height / 2f, q.X - width / 2f) * (180f / MathF.PI) - 90f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }
}
