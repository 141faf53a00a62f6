/*
 * Defines the standard columns of the vehicle overlay as a static table of titles, colours, widths
 * and text functions. Small helpers derive and format the quantities, and two row builders adapt
 * functions with simpler arguments to the signature that the table stores. Building the table
 * computes no vehicle data: a row's function runs when it is called with a frame's input and
 * state. The functions keep nothing between calls, so a row's text follows from its arguments and
 * the shared physics and formatting globals.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

// The standard columns and what each of their rows shows of the vehicle's inspection value (I) and its state (S).
public partial class VehicleInspectionOverlayElement
{
    /// <summary>A standard row: its title and its text from the frame's input and the vehicle's state (none without one).</summary>
    public sealed record StandardRow(string title, Func<VehicleInspectionLabelInput, VehicleState?, string> text);

    /// <summary>A standard column: its title, base colour (blended toward white), width multiplier and rows.</summary>
    public sealed record StandardColumn(string title, Color baseColor, float widthMultiplier, StandardRow[] rows);

    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Uses a point as decimal separator whatever the system's language; the percentages and speeds
    /// go through the HUD's localising functions instead.
    /// </summary>
    static string f(float value, string format) => value.ToString(format, invariant);

    static string pct(float value, int precision) => HudGlobals.localizePercent(value, precision);

    /// <summary>
    /// A property, so the gravity constant is read at each use and not stored when the type is
    /// initialised.
    /// </summary>
    static float g => PhysicsGlobals.gravityMagnitude;

    /// <summary>
    /// A missing state counts as altitude 0, so rows that depend on altitude still produce a text.
    /// </summary>
    static float altitude(VehicleState? state) => state?.location.Y ?? 0f;

    /// <summary>
    /// Altitude goes along with the speed, so the same speed may read differently at another
    /// height; without a state it is converted as at altitude 0.
    /// </summary>
    static string spd(float speed, VehicleState? state) => HudGlobals.localizeSpeed(speed, altitude(state));

    /// <summary>
    /// Rotation vectors hold pitch in X, yaw in Y and roll in Z, but are printed roll first: (1, 2,
    /// 3) with format "0" gives "R: 3, P: 1, Y: 2".
    /// </summary>
    static string rpy(Vector3 torque, string format) => "R: " + f(torque.Z, format) + ", P: " + f(torque.X, format) + ", Y: " + f(torque.Y, format);

    /// <summary>
    /// Vectors of length 0.00001 or less give zero, not a normalised direction, so projections on
    /// the result become 0 at standstill.
    /// </summary>
    static Vector3 unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>Degrees per second between the step's previous and current velocity directions; 0 at 0.5 m/s or less, or over a step of 0.0001 s or less.</summary>
    public static float turnRate(VehicleStateInspectionValue i)
    {
        // Near standstill the direction of the velocity means little, and a tiny step would blow
        // up the quotient below, so both cases report no turn.
        if (i.velocity.Length() <= 0.5f || (double)i.deltaTimeSeconds <= 0.0001) return 0f;
        Vector3 a = unit(i.velocity);
        Vector3 b = unit(i.previousVelocity);
        float lengths = a.Length() * b.Length();
        // A previous velocity close to zero makes the product of lengths 0, and the angle is then
        // 0. The clamp matters because rounding can push the cosine of two parallel directions
        // slightly past 1, where Acos returns NaN.
        float angle = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
        // Directions 1 degree apart over a step of 0.02 s give 50 degrees per second.
        return angle / i.deltaTimeSeconds;
    }

    /// <summary>
    /// Thrust, angular drag and control surface torques are scaled by the mass multiplier, while
    /// stabilisation is added unscaled. On one axis, with a multiplier of 0.5, torques of 10, -4
    /// and 20 and a stabilisation of 3 give 5 - 2 + 10 + 3 = 16.
    /// </summary>
    static Vector3 netTorque(VehicleStateInspectionValue i)
    {
        float m = i.torqueMultiplierFromMass;
        return i.vectorizedThrustTorque * m + i.angularDragTorque * m + i.controlSurfaceTorque * m + i.stabilizationTorque;
    }

    /// <summary>
    /// Falls back to zero when there are no controls or no aircraft controls. The input rows read
    /// this vector as yaw in X, pitch in Y and roll in Z, which differs from the torque vectors, so
    /// the two must not share a formatter.
    /// </summary>
    static Vector3 controlAxis(VehicleStateInspectionValue i) => i.controls?.aircraftControls?.axis ?? Vector3.Zero;

    /// <summary>
    /// The component along the flight path, negative while slowing. Velocity (0, 0, 250) with
    /// acceleration (0, 10, -5) gives -5, shown as "-5.0", and a ratio of -5 / 250 = -0.02 of the
    /// speed per second.
    /// </summary>
    static string forwardAccel(VehicleStateInspectionValue i)
    {
        float a = Vector3.Dot(i.acceleration, unit(i.velocity));
        return f(a, "0.0") + " m/s  (" + pct(a / i.velocity.Length(), 0) + " speed/s)";
    }

    /// <summary>
    /// Subtracts the part along the flight path and measures what is left in multiples of gravity.
    /// Velocity (0, 0, 200) with acceleration (0, 30, 5) leaves (0, 30, 0), which is 3.0 G if
    /// gravity is taken as 10. At standstill the direction is zero, so the whole acceleration
    /// counts as lateral.
    /// </summary>
    static string lateralAccel(VehicleStateInspectionValue i)
    {
        Vector3 u = unit(i.velocity);
        return f((i.acceleration - u * Vector3.Dot(i.acceleration, u)).Length() / g, "0.0") + " G";
    }

    /// <summary>
    /// For rows that need the inspection value alone; the state is discarded, so a missing one
    /// cannot affect them.
    /// </summary>
    static StandardRow row(string title, Func<VehicleStateInspectionValue, string> text) => new(title, (input, _) => text(input.inspectionValue));

    /// <summary>
    /// For rows that also read the vehicle's state, which may be null: their functions have to
    /// supply a fallback, as the altitude helper does with 0.
    /// </summary>
    static StandardRow stateRow(string title, Func<VehicleStateInspectionValue, VehicleState?, string> text) => new(title, (input, state) => text(input.inspectionValue, state));

    /// <summary>The eight standard columns in their order.</summary>
    public static readonly StandardColumn[] standardColumns =
    [
        new("Stats", new Color(0.5f, 0.5f, 0.5f, 1f), 1.5f, []),
        new("State", Color.white, 1f,
        [
            row("Pitch AoA", i => f(i.signedPitchAngleOfAttack, "0.0")),
            row("Yaw AoA", i => f(i.signedYawAngleOfAttack, "0.0")),
            row("Climb Rate", i => f(i.velocity.Y, "0.0")),
            row("Mach Limit", i => f(i.machLimit, "0.00")),
            stateRow("Speed", (i, s) => spd(i.velocity.Length(), s)),
            stateRow("Forward Speed", (i, s) => spd(i.localVelocity.Length(), s)),
            stateRow("Speed / Mach Limit", (i, s) => pct(i.velocity.Length() / PhysicsGlobals.getMachAtAltitude(altitude(s)) / i.machLimit, 0)),
            row("Net Accel", i => f(i.acceleration.Length(), "0.0") + " m/s"),
            row("Forward Accel", forwardAccel),
            row("Lateral Accel", lateralAccel),
            stateRow("Rotation Rate", (_, s) => rpy(s?.angularVelocity ?? Vector3.Zero, "0.0")),
            row("Ctrl Srf * from Speed", i => pct(i.controlSurfaceTorqueMultiplierFromSpeed, 1)),
            row("Ctrl Srf * from AoA", i => pct(i.controlSurfaceTorqueMultiplierFromAngleOfAttack, 1)),
            row("Angular Drag Trq", i => rpy(i.angularDragTorque, "0")),
            row("Stabilization Trq", i => rpy(i.stabilizationTorque, "0")),
            row("Ctrl Srf Trq", i => rpy(i.controlSurfaceTorque, "0")),
            row("Thrust Vct Trq", i => rpy(i.vectorizedThrustTorque, "0")),
            row("Net Trq", i => rpy(netTorque(i), "0")),
            row("Turn Rate", i => f(turnRate(i), "0.0")),
            row("Torque Multiplier from Mass", i => pct(i.torqueMultiplierFromMass, 1)),
        ]),
        new("Mass", new Color(0f, 1f, 0f, 1f), 1f,
        [
            row("Standard Mass Ratio", i => pct(i.percentOfStandardMass, 1)),
            row("Total Mass", i => f(i.totalMassKg, "0") + " kg"),
        ]),
        new("Lift", new Color(0f, 0f, 1f, 1f), 1f,
        [
            row("Wing Lift Factor", i => f(i.wingLiftFactor, "0.0")),
            row("Wing Lift", i => f(i.wingLift / i.totalMassKg / g, "0.0") + " G"),
            row("Flaps Lift Multiplier", i => pct(i.wingLiftMultiplierFromFlaps, 0)),
            row("Body Lift", i => f(i.bodyLift / i.totalMassKg / g, "0.0") + " G"),
            row("Auto-Flaps Limit From G", i => pct(i.autoFlapsLimitFromG, 0)),
            row("Auto-Flaps Value", i => pct(i.autoFlapsValue, 0)),
            row("Flaps Limit From Speed", i => pct(i.flapsLimitFromSpeed, 0)),
            row("Brakes Limit From Speed", i => pct(i.brakesLimitFromSpeed, 0)),
            row("Air Density", i => f(i.airDensity, "0.000") + " (" + pct(i.airDensityPercentOfMax, 0) + " of SL)"),
            stateRow("Flaps Deployment", (_, s) => pct(s?.flapsPercent ?? 0f, 0)),
            row("Flaps Angle", i => f(i.flapsAngle, "0.0")),
            row("Ctrl Limits From Speed", i => "F: " + pct(i.flapsLimitFromSpeed, 0) + ", B: " + pct(i.brakesLimitFromSpeed, 0)),
        ]),
        new("Drag", new Color(1f, 0f, 0f, 1f), 1f,
        [
            row("Drag Force", i => f(i.dragForce.Length() / 1000f, "0.0") + " kN"),
            row("Total Drag Factor", i => f(i.finalDragFactor, "0.00")),
            row("Drag / Thrust", i => pct(i.dragForce.Length() / i.thrustForce.Length(), 1)),
            row("Body Drag Factor", i => f(i.bodyDragFactor, "0.00")),
            row("AoA* Body Drag Factor", i => f(i.aoaMultipliedBodyDragFactor, "0.00")),
            row("Bay Drag Factor", i => f(i.dragAdditionFromModuleBays, "0.00")),
            row("Flaps Drag Factor", i => f(i.flapsDragFactor, "0.00")),
            row("Damage Drag Factor", i => f(i.dragAdditionFromDamage, "0.00")),
            row("Drag Speed Multiplier", i => pct(i.dragMultiplierAtSpeed, 1)),
            row("Induced Drag Ratio", i => pct(i.inducedDrag / i.parasiticDrag, 0)),
            row("Drag* from Pitch AoA", i => pct(i.bodyDragMultiplierFromPitchAngleOfAttack, 1)),
            row("Drag* from Yaw AoA", i => pct(i.bodyDragMultiplierFromYawAngleOfAttack, 1)),
        ]),
        new("Thrust", new Color(1f, 0.92156863f, 0.015686275f, 1f), 1f,
        [
            row("Dry Thrust", i => (i.dryThrust / 1000.0).ToString("0", invariant) + " kN"),
            row("AB Thrust", i => (i.afterburnerThrust / 1000.0).ToString("0", invariant) + " kN"),
            row("Thust Accel", i => f(i.thrustForce.Length() / i.totalMassKg, "0.0") + " m/s"),
            row("T/W", i => f(i.thrustForce.Length() / (i.totalMassKg * g), "0.00")),
            row("Dry Thrust Altitude Multiplier", i => f(i.dryThrustMultiplierFromAltitude, "0.0")),
            row("AB Thrust Altitude Multiplier", i => f(i.afterburnerThrustMultiplierFromAltitude, "0.0")),
            row("Dry Thrust Speed Multiplier", i => f(i.dryThrustMultiplierFromSpeed, "0.0")),
            row("AB Thrust Speed Multiplier", i => f(i.afterburnerThrustMultiplierFromSpeed, "0.0")),
            row("Thrust Damage Multiplier", i => f(i.thrustMultiplierFromDamage, "0.0")),
            row("Thrust AB Multiplier", i => f(i.engineAfterburnerPercent, "0.0")),
        ]),
        new("Black Out", new Color(1f, 0f, 1f, 1f), 1f,
        [
            row("Pilot Experienced G", i => f(i.pilotExperiencedG, "0.0")),
            row("Black Out Rate", i => pct(i.blackOutRate, 2)),
            row("Black Out Percent", i => pct(i.blackOutPercent, 2)),
        ]),
        new("Input", new Color(0f, 1f, 1f, 1f), 1f,
        [
            row("Control Roll Axis", i => pct(controlAxis(i).Z, 2)),
            row("Control Pitch Axis", i => pct(controlAxis(i).Y, 2)),
            row("Control Yaw Axis", i => pct(controlAxis(i).X, 2)),
            row("Current Roll Axis", i => pct(i.axis.Z, 2)),
            row("Current Pitch Axis", i => pct(i.axis.Y, 2)),
            row("Current Yaw Axis", i => pct(i.axis.X, 2)),
        ]),
    ];
}
