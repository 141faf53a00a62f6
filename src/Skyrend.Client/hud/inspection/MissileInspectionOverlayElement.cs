/*
 * Shows a missile's data as two columns of rows that are described by one static table. The
 * constructor walks the table in order and creates a label for each entry, opening the second
 * column at the first live entry. Each update first decides whether the overlay shows, and sets
 * the simulation's inspection flag to match. It then reads the current inspection value, wraps it
 * with the missile's state in one input and passes that to the labels, which call their text
 * functions. Destroying the overlay turns the flag off again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>What every missile inspection row of one frame reads.</summary>
public sealed record MissileInspectionLabelInput(MissileStateInspectionValue inspectionValue, CombinedMissileState combinedMissileState, float deltaTimeSeconds);

/// <summary>One boxed row of the missile overlay: its title in the box's value text and its value in the alternate text.</summary>
public class MissileInspectionLabelElement : Element
{
    public readonly InspectionLabelElement box;
    /// <summary>
    /// Called once per update; a null colour or title in its result falls back to this row's own.
    /// </summary>
    public readonly Func<MissileInspectionLabelInput, InspectionLabelOutput> getOutput;
    public readonly string title;
    public readonly GameObjectElement container;
    public readonly Color defaultColor;
    public readonly bool isStat;

    public MissileInspectionLabelElement(Element parent, string title, Color defaultColor, Func<MissileInspectionLabelInput, InspectionLabelOutput> getOutput, bool isStat)
        : base(parent, parent, "MissileInspectionLabelElement:" + title)
    {
        this.title = title;
        this.defaultColor = defaultColor;
        this.getOutput = getOutput;
        this.isStat = isStat;
        container = new GameObjectElement(this, useRectTransform: true, name: "MissileInspectionLabelElement:container:" + title);
        // Unity's layout element takes a negative preferred height as unset, so the height comes
        // from the box inside, which asks for 30.
        container.apply(new LayoutElementProperties { preferredHeight = -1 });
        container.apply(new LayoutGroupProperties { spacing = 0 });
        container.apply(CanvasGroupProperties.nonInteractable);
        container.apply(new ImageProperties { color = new Color(0f, 0f, 0f, 0.8f) });
        // No display name is passed, so the box has just its value and alternate texts; the last
        // argument aligns the value text to the left, as suits a title.
        box = new InspectionLabelElement(container, "MissileInspectionLabelElement:box:" + title, null, true);
        // Must follow the box's construction, which makes this text bold.
        box.valueLabelText.fontStyle = isStat ? FontStyle.Italic : FontStyle.Normal;
    }

    public void update(MissileInspectionLabelInput input)
    {
        // The title fills the box's value slot and the output its alternate slot, so a null output
        // text hides only the value and the title stays. Alpha is forced to 1 for the title; the
        // box then gives the value 0.75.
        InspectionLabelOutput output = getOutput(input);
        box.update((output.color ?? defaultColor) with { a = 1f }, output.titleOverride ?? title, output.text);
    }
}

/// <summary>
/// The developer overlay of one missile: a "Stats" column of its fixed data and a "State" column of its last step's
/// guidance and flight values. It keeps the client producing inspection values while it shows.
/// </summary>
public class MissileInspectionOverlayElement : Element
{
    /// <summary>A row: its title, its column colour, whether it is a fixed statistic, and its text.</summary>
    public sealed record MissileRow(string title, Color color, bool isStat, Func<MissileInspectionLabelInput, string> text);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement container;
    public readonly List<MissileInspectionLabelElement> labels = new();
    /// <summary>
    /// A working value while the columns are built: it ends as the colour of the table's last row.
    /// Labels receive their colour when constructed, so assigning this later does not recolour
    /// them.
    /// </summary>
    public Color defaultColor = HudGlobals.defaultColor;
    public readonly MissileStats missileStats;
    public readonly MissileControllerElement missileElement;

    /// <summary>
    /// Looked up on the missile element at each read, so updates follow a replaced state, unlike
    /// the statistics field, which is filled once in the constructor.
    /// </summary>
    public CombinedMissileState combinedMissileState => missileElement.combinedMissileState!;

    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// These colours must stay above the row table: static initialisers run in textual order, and
    /// the table reads them while it is being built. Declared below it, they would still hold their
    /// default value when the rows are made.
    /// </summary>
    static readonly Color stateBlue = new(0.6f, 0.6f, 1f, 1f);
    static readonly Color stateGreen = new(0.6f, 1f, 0.6f, 1f);
    static readonly Color stateGrey = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on every system, so 1.5 with
    /// format "0.0" reads "1.5" even where a comma is usual.
    /// </summary>
    static string f(float value, string format) => value.ToString(format, invariant);

    static float speed(MissileStateInspectionValue i) => i.velocity.Length();

    /// <summary>
    /// Projects the acceleration on the direction of flight, so turning does not count and slowing
    /// down is negative. With velocity (0, 0, 500) and acceleration (0, 30, 50) the component is
    /// 50, shown as "50.0", and the ratio passed on is 50 / 500 = 0.1 of the speed per second.
    /// </summary>
    static string forwardAccel(MissileStateInspectionValue i)
    {
        float s = speed(i);
        Vector3 u = s <= 0.00001f ? Vector3.Zero : i.velocity / s;
        float a = Vector3.Dot(i.acceleration, u);
        return f(a, "0.0") + " m/s  (" + HudGlobals.localizePercent(a / s, 0) + " speed/s)";
    }

    /// <summary>
    /// Fixed rows get the whole input because they read the missile's configuration and statistics,
    /// not the inspection value. The flag also makes the row's title italic.
    /// </summary>
    static MissileRow stat(string title, Func<MissileInspectionLabelInput, string> text) => new(title, Color.white, true, text);

    /// <summary>
    /// Live rows see the inspection value alone; the lambda unwraps it from the input on every
    /// call.
    /// </summary>
    static MissileRow live(string title, Color color, Func<MissileStateInspectionValue, string> text) => new(title, color, false, input => text(input.inspectionValue));

    /// <summary>Every row in order: the "Stats" column's, then the "State" column's.</summary>
    public static readonly MissileRow[] rows =
    [
        stat("Type", input => input.combinedMissileState.moduleConfig.configId + " / " + input.combinedMissileState.moduleConfig.strings.fullName),
        stat("Manauever Delay", input => f(input.combinedMissileState.missileStats.missile_maneuverDelay, "0.00")),
        stat("Arm Delay", input => f(input.combinedMissileState.missileStats.missile_armDelay, "0.00")),
        live("Speed", stateBlue, i => HudGlobals.localizeSpeed(speed(i), i.location.Y) + ", " + f(speed(i), "0.0") + " m/s"),
        live("Forward Accel", stateBlue, forwardAccel),
        live("AoA", stateBlue, i => f(i.angleOfAttack, "0.0") + ", " + HudGlobals.localizePercent(i.angleOfAttack / i.desiredAngleOfAttack, 0) + " of desired"),
        live("Lift G", stateBlue, i => f((i.liftForce / i.totalMassKg).Length() / PhysicsGlobals.gravityMagnitude, "0.0")),
        live("Drag * from AoA", stateBlue, i => HudGlobals.localizePercent(i.dragIncreasePercentFromAngleOfAttack + 1f, 0)),
        live("Distance to Target", stateGreen, i => f(i.distanceToTarget, "0.0") + "m"),
        live("Closing Rate", stateGreen, i => f(i.signedClosingRate, "0.0") + " m/s"),
        live("Time to Impact", stateGreen, i => f(i.timeToImpact, "0.0") + "s"),
        live("Desired Turn Rate", stateGreen, i => f(i.desiredTurnRate, "0.0")),
        live("Desired Lift Accel", stateGreen,
            i => i.guidanceInspectionValue is { } guidance ? f(guidance.desiredLiftAcceleration / PhysicsGlobals.gravityMagnitude, "0.0") + " G" : "===="),
        live("Velocity Error Angle", stateGreen, i => f(i.velocityErrorAngle, "0.0")),
        live("Velocity Error Correction Rate", stateGreen, i => f(i.velocityErrorCorrectionRate, "0.0")),
        live("Intercept Interpolation Rate", stateGreen, i => f(i.interceptInterpolationRate, "0.0")),
        live("Intercept Error Angle", stateGreen, i => f(i.interceptLagAngle, "0.0")),
        live("Observed Turn Rate", stateGrey, i => f(i.observedTurnRate, "0.00")),
        live("Max Turn Rate @ G Limit", stateGrey, i => f(i.maxTurnRateAtMaxG, "0.0")),
        live("Total Drag", stateGrey, i => f(i.totalDrag, "0.0")),
        live("Drag Accel", stateGrey, i => f(i.dragAcceleration.Length(), "0.0") + " m/s"),
        live("Thrust Accel", stateGrey, i => f(i.thrustAcceleration.Length(), "0.0") + " m/s"),
    ];

    public MissileInspectionOverlayElement(Element parent, HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, MissileControllerElement missileElement)
        : base(parent, hudElement.normalCanvasElement, "MissileInspectionOverlayElement")
    {
        this.missileElement = missileElement;
        this.clientSimulation = clientSimulation;
        // The missile must already have its state when the overlay is built, since it is
        // dereferenced here.
        missileStats = missileElement.combinedMissileState!.missileStats;
        container = new GameObjectElement(this, useRectTransform: true, name: "instruments-container");
        container.apply(new RectProperties { anchorMaxY = 0.8f, sizeDeltaX = -8f, sizeDeltaY = 0f, positionX = 4f });
        container.apply(new LayoutGroupProperties { isVertical = false, spacing = 10, padding = new RectOffset(2, 2, 2, 2), childAlignment = TextAnchor.UpperLeft });
        container.apply(CanvasGroupProperties.nonInteractable);
        container.apply(new ImageProperties { color = new Color(0f, 0f, 0f, 0.1f) });

        GameObjectElement column = addRow("Stats", Color.white, 1f);
        foreach (MissileRow row in rows)
        {
            // The column changes once, at the first live row, because its name is "row:State" from
            // then on. The table must therefore list its fixed rows first: one placed after a live
            // row would land in the "State" column.
            if (!row.isStat && column.name == "row:Stats")
            {
                // The spacer pushes the columns apart by taking a share of the free width. With
                // weights 1, 1.5 and 1, a free width of 700 is split into 200, 300 and 200.
                var spacer = new GameObjectElement(container, useRectTransform: true, name: "center");
                spacer.apply(new LayoutElementProperties { flexibleWidth = 1.5f });
                column = addRow("State", stateBlue, 1f);
            }

            // The state column switches its default colour between its groups.
            defaultColor = row.color;
            var text = row.text;
            // The output carries text only, so the label uses its own title and the colour given
            // here.
            labels.Add(new MissileInspectionLabelElement(column, row.title, defaultColor, input => new InspectionLabelOutput(text(input)), row.isStat));
        }
    }

    /// <summary>
    /// Adds a vertical column with its heading and returns it as the parent for rows. Columns stand
    /// side by side in the order of the calls, so the spacer has to be created between the two.
    /// </summary>
    public GameObjectElement addRow(string title, Color rowColor, float flexibleWidth)
    {
        defaultColor = rowColor;
        var column = new GameObjectElement(container, useRectTransform: true, name: "row:" + title);
        column.apply(new LayoutElementProperties { flexibleWidth = flexibleWidth });
        column.apply(new LayoutGroupProperties { spacing = 5, childAlignment = TextAnchor.UpperLeft, padding = new RectOffset(2, 0, 2, 0) });
        column.apply(new ImageProperties { color = new Color(0f, 0f, 0f, 0.6f) });
        var heading = new GameObjectElement(column, useRectTransform: true, name: "row-label:" + title);
        heading.apply(new LayoutElementProperties { preferredHeight = 30 });
        heading.apply(new TextProperties { text = title, color = rowColor, fontStyle = FontStyle.Bold, fontSize = 20, alignment = TextAnchor.LowerLeft });
        return column;
    }

    public void update(float deltaTimeSeconds)
    {
        // The flag follows visibility, so the simulation is asked for inspection values only while
        // they are on show.
        if (!clientSimulation.userInputGenerator.shouldShowVehicleInspectionPanel)
        {
            clientSimulation.enableInspectionValues = false;
            hide();
            return;
        }

        clientSimulation.enableInspectionValues = true;
        unhide();
        // The overlay is already visible at this point. Without a missile inspection value the
        // rows keep their previous texts until a later update finds one.
        if (combinedMissileState.stateAccess.getInspectionValue() is not MissileStateInspectionValue value) return;
        var input = new MissileInspectionLabelInput(value, combinedMissileState, deltaTimeSeconds);
        foreach (MissileInspectionLabelElement label in labels) label.update(input);
    }

    protected override void onDestroy()
    {
        // An overlay destroyed while showing gets no further update to clear the flag, so it is
        // cleared here.
        clientSimulation.enableInspectionValues = false;
        base.onDestroy();
    }
}
