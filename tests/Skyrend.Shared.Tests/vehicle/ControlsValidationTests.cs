/*
 * Runs VehicleControls.validate on a table of cases, each of which changes one otherwise valid set
 * of controls. Validate sets the static unit-vector switch, builds fresh controls, applies the
 * change and compares the outcome with the expected message, where null means accepted. The switch
 * is shared by the whole process, so Dispose turns it off again after each case.
 */
using System.Numerics;
using TestSupport;

namespace Skyrend.Tests;

/// <summary>What the server's input check accepts and refuses of a client's controls, and with which text.</summary>
public sealed class ControlsValidationTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes an instance of the class for each case, so a case that turned the
    /// switch on cannot leave it on for the next, even when an assertion fails.
    /// </summary>
    public void Dispose() => AircraftControls.shouldThrowForUnitVectorChecks = false;

    /// <summary>
    /// Columns: a label for the failure output, the change to make, the unit-vector switch, and the
    /// start of the expected message or null. Limits are inclusive: cursor angles of 0.1 and 5000
    /// pass, 0.09 and 5000.5 do not. A direction of the wrong length throws only with the switch
    /// on, but a NaN or infinite component throws either way, and infinity is also reported as NaN.
    /// The names in the messages are not always the field names: viewDirection appears as
    /// cameraDirection, and cannonAutoAimSetting as cannonAutoAimPercent.
    /// </summary>
    public static TheoryData<string, Action<VehicleControls>, bool, string?> cases => new()
    {
        { "defaults", c => { }, true, null },
        { "cursor angle at its lower bound", c => c.aircraftControls!.cursorFullTurnDeltaAngle = 0.1f, true, null },
        { "cursor angle at its upper bound", c => c.aircraftControls!.cursorFullTurnDeltaAngle = 5000f, true, null },
        { "no aircraft controls", c => c.aircraftControls = null, true, null },
        { "brakes below 0", c => c.aircraftControls!.desiredBrakesPercent = -0.01f, false, "Value below min: AircraftControls validate: desiredBrakesPercent, value = -0.01, min = 0" },
        { "brakes NaN", c => c.aircraftControls!.desiredBrakesPercent = float.NaN, false, "checkIsRegular: NaN AircraftControls validate: desiredBrakesPercent, NaN" },
        { "the first failure wins", c => { c.aircraftControls!.desiredBrakesPercent = 2f; c.aircraftControls.cursorFullTurnDeltaAngle = 0f; }, false, "Value above max: AircraftControls validate: desiredBrakesPercent" },
        { "auto-aim above 1", c => c.aircraftControls!.cannonAutoAimSetting = 1.5f, false, "Value above max: AircraftControls validate: cannonAutoAimPercent, value = 1.5, max = 1" },
        { "desired direction too long, reported only", c => c.aircraftControls!.desiredDirection = new Vector3(2f, 0f, 0f), false, null },
        { "desired direction too long, refused", c => c.aircraftControls!.desiredDirection = new Vector3(2f, 0f, 0f), true, "Unit vector magnitude is not 1: AircraftControls validate: desiredDirection, magnitude = 2.0000" },
        { "desired direction NaN, whatever the switch", c => c.aircraftControls!.desiredDirection = new Vector3(float.NaN, 0f, 1f), false, "checkIsRegular: NaN AircraftControls validate: desiredDirection.x" },
        { "axis beyond 1", c => c.aircraftControls!.axis = new Vector3(0f, 1.5f, 0f), false, "Value above max: AircraftControls validate: axis, value = 1.5, max = 1" },
        { "axis infinite", c => c.aircraftControls!.axis = new Vector3(0f, 0f, float.NegativeInfinity), false, "checkIsRegular: NaN AircraftControls validate: axis, " },
        { "view direction too short, refused", c => c.aircraftControls!.viewDirection = new Vector3(0f, 0f, 0.5f), true, "Unit vector magnitude is not 1: AircraftControls validate: cameraDirection, magnitude = 0.5000" },
        { "view direction infinite, whatever the switch", c => c.aircraftControls!.viewDirection = new Vector3(0f, float.PositiveInfinity, 0f), false, "checkIsRegular: NaN AircraftControls validate: cameraDirection.y" },
        { "wing sweep above 1", c => c.aircraftControls!.desiredWingSweepPercent = 1.01f, false, "Value above max: desiredWingSweepPercent, value = 1.01, max = 1" },
        { "cursor angle below 0.1", c => c.aircraftControls!.cursorFullTurnDeltaAngle = 0.09f, false, "Value below min: cursorFullTurnDeltaAngle, value = 0.09, min = 0.1" },
        { "cursor angle above 5000", c => c.aircraftControls!.cursorFullTurnDeltaAngle = 5000.5f, false, "Value above max: cursorFullTurnDeltaAngle, value = 5000.5, max = 5000" },
        { "thrust vectoring NaN", c => c.aircraftControls!.desiredVectorizedThrustPercent = float.NaN, false, "checkIsRegular: NaN AircraftControls validate: desiredVectorizedThrustPercent" },
        { "camera rotation NaN", c => c.aircraftControls!.cameraRotation = new Quaternion(0f, 0f, 0f, float.NaN), false, "checkIsRegular: NaN AircraftControls validate: cameraRotation.w" },
        { "ability direction infinite", c => c.aircraftControls!.abilityRequest = new AbilityRequest { direction = new Vector3(float.PositiveInfinity, 0f, 0f) }, false, "checkIsRegular: NaN AircraftControls validate: abilityRequest.direction.x" },
        { "negative bay opening time", c => c.forceOpenModuleBayTime = -1f, false, "Value below min: VehicleControls validate: forceOpenModuleBayTime, value = -1, min = 0" },
        { "NaN bay opening time", c => c.forceOpenModuleBayTime = float.NaN, false, "checkIsRegular: NaN VehicleControls validate: forceOpenModuleBayTime" },
        { "infinite bay opening time", c => { c.forceOpenModuleBayTime = float.PositiveInfinity; c.aircraftControls = null; }, false, "checkIsRegular: NaN VehicleControls validate: forceOpenModuleBayTime" },
    };

    /// <summary>
    /// The label is not used by the check itself; it starts the assertion messages, so a failing
    /// row can be found in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(cases))]
    public void Validate(string why, Action<VehicleControls> change, bool throwForUnitVectors, string? failure)
    {
        // Must be set before validate runs, since validate reads the switch rather than taking it
        // as an argument.
        AircraftControls.shouldThrowForUnitVectorChecks = throwForUnitVectors;
        // New objects for each case keep one row's change out of the next. The aircraft part is
        // filled in because most rows change it; a row that tests its absence sets it back to
        // null.
        var controls = new VehicleControls { aircraftControls = new AircraftControls() };
        change(controls);
        // Record.Exception returns null when nothing is thrown, so accepted and refused controls
        // go through the same path.
        var error = Record.Exception(controls.validate);
        if (failure == null)
        {
            Assert.True(error == null, why + ": " + error?.Message);
        }
        else
        {
            // Only the start is compared, so a row may leave out the end of a message, such as the
            // value and limit. The ordinal comparison keeps the match exact in any culture.
            Assert.True(error != null && error.Message.StartsWith(failure, StringComparison.Ordinal), why + ": " + error?.Message);
        }
    }
}
