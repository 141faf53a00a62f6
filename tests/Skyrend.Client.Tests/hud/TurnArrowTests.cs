/*
 * Checks two parts of the vehicle HUD by calling their update directly with chosen time steps and
 * frame data. The flown helper starts a client, gives it an aircraft of its own and makes that the
 * perspective vehicle before it attaches the vehicle HUD, which holds both elements. The arrow
 * takes its heading from the refreshed mission state, and the axis plot reads the client settings
 * and the user input generator.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The mission's turn arrow: its fade, the game mode's say, the camera's roll; and the diagnostic axis plot.</summary>
public sealed class TurnArrowTests : CameraTestBase
{
    SkyrendNativeClientRealtimeSimulation flown(bool legacyTurnArrow)
    {
        // The game mode's arrow flag goes in when the client is built, ahead of onStart and of
        // attaching the HUD.
        var built = client(legacyTurnArrow ? "SIMULATION.gameModeConfig.useLegacyTurnArrow = true" : "");
        built.onStart();
        var own = falcon(built, 7, owner: built.accountId);
        built.perspectiveVehicleData = new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        built.hudElement!.attachVehicleHud(bridge);
        return built;
    }

    [Fact]
    public void TheArrowFadesInAndOutOverHalfASecondAndHidesBelowOnePercent()
    {
        var built = flown(legacyTurnArrow: true);
        var arrow = built.hudElement!.vehicleHudElement!.turnArrowHudElement!;
        built.missionSimulation!.refresh(new MissionState { turnDirectionArrowDegrees = 90f });
        var frame = new FrameData();
        arrow.update(frame, 0.25f);
        // A quarter second of the half-second fade gives 0.5, and the image's alpha is 0.4 times
        // that.
        Assert.Equal((true, 0.5f, 90f), (arrow.visible, arrow.introAnimationTime, arrow.currentTurnDirectionArrowDegrees));
        Assert.Equal(0.4f * 0.5f, arrow.arrowImage!.image.color.a, 5);
        arrow.update(frame, 0.25f);
        Assert.Equal(1f, arrow.introAnimationTime);
        Assert.Equal(Vector3.One, arrow.container.rect.localScale);

        // A mission state with no turn direction starts the fade out.
        built.missionSimulation.refresh(new MissionState());
        // 0.48 s takes off 0.96 and leaves 0.04, still above one percent.
        arrow.update(frame, 0.48f);
        Assert.True(arrow.visible);
        // Another 0.016 s takes off 0.032 and leaves 0.008, below the 0.01 limit, so the arrow
        // hides.
        arrow.update(frame, 0.016f);
        Assert.False(arrow.visible);
    }

    [Fact]
    public void AGameModeWithoutTheLegacyArrowNeverShowsIt()
    {
        var built = flown(legacyTurnArrow: false);
        var arrow = built.hudElement!.vehicleHudElement!.turnArrowHudElement!;
        built.missionSimulation!.refresh(new MissionState { turnDirectionArrowDegrees = 90f });
        // A whole second is twice the fade time, so an arrow that was merely slow to appear would
        // show here; the image is not even created.
        arrow.update(new FrameData(), 1f);
        Assert.Equal((false, null), (arrow.visible, arrow.arrowImage));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void TheArrowTurnsAgainstTheCamerasRoll(float cameraRoll)
    {
        var built = flown(legacyTurnArrow: true);
        var arrow = built.hudElement!.vehicleHudElement!.turnArrowHudElement!;
        built.missionSimulation!.refresh(new MissionState { turnDirectionArrowDegrees = 0f });
        arrow.update(new FrameData { cameraRotation = Rotations.Euler(0f, 0f, cameraRoll) }, 0.1f);

        // Rolled one way, the arrow's own turn about the view axis is the same amount the other way.
        Rotations.ToAngleAxis(arrow.container.rect.localRotation, out float angle, out Vector3 axis);
        // The same turn can be given as an angle about +z or its opposite about -z, so the sign of
        // axis.Z restores the direction: a camera roll of 30 must read as -30.
        Assert.Equal(-cameraRoll, angle * MathF.Sign(axis.Z), 2);
    }

    [Fact]
    public void TheAxisPlotNeedsItsSettingAndAnInputWithAircraftControls()
    {
        var built = flown(legacyTurnArrow: false);
        var plot = built.hudElement!.vehicleHudElement!.inputAxisFeedbackHudElement!;
        var frameData = built.processPerspectiveVehicle(built.perspectiveVehicleData, Vector3.UnitZ);
        SkyrendClientSettings.current.showInputAxisFeedbackHudElement = true;
        // With the setting on, the missing input alone keeps the plot hidden.
        built.userInputGenerator.userInputForLastSentVersion = null;
        plot.update(0.1f, frameData);
        Assert.False(plot.visible);

        built.userInputGenerator.userInputForLastSentVersion = new UserInput { vehicleControls = new VehicleControls { aircraftControls = new AircraftControls() } };
        built.userInputGenerator.previousRawAxis = new Vector3(0f, 0.5f, -0.25f);
        plot.update(0.1f, frameData);
        Assert.True(plot.visible);
        // The dot moves 100 units per unit of axis: the raw z of -0.25 goes across to -25 and the
        // raw y of 0.5 goes up to 50.
        Assert.Equal(new Vector2(-25f, 50f), plot.rawAxisDot.rect.anchoredPosition);

        // The input stays in place, so only the setting can hide the plot now.
        SkyrendClientSettings.current.showInputAxisFeedbackHudElement = false;
        plot.update(0.1f, frameData);
        Assert.False(plot.visible);
    }
}
