/*
 * Exercises the camera shots a mission can impose, from the override's data to the resulting
 * camera pose. Depth of field is resolved straight from an override, while detached and chase
 * shots are given to a camera mode that is updated and then read. The fixture tests first run a
 * Lua mission against a server, take the override out of the server's mission state and hand it to
 * a mode on a separate client. The clocks must be set before each update, as animation and sway
 * are evaluated at the current time.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Mission camera shots: the detached shot with its field of view and sway, depth of field, and the chase camera turned to a point.</summary>
public sealed class MissionCameraOverrideTests : CameraTestBase
{
    static ScriptedPosition at(float x, float y, float z) => new() { locationOverride = new Vector3(x, y, z) };

    /// <summary>
    /// One key at time zero gives the animation the same value whenever it is evaluated, so the
    /// tests need not care about the clock.
    /// </summary>
    static NumberAnimation constant(float value) => new() { keys = [new NumberAnimationKey { time = 0f, value = value }], speed = 1f };

    [Fact]
    public void DepthOfFieldFocusesOnTheLookAtPointElseTheCamerasOwnElseAtFiveHundredMetres()
    {
        var shared = client().skyrendSharedSimulation;
        // Without useDepthOfField there is no focus, even when a look-at point is passed in.
        Assert.Null(new MissionCameraOverride().resolveCameraFocus(shared, Vector3.One, Vector3.Zero));

        // With neither a passed point nor one on the camera position, the focus falls back to 500
        // m, and the missing animations to a focal length of 50 and an aperture of 5.6.
        var focus = new MissionCameraOverride { useDepthOfField = true }.resolveCameraFocus(shared, null, Vector3.Zero)!;
        Assert.Equal((500f, 50f, 5.6f), (focus.focusDistance, focus.focalLength, focus.aperture));

        var cameraLookAt = new MissionCameraOverride
        {
            useDepthOfField = true, cameraPosition = new ScriptedPosition { lookAtPosition = at(0f, 0f, 30f) },
            depthOfFieldFocalLengthAnimation = constant(85f), depthOfFieldApertureAnimation = constant(2f),
        };
        focus = cameraLookAt.resolveCameraFocus(shared, null, Vector3.Zero)!;
        Assert.Equal((30f, 85f, 2f), (focus.focusDistance, focus.focalLength, focus.aperture));
        // The passed point takes precedence over the camera position's own. From the origin (3, 4,
        // 0) is 5 m away, so the focus is 5 and not 30.
        Assert.Equal(5f, cameraLookAt.resolveCameraFocus(shared, new Vector3(3f, 4f, 0f), Vector3.Zero)!.focusDistance);
    }

    [Fact]
    public void ADetachedShotWithoutAFieldOfViewFailsOnItsFirstUpdate()
    {
        var client = started();
        // Construction accepts the incomplete shot. The missing field of view is noticed only when
        // update runs.
        var mode = new DetachedMissionCameraOverrideCameraMode(client, new MissionCameraOverride { cameraPosition = at(0f, 100f, 0f) });
        var failure = Assert.Throws<InvalidOperationException>(() => mode.update(0.02f, 0.02f, 0.02f, true));
        Assert.Equal("Field of view not not specified for DetachedMissionCameraOverrideCameraMode", failure.Message);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.5f, false)]
    public void ASwayOfAThousandthOrLessKeepsTheShotSteady(float swayMagnitude, bool steady)
    {
        // The limit is inclusive: a magnitude of exactly 0.001 still counts as steady.
        var client = started();
        client.simulationTime = 3f;
        var mode = new DetachedMissionCameraOverrideCameraMode(client, new MissionCameraOverride
        {
            cameraPosition = at(0f, 100f, 0f), lookAtPosition = at(0f, 100f, 50f), fieldOfViewAnimation = constant(35f),
            swayMagnitude = swayMagnitude, swayFrequency = 1f,
        });
        mode.update(0.02f, 0.02f, 0.02f, true);
        Assert.Equal(new Vector3(0f, 100f, 0f), mode.cameraSceneLocation);
        Assert.Equal(35f, mode.cameraFieldOfView);
        // The shot looks straight along z from its own height, so its unswayed rotation is
        // identity and the angle from identity measures the sway alone.
        Assert.Equal(steady, Rotations.Angle(Quaternion.Identity, mode.cameraRotation) < 1e-3f);
    }

    /// <summary>The server builds each shot from the fixture mission's table, as a script sets it.</summary>
    MissionCameraOverride shotOfFixtureMission(string shot)
    {
        var server = this.server();
        // The server is reset before the script runs, and the shot is read from its mission state
        // afterwards. NATIVE has to be set as a global first, because the Lua chunk passes it to
        // the mission function.
        server.simulationDidReset();
        bridge.setGlobal("NATIVE", server);
        lua($"""
            local mission = dofile("{fixturePath("CameraShotsMission.lua")}")
            mission.{shot}(NATIVE)
            """);
        return server.missionServerState!.state.cameraOverride!;
    }

    /// <summary>
    /// Sets the scaled and unscaled times on both the client and its state context, so that
    /// whichever of them a shot reads gives the same moment.
    /// </summary>
    static void setClock(SkyrendNativeClientRealtimeSimulation client, float time)
    {
        client.simulationTime = client.unscaledSimulationTime = time;
        client.simulationStateContext.simulationTime = client.simulationStateContext.unscaledSimulationTime = time;
    }

    /// <summary>
    /// The path is placed inside a quoted Lua string, where a backslash would start an escape, so
    /// it uses forward slashes.
    /// </summary>
    static string fixturePath(string name) =>
        Path.Combine(AppContext.BaseDirectory, "fixtures", "missions", name).Replace('\\', '/');

    [Fact]
    public void TheFixtureMissionsDetachedShotAnimatesItsFieldOfViewAndSways()
    {
        var cameraOverride = shotOfFixtureMission("detachedShot");
        var client = started();
        var mode = new DetachedMissionCameraOverrideCameraMode(client, cameraOverride);

        setClock(client, 0f);
        mode.update(0.02f, 0.02f, 0.02f, true);
        Assert.Equal(60f, mode.cameraFieldOfView);
        setClock(client, 1f);
        // Taken after the clock moves but before the update, so it still holds the pose of time 0
        // for the comparison.
        Quaternion before = mode.cameraRotation;
        mode.update(0.02f, 0.02f, 0.02f, true);
        Assert.Equal(45f, mode.cameraFieldOfView, 3);
        Assert.True(Rotations.Angle(before, mode.cameraRotation) > 1e-3f);
        Assert.Equal(0.5f, mode.getTransitionRate());
    }

    [Fact]
    public void TheFixtureMissionsChaseShotTurnsTheChaseCameraToItsPoint()
    {
        var cameraOverride = shotOfFixtureMission("chaseLookAt");
        // A shot without a camera position leaves the chase camera where it follows the aircraft
        // and only changes where it looks.
        Assert.Null(cameraOverride.cameraPosition);
        var client = started();
        var element = falcon(client, 5, new Vector3(0f, 1000f, 0f));
        var mode = chase(client, element, cameraOverride);
        // A manual turn of 30 degrees is put in beforehand to show that the shot cancels it: the
        // update brings it back to identity.
        mode.desiredManualRotation = Rotations.Euler(0f, 30f, 0f);

        mode.update(0.02f, 0.02f, 0.02f, true);

        Vector3 center = element.combinedVehicleState!.resolveCenter();
        // The base rotation aims from the aircraft's centre, but the final one aims from the
        // camera's own location. The camera sits away from the centre, so the two directions are
        // checked separately.
        assertSameRotation(Rotations.LookRotation(new Vector3(500f, 1000f, 0f) - center), mode.appliedCameraRotationBeforeManualRotation);
        Assert.Equal(Quaternion.Identity, mode.desiredManualRotation);
        assertNear(Vector3.Normalize(new Vector3(500f, 1000f, 0f) - mode.cameraSimulationLocation), mode.cameraRotation.forward(), 1e-3f);
        Assert.Null(mode.cameraFocus);
    }
}
