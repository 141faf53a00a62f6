using System.Numerics;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>
/// The ghost thumb's gestures that follow the flown aircraft: pointing the cannon at a target's lead reticle, and
/// swiping after a scripted cursor animation.
/// </summary>
public sealed class GhostThumbGestureTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleControllerElement own;
    readonly VehicleHudElement vehicleHud;
    ClientMissionSimulation mission => built.missionSimulation!;
    TutorialGhostElement ghost => built.hudElement!.tutorialGhostElement;

    public GhostThumbGestureTests()
    {
        built = started();
        own = falcon(built, 7, owner: built.accountId);
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        vehicleHud = built.hudElement!.attachVehicleHud(bridge);
        var camera = built.cameraRig.camera;
        camera.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 60f;
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        SkyrendClientSettings.current.controlSystem = "Cursor";
    }

    public override void Dispose()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        SkyrendClientSettings.current.controlSystem = null;
        base.Dispose();
    }

    void frame(MissionState state, float seconds = 0.1f)
    {
        var frameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ)!;
        vehicleHud.reticlesElement!.update(seconds, seconds, frameData);
        mission.refresh(state);
        mission.update(seconds, seconds, built.frameData);
    }

    int shownGhostArrows() => vehicleHud.reticlesElement!.ghostCursorNotches.Count(arrow => arrow.visible);

    public enum LeadTarget { Missing, Dead, CentreAside, LeadReticleAhead }

    [Theory]
    [InlineData(LeadTarget.Missing, false)]
    [InlineData(LeadTarget.Dead, false)]
    // The target flies a kilometre to the right: without a shown lead reticle the arrows point at its centre, a quarter turn away.
    [InlineData(LeadTarget.CentreAside, true)]
    // Its lead reticle shows straight ahead, where the cannon already points: nothing is left to turn.
    [InlineData(LeadTarget.LeadReticleAhead, false)]
    public void TheLeadReticleGestureGuidesOnlyThroughTheReticlesArrowsTowardsTheLeadOrElseTheTargetsCentre(LeadTarget target, bool arrowsShown)
    {
        var enemy = falcon(built, 9, location: new Vector3(1000f, 0f, 0f), teamIndex: 2);
        if (target != LeadTarget.Missing)
        {
            var collection = new VehicleTargetingElementCollection(enemy.combinedVehicleState!);
            built.hudElement!.targetingElement!.targetElementCollectionsByVehicleId[9] = collection;
            if (target == LeadTarget.Dead) enemy.combinedVehicleState!.modifyReliableState(state => state.explodedAtTime = 0f);
            if (target == LeadTarget.LeadReticleAhead)
            {
                collection.cannonLeadElementOrNull = new HudTargetCannonLeadElement(built.hudElement.normalCanvasElement, null);
                collection.cannonLeadElementOrNull.appliedSceneLocation = new Vector3(0f, 0f, 1000f);
            }
        }

        // A lower rule is asked for too: the lead reticle's rule comes first and keeps the thumb itself hidden.
        frame(new MissionState { thumbLeadReticleAnimationTargetId = 9, thumbCursorPosition = new ScriptedPosition { locationOverride = new Vector3(50f, 0f, 100f) } });

        Assert.Equal(arrowsShown, shownGhostArrows() > 0);
        Assert.Equal((Vector2.Zero, Vector2.Zero, true), (ghost.tapHoldTargetScreenPoint, ghost.dragTargetScreenPoint, ghost.hidden));
    }

    [Theory]
    // At 1.5 s the cursor is in the stretch from the key at 1 s to the one at 3 s: the swipe takes those 2 s.
    [InlineData(1.5f, true)]
    // Past the last key there is no next key to swipe to.
    [InlineData(3.5f, false)]
    public void TheFollowCursorGestureSwipesTowardsTheAnimationsNextKeyForTheStretchsLength(float seconds, bool swiped)
    {
        static ScriptedPositionAnimationKey key(float time, float x) => new() { time = time, value = new ScriptedPosition { locationOverride = new Vector3(x, 0f, 100f) } };
        var animation = new ScriptedPositionAnimation { keys = [key(0f, 0f), key(1f, 0f), key(3f, 20f)], speed = 1f, startUnscaledSimulationTime = 0f };
        own.combinedVehicleState!.modifyReliableState(state => state.cursorDirectionOverride = new ScriptedPosition { animation = animation });
        built.skyrendSharedSimulation.simulationStateContext.unscaledSimulationTime = seconds;

        frame(new MissionState { thumbFollowCursorAnimation = true });

        // From just ahead of the cursor (5.5 m right at 1.55 s) to the next key (20 m right): a swipe of 150 pixels to the right from (0.8 × 1280, 0.38 × 720).
        Assert.Equal(swiped ? (new Vector2(1024f, 273.6f), new Vector2(1174f, 273.6f)) : (Vector2.Zero, Vector2.Zero),
            (ghost.tapHoldTargetScreenPoint, ghost.dragTargetScreenPoint));
        Assert.Equal(swiped ? (2f, true, true) : (null, false, false), (ghost.dragDurationOverride, ghost.disableThumbFadeIn, ghost.isFollowingCursor));
    }
}
