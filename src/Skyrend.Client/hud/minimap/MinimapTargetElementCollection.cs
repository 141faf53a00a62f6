using Platform;

namespace Skyrend.HUD;

/// <summary>What the minimap shows of one vehicle: its beacon.</summary>
public class MinimapTargetElementCollection(MinimapVehicleBeaconElement beacon)
{
    public readonly MinimapVehicleBeaconElement beacon = beacon;

    /// <summary>A collection around a beacon of no vehicle, as a mission's radar ping may find before the map has built its views.</summary>
    public MinimapTargetElementCollection()
        : this(new MinimapVehicleBeaconElement(null, null, null, null))
    {
    }

    public void destroy() => beacon.destroy();
}

/// <summary>One pooled incoming-missile icon of the minimap.</summary>
public sealed class MissileElementCollection
{
    public readonly Platform.ImageElement beacon;
    public readonly Engine.RectTransform beaconRect;
    public readonly Engine.Image beaconImage;

    public MissileElementCollection(Platform.Element container)
    {
        beacon = new Platform.ImageElement("incoming-missile-beacon", container,
            new Platform.ImageProperties { path = ClientGameplayAssetPaths.current.hudEnemyMissile, preserveAspect = true },
            new Platform.RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 });
        beacon.apply(new Platform.OutlineProperties { effectColor = new Engine.Color(0f, 0f, 0f, 0.5f), effectDistance = new System.Numerics.Vector2(0.5f, 0.5f) });
        beaconRect = beacon.rect;
        beaconImage = beacon.image;
    }
}
