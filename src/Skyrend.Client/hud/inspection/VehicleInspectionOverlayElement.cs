/*
 * Builds the standard columns and their labels once, and makes AI columns, rows and arrows on
 * demand from the latest debug record. On each update the keyed rows and arrows are first listed
 * for removal, walkAiValues strikes off those the record still holds, dropGone destroys what is
 * left, and then the visible labels refresh their text. The value's key ties an entry to its label
 * and its arrow, while standard rows have no key and stay. Mode changes go to the server through
 * announceAiMode.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The developer overlay of the HUD's aircraft: its live flight-model values as rows in coloured columns or, in the AI
/// mode, its AI pilot's debug values, one column per category, with a scene arrow for each value that has a place.
/// It tells the server once per change of mode whether to stream that aircraft's AI debug records.
/// </summary>
public partial class VehicleInspectionOverlayElement : Element
{
    /// <summary>The AI debug record comes from the server: at most this many AI columns and rows are made, the rest ignored.</summary>
    public const int maxAiColumns = 8;

    /// <summary>
    /// Counts the keyed rows alive at that moment. Removal comes after the walk, so with 96 rows
    /// alive a new key is refused even if an old one vanished in the same record; it gets its row
    /// on the next update.
    /// </summary>
    public const int maxAiRows = 96;

    public static readonly Color aiColor = UnityExtensions.orangeColor;

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly PerspectiveVehicleData? perspectiveVehicleData;
    public readonly GameObjectElement container;
    /// <summary>
    /// The standard rows and the AI rows together, in the order they were made; this is the list
    /// that update refreshes. An AI row is also in labelsByKey, so adding or removing one must
    /// change both.
    /// </summary>
    public readonly List<VehicleInspectionLabelElement> labels = new();
    public readonly Dictionary<string, VehicleInspectionLabelElement> labelsByKey = new(StringComparer.Ordinal);
    public readonly Dictionary<string, DebugArrowElement> arrowsByKey = new(StringComparer.Ordinal);
    /// <summary>
    /// addColumn overwrites this with the new column's colour, and the constructor reads it for the
    /// rows it adds next.
    /// </summary>
    public Color defaultColor = HudGlobals.defaultColor;
    public readonly float whiteBlend = 0.6f;
    public readonly GameObjectElement statsColumn, stateColumn, massRow, liftRow, dragRow, thrustRow, blackOutRow, inputRow;
    public readonly Dictionary<string, GameObjectElement> aiColumnsByCategory = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first update outside a replay. Null equals neither mode, so a developer
    /// client also sends its starting mode, even when that is off.
    /// </summary>
    public bool? wasShowingAiColumns;

    /// <summary>
    /// Same order as standardColumns. The constructor and update address it by the fixed indices 0
    /// to 7, so reordering the columns means changing both places.
    /// </summary>
    readonly GameObjectElement[] standardColumnElements;
    /// <summary>
    /// Scratch collections, refilled during an update and kept as fields so that no new ones are
    /// allocated per frame.
    /// </summary>
    readonly HashSet<string> rowsToRemove = new(StringComparer.Ordinal);
    readonly HashSet<string> arrowsToRemove = new(StringComparer.Ordinal);
    readonly List<string> removedKeys = new();
    bool warnedAboutCaps;

    public VehicleInspectionOverlayElement(VehicleHudElement vehicleHudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, PerspectiveVehicleData? perspectiveVehicleData)
        : base(vehicleHudElement, vehicleHudElement.hudElement.normalCanvasElement, "VehicleInspectionOverlayElement")
    {
        this.clientSimulation = clientSimulation;
        this.perspectiveVehicleData = perspectiveVehicleData;
        container = new GameObjectElement(this, useRectTransform: true, name: "instruments-container");
        container.apply(new RectProperties { anchorMaxY = 0.9f, pivotY = 10f, sizeDeltaX = -8f, sizeDeltaY = 0f, positionX = 4f });
        container.apply(new LayoutGroupProperties { isVertical = false, spacing = 10, padding = new RectOffset(2, 2, 2, 2), childAlignment = TextAnchor.UpperLeft });
        container.apply(CanvasGroupProperties.nonInteractable);

        // The rows that read the state take it live at update time, so they follow the vehicle's latest step.
        standardColumnElements = new GameObjectElement[standardColumns.Length];
        for (int c = 0; c < standardColumns.Length; c++)
        {
            StandardColumn column = standardColumns[c];
            GameObjectElement element = addColumn(column.title, column.baseColor.lerp(Color.white, whiteBlend), column.widthMultiplier);
            standardColumnElements[c] = element;
            foreach (StandardRow standard in column.rows)
            {
                // With no perspectiveVehicleData the row's text function receives a null state and
                // has to cope with it.
                var text = standard.text;
                labels.Add(new VehicleInspectionLabelElement(element, standard.title, defaultColor,
                    input => new InspectionLabelOutput(text(input, this.perspectiveVehicleData?.combinedVehicleState.state)), false, false));
            }
        }

        (statsColumn, stateColumn, massRow, liftRow, dragRow, thrustRow, blackOutRow, inputRow) = (standardColumnElements[0], standardColumnElements[1],
            standardColumnElements[2], standardColumnElements[3], standardColumnElements[4], standardColumnElements[5], standardColumnElements[6],
            standardColumnElements[7]);
    }

    /// <summary>
    /// Has a side effect: defaultColor becomes columnColor, so call it before making rows that
    /// should share the colour. A widthMultiplier of 1.5, as for AI columns, gives a preferred
    /// width of 375.
    /// </summary>
    public GameObjectElement addColumn(string title, Color columnColor, float widthMultiplier)
    {
        defaultColor = columnColor;
        var column = new GameObjectElement(container, useRectTransform: true, name: "column:" + title);
        column.apply(new LayoutElementProperties { preferredWidth = 250f * widthMultiplier });
        column.apply(new LayoutGroupProperties { spacing = 5, padding = new RectOffset(2, 0, 2, 0), childAlignment = TextAnchor.UpperLeft });
        column.apply(new ImageProperties { color = new Color(0f, 0f, 0f, 0.35f) });
        var heading = new GameObjectElement(column, useRectTransform: true, name: "column-title:" + title);
        heading.apply(new LayoutElementProperties { preferredHeight = 30 });
        heading.apply(new TextProperties { text = title, color = columnColor, fontStyle = FontStyle.Bold, fontSize = 20, alignment = TextAnchor.LowerLeft });
        return column;
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData)
    {
        clientSimulation.enableInspectionValues = true;
        unhide();
        bool showAi = SkyrendClientSettings.current.showAiInspectionArrows;
        announceAiMode(showAi, perspectiveVehicleFrameData.vehicleId);
        // Stats, state, drag, thrust, black out, input, mass, lift.
        foreach (int c in (ReadOnlySpan<int>)[0, 1, 4, 5, 6, 7, 2, 3]) standardColumnElements[c].visible = !showAi;

        // Taken from the simulation's own frame data, not from the parameter. Without frame data
        // both stay null, and the arrow vectors computed from them become null too.
        Vector3? center = null;
        Vector3? sceneCenter = null;
        if (clientSimulation.frameData?.perspectiveVehicleFrameData is { } perspective)
        {
            center = perspective.center;
            sceneCenter = perspective.sceneCenter;
        }

        // Assume everything keyed is gone. In standard mode, or without an AI record, nothing is
        // struck off, so dropGone clears all AI rows and arrows.
        rowsToRemove.Clear();
        rowsToRemove.UnionWith(labelsByKey.Keys);
        arrowsToRemove.Clear();
        arrowsToRemove.UnionWith(arrowsByKey.Keys);
        // Without an inspection value nothing is walked, dropped or refreshed, so existing rows
        // and arrows stay as the last update left them.
        if (perspectiveVehicleFrameData.notCombinedServerCombinedVehicleState?.stateAccess.getInspectionValue() is VehicleStateInspectionValue inspection)
        {
            VehicleAiDebugInfo? aiDebugInfo = perspectiveVehicleFrameData.vehicleControllerElement?.aiDebugInfoMessage?.aiDebugInfo;
            var input = new VehicleInspectionLabelInput(inspection, aiDebugInfo, perspectiveVehicleFrameData, deltaTimeSeconds);
            // The walk comes before the label loop so that a new row gets its text in the same
            // update, and dropGone comes between them so that no destroyed label is updated.
            if (showAi && aiDebugInfo != null) walkAiValues(aiDebugInfo, center, sceneCenter);
            dropGone();
            foreach (VehicleInspectionLabelElement label in labels)
            {
                if (!label.container.isHiddenInHierarchy) label.update(input);
            }
        }

        // Outside the inspection check, so the columns follow the mode even when there is no value
        // to show.
        foreach (GameObjectElement column in aiColumnsByCategory.Values) column.visible = showAi;
    }

    // Once per change of mode, never in a replay and only from a developer client; the server checks the sender again.
    void announceAiMode(bool showAi, int vehicleId)
    {
        // A replay returns before the mode is recorded. A client that is not a developer records
        // it but sends nothing.
        if (wasShowingAiColumns == showAi || clientSimulation.isReplay) return;
        wasShowingAiColumns = showAi;
        if (!clientSimulation.isDeveloper) return;
        clientSimulation.sendMessage(new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = showAi ? vehicleId : null }, false);
    }

    void walkAiValues(VehicleAiDebugInfo aiDebugInfo, Vector3? center, Vector3? sceneCenter)
    {
        // Counts the arrows shown, not the values, so a value without a location leaves no gap.
        // The third arrow starts 1.2 above the scene centre.
        int arrowIndex = 0;
        foreach (AiValueDebugInfo value in aiDebugInfo.values)
        {
            // A refused value is skipped rather than ending the loop, because later entries may
            // already have a row that must be kept and placed.
            if (rowFor(value) is not { } row)
            {
                if (!warnedAboutCaps)
                {
                    warnedAboutCaps = true;
                    Debug.LogWarning("AI debug record has more than 8 categories or 96 values; the rest is not shown");
                }

                continue;
            }

            rowsToRemove.Remove(value.key);
            // A value that has lost its location leaves its key in arrowsToRemove, so its arrow
            // goes while its row stays.
            if (value.location is { } location)
            {
                arrowsToRemove.Remove(value.key);
                if (!arrowsByKey.TryGetValue(value.key, out var arrow)) arrowsByKey[value.key] = arrow = new DebugArrowElement(this, value.key);
                // With relativeToVehicleId the location is an offset: (0, 10, 0) from a vehicle at
                // (500, 200, 0) gives the target (500, 210, 0).
                Vector3 target = location;
                if (value.relativeToVehicleId is { } relativeId && clientSimulation.vehicleControllerElementsById.TryGetValue(relativeId, out var relative)
                    && relative.combinedVehicleState is { } relativeState)
                {
                    target += relativeState.resolveLocation();
                }

                arrow.display(sceneCenter + new Vector3(0f, 0.6f * arrowIndex, 0f), target - center, 1f, 0.5f, false, value.color, 1f);
                arrowIndex++;
            }

            // Moving each row to the end in turn leaves the rows of a column in the record's
            // order, below the heading.
            row.container.transform?.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Finds the row of the value's key or makes it, and returns null when a cap forbids a new one.
    /// The category is read only on creation, so a key that changes category stays in its first
    /// column.
    /// </summary>
    VehicleInspectionLabelElement? rowFor(AiValueDebugInfo value)
    {
        if (labelsByKey.TryGetValue(value.key, out var row)) return row;
        if (labelsByKey.Count >= maxAiRows) return null;
        if (!aiColumnsByCategory.TryGetValue(value.category, out var column))
        {
            // Limits new categories only: with eight columns present, a known category still takes
            // new rows.
            if (aiColumnsByCategory.Count >= maxAiColumns) return null;
            aiColumnsByCategory[value.category] = column = addColumn("AI: " + value.category, aiColor.lerp(Color.white, whiteBlend), 1.5f);
        }

        // The lambda captures this string alone, so the row does not keep the record it was made
        // from alive.
        string key = value.key;
        row = new VehicleInspectionLabelElement(column, value.title ?? key, aiColor, input => aiOutput(input, key), true, false);
        labelsByKey[key] = row;
        labels.Add(row);
        return row;
    }

    /// <summary>An AI row follows the latest record's entry of its key: its value, its title and its colour half-way to white.</summary>
    public static InspectionLabelOutput? aiOutput(VehicleInspectionLabelInput input, string key)
    {
        // Null when there is no record or no entry has the key. If a key occurs twice, the first
        // entry supplies the text, though the arrow ends up at the last location.
        if (input.aiDebugInfo == null) return null;
        foreach (AiValueDebugInfo value in input.aiDebugInfo.values)
        {
            if (value.key == key) return new InspectionLabelOutput(value.value ?? "", value.title ?? value.key, value.color.lerp(Color.white, 0.5f));
        }

        return null;
    }

    /// <summary>
    /// Both sets were copied from the dictionaries' keys in this update and have only shrunk since,
    /// so each lookup finds its element. Columns are kept even when their last row goes.
    /// </summary>
    void dropGone()
    {
        removedKeys.Clear();
        removedKeys.AddRange(arrowsToRemove);
        foreach (string key in removedKeys)
        {
            arrowsByKey.Remove(key, out var arrow);
            arrow!.destroy();
        }

        removedKeys.Clear();
        removedKeys.AddRange(rowsToRemove);
        foreach (string key in removedKeys)
        {
            labelsByKey.Remove(key, out var row);
            row!.destroy();
            labels.Remove(row);
        }
    }
}
