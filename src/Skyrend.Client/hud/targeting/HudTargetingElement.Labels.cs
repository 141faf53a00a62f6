using Engine;

namespace Skyrend.HUD;

public partial class HudTargetingElement
{
    /// <summary>Canvas units kept free between the texts of two beacons.</summary>
    public const float labelClearance = 4f;

    readonly List<HudTargetingBeaconElement> labelOrder = new();
    readonly List<Rect> placedLabelAreas = new();

    /// <summary>
    /// Crowded beacons would draw their texts over each other into unreadable lines: boxes close together already fade
    /// to their type icon, but a label is wider than its box. Labels are placed one by one, the launch target's first
    /// (it is what the weapon aims at), then from the nearest vehicle outwards; a label that would cross one already
    /// placed falls back to the type icon, and where even that crosses, to the box alone.
    /// </summary>
    public void thinOverlappingLabels(FrameData frameData)
    {
        labelOrder.Clear();
        foreach (var collection in targetElementCollectionsByVehicleId.Values)
        {
            if (collection.beaconElement is { hidden: false } beacon) labelOrder.Add(beacon);
        }

        // An insertion sort allocates nothing and keeps equal keys in the map's order.
        for (int i = 1; i < labelOrder.Count; i++)
        {
            var item = labelOrder[i];
            int j = i - 1;
            while (j >= 0 && placesAfter(labelOrder[j], item, frameData))
            {
                labelOrder[j + 1] = labelOrder[j];
                j--;
            }

            labelOrder[j + 1] = item;
        }

        placedLabelAreas.Clear();
        foreach (var beacon in labelOrder)
        {
            if (beacon.labelArea is not { } area) continue;
            if (crossesPlaced(area))
            {
                beacon.thinLabels(crossesPlaced(beacon.compactLabelArea) ? BeaconLabelThinning.Bare : BeaconLabelThinning.Compact);
                if (beacon.labelArea is not { } thinned) continue;
                area = thinned;
            }

            placedLabelAreas.Add(area);
        }
    }

    /// <summary>
    /// The placing order: the launch target, then beacons whose texts show before those already down to their icon
    /// (by the fading of crowded boxes), each group from the nearest vehicle outwards.
    /// </summary>
    static bool placesAfter(HudTargetingBeaconElement a, HudTargetingBeaconElement b, FrameData frameData)
    {
        bool aLaunch = ReferenceEquals(a.defenderCombinedVehicleState, frameData.launchTarget);
        bool bLaunch = ReferenceEquals(b.defenderCombinedVehicleState, frameData.launchTarget);
        if (aLaunch != bLaunch) return bLaunch;
        if (a.showsLabels != b.showsLabels) return b.showsLabels;
        return a.lastDisplayDistance > b.lastDisplayDistance;
    }

    bool crossesPlaced(Rect area)
    {
        foreach (var placed in placedLabelAreas)
        {
            if (area.xMin < placed.xMax + labelClearance && placed.xMin < area.xMax + labelClearance
                && area.yMin < placed.yMax + labelClearance && placed.yMin < area.yMax + labelClearance) return true;
        }

        return false;
    }
}
