/*
 * Drives WaypointElement.update with hand-built waypoints and reads the outcome back from the
 * scene objects it made: material colours, transforms, active flags and audio sources. A test
 * starts a simulation with started(), describes a waypoint with waypoint(), builds the element
 * from both and then updates it. Later states are passed as modified copies, so the starting
 * waypoint can be handed in again to end a cooldown. Blends, the cooldown animation and the
 * completion sound depend on what earlier updates showed, so the number and order of update calls
 * in each test matter.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Waypoint markers: the per-type table, the look through a cooldown, the control-area rings and the completion sound.</summary>
public sealed class WaypointElementTests : SharedSimulationTestBase
{
    /// <summary>
    /// The update calls take this location, and waypoint() puts the same one in the scripted
    /// position, so the marker and ring checks have a single expected place.
    /// </summary>
    static readonly Position at = new() { location = new Vector3(100f, 300f, -200f) };

    /// <summary>
    /// Runs onStart before handing the client out; the tests then read the perspective team from it
    /// and pass it to both the element's constructor and its update.
    /// </summary>
    SkyrendNativeClientRealtimeSimulation started()
    {
        var built = client();
        built.onStart();
        return built;
    }

    /// <summary>
    /// The change runs last, so it can override any default. Without one the waypoint has no owner,
    /// control radius or cooldown set here.
    /// </summary>
    static MissionWaypoint waypoint(WaypointType type, Action<MissionWaypoint>? change = null)
    {
        // The radius is 118.3, twice 59.15, and the cooldown test expects a root scale of 2 for
        // it; changing one means changing the other.
        var result = new MissionWaypoint
        {
            waypointId = "w1", waypointType = type, radius = 59.15f * 2f, scriptedPosition = new ScriptedPosition { locationOverride = at.location },
        };
        change?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Takes the first renderer under the marker, inactive ones included, and reads the material it
    /// already uses.
    /// </summary>
    static Material markerMaterial(WaypointElement element) => element.gameObject!.GetComponentsInChildren<MeshRenderer>(true)[0].sharedMaterial!;

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed or duplicated template
    /// child fails here rather than giving a wrong reading.
    /// </summary>
    static Transform named(WaypointElement element, string name) =>
        element.gameObject!.GetComponentsInChildren<Transform>(true).Single(t => t.gameObject.name == name);

    [Fact]
    public void EachTypeHasItsTemplateColourIconsAndMinimapScale()
    {
        // Two rows cover fallbacks: control point index 7 gets the third icon instead of running
        // out of icons, and the cast value 9 expects the same results as MissionObjective.
        var cases = new (WaypointType type, int index, string template, string color, float scale, string sceneIcon, string minimapIcon)[]
        {
            (WaypointType.MissionObjective, 0, ClientGameplayAssetPaths.current.defaultWaypointPrefab, "FFE500", 0.8f, HudAssetPaths.current.waypointRadarIcon, HudAssetPaths.current.waypointRadarIcon),
            (WaypointType.ControlPoint, 0, ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty, "FFE500", 1f, ClientGameplayAssetPaths.current.controlPointIcon_a, ClientGameplayAssetPaths.current.controlPointIcon_a),
            (WaypointType.ControlPoint, 1, ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty, "FFE500", 1f, ClientGameplayAssetPaths.current.controlPointIcon_b, ClientGameplayAssetPaths.current.controlPointIcon_b),
            (WaypointType.ControlPoint, 7, ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty, "FFE500", 1f, ClientGameplayAssetPaths.current.controlPointIcon_c, ClientGameplayAssetPaths.current.controlPointIcon_c),
            (WaypointType.AmmoPickup, 0, ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty, "FFE500", 0.5f, ClientGameplayAssetPaths.current.ammoPickupSceneIcon, ClientGameplayAssetPaths.current.ammoPickupMinimapIcon),
            (WaypointType.RepairPickup, 0, ClientGameplayAssetPaths.current.controlPointWaypointPrefab_empty, "00FF32", 0.5f, ClientGameplayAssetPaths.current.repairPickupSceneIcon, ClientGameplayAssetPaths.current.repairPickupMinimapIcon),
            ((WaypointType)9, 0, ClientGameplayAssetPaths.current.defaultWaypointPrefab, "FFE500", 0.8f, HudAssetPaths.current.waypointRadarIcon, HudAssetPaths.current.waypointRadarIcon),
        };
        foreach (var c in cases)
        {
            Assert.Equal(c.template, WaypointElement.getWaypointPathForType(c.type, c.index));
            Assert.Equal(c.color.toColorFromHex(1f), WaypointElement.getWaypointColorForType(c.type));
            Assert.Equal(c.scale, WaypointElement.getMinimapScaleFactor(c.type));
            Assert.Equal(c.sceneIcon, WaypointElement.getWaypointSceneIconPathForType(c.type, c.index));
            Assert.Equal(c.minimapIcon, WaypointElement.getWaypointIconPathForType(c.type, c.index));
            Assert.True(WaypointElement.getShouldShowWaypointTypeOnMinimap(c.type));
        }
    }

    [Theory]
    // a = 0.5 after half a second: the marker has turned a quarter, its triangle slid down, nothing faded yet.
    [InlineData(WaypointType.MissionObjective, 0.5f, 1f, 2f, 90f, -6.6f, 1f)]
    // At the end the objective is gone, a control point keeps 0.3 of its alpha and 0.6 of its glow, a pick-up 0.1 and 0.2.
    [InlineData(WaypointType.MissionObjective, 1f, 0f, 0f, 90f, -6.6f, 0.65f)]
    [InlineData(WaypointType.ControlPoint, 1f, 0.3f, 0.6f, 90f, float.NaN, 0.65f)]
    [InlineData(WaypointType.AmmoPickup, 1f, 0.1f, 0.2f, 90f, float.NaN, 0.65f)]
    public void TheMarkerShrinksTurnsAndFadesThroughTheCooldown(WaypointType type, float seconds, float alpha, float glow, float turn, float triangleY, float scale)
    {
        var built = started();
        // Only the control point gets an owner, the perspective team, so its expected colour is
        // the friendly one; the other types keep the colour of their type.
        var shown = waypoint(type, w => w.ownedTeamIndex = type == WaypointType.ControlPoint ? built.perspectiveTeamIndex : null);
        var element = new WaypointElement(built, shown);
        // This update outside the cooldown settles the fully shown look that the animation then
        // starts from.
        element.update(0.1f, 0.1f, shown, null, new FrameData(), built, at);
        Color color = type == WaypointType.ControlPoint ? GameColors.current.friendlyColor : WaypointElement.getWaypointColorForType(type);
        // Fully shown: alpha 1 and a glow of 1.5 times the colour.
        Assert.Equal(1f, markerMaterial(element).color.a, 4);
        Assert.Equal(1.5f * color.r, markerMaterial(element).GetColor(WaypointElement.EmissionColorId).r, 4);

        var cooling = shown.modifiedCopy(w => w.onCooldown = true);
        // Steps of 0.25 s, so 0.5 s takes two updates and 1 s takes four. The 1e-4 margin keeps
        // rounding from adding a step. The first time argument is 0, so the progress comes from
        // the second one alone.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.25f) element.update(0f, 0.25f, cooling, null, new FrameData(), built, at);

        // The progress equals the seconds passed, which makes the whole animation one second long.
        Assert.Equal(seconds, element.animateOutPercent, 4);
        Assert.Equal(alpha * color.a, markerMaterial(element).color.a, 4);
        // In every row the glow is twice the alpha: 2 for 1, 0.6 for 0.3, 0.2 for 0.1. Halfway
        // through it is therefore brighter than the 1.5 of the fully shown marker.
        Assert.Equal(glow * color.r, markerMaterial(element).GetColor(WaypointElement.EmissionColorId).r, 4);
        // The turn is already complete at 0.5 s and stays at 90, whereas the scale is still 1 then
        // and only reaches 0.65 at the end.
        Assert.Equal(turn, Rotations.eulerAngles(named(element, "parent").localRotation).Z, 2);
        Assert.Equal(scale, named(element, "parent").localScale.X, 4);
        // The objective's template carries the sliding triangle; the control point's has none.
        if (!float.IsNaN(triangleY)) Assert.Equal(triangleY, named(element, "triangle-container").localPosition.Y, 3);
        // The shrinking happens on the "parent" child; the root keeps the scale that goes with the
        // radius, and its place.
        Assert.Equal(new Vector3(2f), element.transform!.localScale);
        Assert.Equal(at.location, element.transform.position);
    }

    [Fact]
    public void AControlPointChangingOwnerBlendsItsMarkerWhileItsRingsSwitchAtOnce()
    {
        var built = started();
        int own = built.perspectiveTeamIndex;
        var owned = waypoint(WaypointType.ControlPoint, w => (w.ownedTeamIndex, w.controlRadius) = (own, 400f));
        var element = new WaypointElement(built, owned);
        // The camera's height of 1200 is the height of the middle ring, so the expected heights
        // below run from 1200 - 500 to 1200 + 500.
        var frame = new FrameData { cameraSimulationLocation = new Vector3(0f, 1200f, 0f) };
        element.update(0.1f, 0.1f, owned, null, frame, built, at);
        Assert.Equal(GameColors.current.friendlyColor, element.animatedBaseColor);

        // A team index other than the perspective team's turns the expected colour from friendly
        // to enemy.
        var taken = owned.modifiedCopy(w => w.ownedTeamIndex = own + 1);
        // Exactly one update: 0.1 s moves the marker 0.3 of the way to the new colour, and another
        // call would move it further.
        element.update(0.1f, 0.1f, taken, null, frame, built, at);

        Assert.Equal(GameColors.current.friendlyColor.lerp(GameColors.current.enemyColor, 0.3f), element.animatedBaseColor);
        Assert.Equal(GameColors.current.enemyColor, element.ringMaterial!.GetColor(WaypointElement.ColorId));
        // Five rings 250 m apart, from 500 m below the camera to 500 m above it, at the waypoint's x and z.
        Assert.Equal([700f, 950f, 1200f, 1450f, 1700f], element.controlAreaRings.Select(r => r.transform!.position.Y));
        Assert.All(element.controlAreaRings, r =>
        {
            Assert.Equal((100f, -200f), (r.transform!.position.X, r.transform.position.Z));
            Assert.Equal(new Vector3(8f, 4f, 8f), r.transform.localScale);
            // Without a parent the rings take on neither the marker's scale nor its active state.
            Assert.Null(r.transform.parent);
            // The rings share one material, so the single colour checked above holds for each of
            // them.
            Assert.Same(element.ringMaterial, r.gameObject!.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial);
        });
    }

    /// <summary>
    /// The limit is strict: a radius of exactly 0.1 still counts as no area.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void RingsShowOnlyForAControlRadiusAboveATenthOfAMetre(float radius, bool shown)
    {
        var built = started();
        var area = waypoint(WaypointType.ControlPoint, w => w.controlRadius = radius);
        var element = new WaypointElement(built, area);
        element.update(0.1f, 0.1f, area, null, new FrameData(), built, at);
        Assert.All(element.controlAreaRings, r => Assert.Equal(shown, r.gameObject!.activeSelf));
        // Unowned control points are a light grey.
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1f), element.animatedBaseColor);
    }

    [Fact]
    public void HiddenWaypointsHideTheMarkerButNotTheRings()
    {
        var built = started();
        SkyrendClientSettings.current.hideWaypoints = true;
        var area = waypoint(WaypointType.ControlPoint, w => w.controlRadius = 300f);
        var element = new WaypointElement(built, area);
        element.update(0.1f, 0.1f, area, null, new FrameData(), built, at);
        // The marker is switched off on its own object, which would also switch off whatever hangs
        // below it.
        Assert.False(element.gameObject!.activeSelf);
        // activeInHierarchy also needs every ancestor active, so this would fail if the rings were
        // placed under the hidden marker.
        Assert.All(element.controlAreaRings, r => Assert.True(r.gameObject!.activeInHierarchy));
    }

    [Fact]
    public void TheCompletionSoundPlaysOnceForThePlayerWhoseVehicleCompletedIt()
    {
        var built = started();
        // Vehicle 7 is the viewer's own, so a cooldown started by 8 belongs to somebody else.
        var perspective = new PerspectiveVehicleFrameData { vehicleId = 7 };
        var shown = waypoint(WaypointType.MissionObjective);
        var element = new WaypointElement(built, shown);
        var byOther = shown.modifiedCopy(w => (w.onCooldown, w.putOnCooldownByVehicleId) = (true, 8));
        var byPlayer = shown.modifiedCopy(w => (w.onCooldown, w.putOnCooldownByVehicleId) = (true, 7));
        // Searches the scene again on each call. The result is null until a source for this sound
        // exists, and a second source of that name would throw.
        AudioSource? sound() => EngineObject.FindObjectsOfType<AudioSource>()
            .SingleOrDefault(s => s.gameObject.name == "cached-audio-source:" + HudAssetPaths.current.waypointCompleteSound);

        element.update(0f, 0.1f, byOther, perspective, new FrameData(), built, at);
        // Returning to the waypoint without a cooldown makes the next cooldown a new start; the
        // sound depends on that change, not on the cooldown lasting.
        element.update(0f, 0.1f, shown, perspective, new FrameData(), built, at);
        // Spectating, without a perspective vehicle, nothing plays either.
        element.update(0f, 0.1f, byPlayer, null, new FrameData(), built, at);
        Assert.Null(sound());

        // Ends the cooldown that was seen while spectating, so the next update is a fresh
        // completion by vehicle 7.
        element.update(0f, 0.1f, shown, perspective, new FrameData(), built, at);
        element.update(0f, 0.1f, byPlayer, perspective, new FrameData(), built, at);
        Assert.True(sound()!.isPlaying);
        Assert.Equal((0.8f, 1f), (sound()!.volume, sound()!.pitch));
        // Stopping the source by hand means that isPlaying can turn true again only through a new
        // play.
        sound()!.Stop();
        // The cooldown merely continues here, so no new sound is due.
        element.update(0f, 0.1f, byPlayer, perspective, new FrameData(), built, at);
        Assert.False(sound()!.isPlaying);

        // Once means once per cooldown: leaving it and entering it again plays the sound a second
        // time.
        element.update(0f, 0.1f, shown, perspective, new FrameData(), built, at);
        element.update(0f, 0.1f, byPlayer, perspective, new FrameData(), built, at);
        Assert.True(sound()!.isPlaying);
    }
}
