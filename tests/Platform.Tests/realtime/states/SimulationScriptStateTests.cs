/*
 * Pins the byte layout of the script state, its description lines, two field-less base classes and
 * the inspection container against literal hex. The tests write a value through Wire.full, or
 * through Wire.diff against a previous value, and several read the same bytes back to check fields
 * and object identity. In the record diffs, 01 opens a set of changes, a field is named by its
 * position from 0, and FF ends a class's part.
 */
using Engine;
using Platform.Tests.Serialization;

namespace Platform.Tests.Realtime;

public class SimulationScriptStateTests
{
    [Fact]
    public void The_script_state_is_sent_reliably_on_change() =>
        Assert.Equal(SynchronizationMode.ReliableChanges, new SimulationScriptState().getSynchronizationMode());

    [Fact]
    public void A_description_line_writes_label_value_and_colour()
    {
        // The label is written without a presence flag, while the unset value and colour take one
        // 00 flag apiece.
        Assert.Equal("FF FF 01 61 00 00", Wire.full(new SimulationScriptDescriptionValue { label = "a" }));

        var line = new SimulationScriptDescriptionValue { label = "a", value = "b", valueColor = Color.red };
        // After the label, 01 marks the value as present and "b" follows; the next 01 does the
        // same for the colour. The colour is four little-endian floats, where 00 00 80 3F is 1, so
        // red reads 1, 0, 0, 1.
        const string expected = "FF FF 01 61 01 FF FF 01 62 01 00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 3F";
        Assert.Equal(expected, Wire.full(line));
        SimulationScriptDescriptionValue read = Wire.read<SimulationScriptDescriptionValue>(expected);
        Assert.Equal(("a", "b", Color.red), (read.label, read.value, read.valueColor));
    }

    [Theory]
    [InlineData(0.000001f, "01 FF")]
    [InlineData(0.001f, "01 02 01 89 41 00 3F 00 00 00 3F 00 00 00 3F 00 00 80 3F FF")]
    public void A_colour_counts_as_changed_only_beyond_the_threshold(float shift, string expected)
    {
        // Floats near 0.5 lie about 0.00000006 apart, so even the 0.000001 shift gives a different
        // number. Its empty diff therefore comes from a tolerance, not from rounding. The 0.001
        // shift is sent as field 2 with all four components, not red alone.
        var previous = new SimulationScriptDescriptionValue { label = "a", valueColor = new Color(0.5f, 0.5f, 0.5f, 1f) };
        var value = new SimulationScriptDescriptionValue { label = "a", valueColor = new Color(0.5f + shift, 0.5f, 0.5f, 1f) };
        Assert.Equal(expected, Wire.diff(previous, value));
    }

    [Fact]
    public void A_new_state_writes_an_empty_description_and_no_names()
    {
        var state = new SimulationScriptState();
        Assert.Empty(state.description);
        Assert.Equal("00 00 00", Wire.full(state));
        Assert.Equal("SimulationScriptState", Platform.Serialization.getTypeSerializationName(typeof(SimulationScriptState)));
    }

    [Fact]
    public void State_diffs_begin_with_the_base_part()
    {
        var previous = new SimulationScriptState { runningScriptClassName = "Demo" };
        // Sharing the description list leaves no difference between the two states, so the diff
        // holds just the mode and two end codes: one for the base class's part, one for the
        // state's own.
        var same = new SimulationScriptState { description = previous.description, runningScriptClassName = "Demo" };
        Assert.Equal("01 FF FF", Wire.diff(previous, same));

        var atCheckpoint = new SimulationScriptState { description = previous.description, runningScriptClassName = "Demo", currentCheckpointName = "b" };
        // 01 mode, FF end of the base part, then field 2 with presence flag 01 and the string "b",
        // and FF to end the state's part. The class name is unchanged, so it is not sent and must
        // come from the previous state on reading.
        const string expected = "01 FF 02 01 FF FF 01 62 FF";
        Assert.Equal(expected, Wire.diff(previous, atCheckpoint));
        SimulationScriptState read = Wire.readDiff(previous, expected)!;
        Assert.Equal(("Demo", "b"), (read.runningScriptClassName, read.currentCheckpointName));
        Assert.Same(previous.description, read.description);

        // The class in the message tells which part was being read: 07 straight after the mode
        // falls in the base part, while 07 after the first FF falls in the derived one.
        var error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 07"));
        Assert.Equal("Terminating read code expected, got: 7 (Platform.SimulationState)", error.Message);
        error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 FF 07"));
        Assert.Equal("Terminating read code expected, got: 7 (Platform.SimulationScriptState)", error.Message);
    }

    [Fact]
    public void Description_lines_diff_as_records()
    {
        var kept = new SimulationScriptDescriptionValue { label = "kept" };
        var previous = new SimulationScriptState { description = [kept, new SimulationScriptDescriptionValue { label = "a" }] };
        var value = new SimulationScriptState { description = [kept, new SimulationScriptDescriptionValue { label = "a", value = "v" }, new SimulationScriptDescriptionValue { label = "c" }] };
        // Field 00 is the list, now 03 long. Item 1 existed before, so it is a nested diff: mode
        // 01, field 01, flag 01, "v", FF. Item 2 is new and written in full without a mode code.
        // The last two FF end the list and the state. Item 0 is unchanged and absent, so reading
        // reuses the previous object.
        const string expected = "01 FF 00 03 01 01 01 01 FF FF 01 76 FF 02 FF FF 01 63 00 00 FF FF";
        Assert.Equal(expected, Wire.diff(previous, value));

        SimulationScriptState read = Wire.readDiff(previous, expected)!;
        Assert.Same(kept, read.description[0]);
        Assert.Equal(["kept", "a", "c"], read.description.Select(line => line.label));
        Assert.Equal("v", read.description[1].value);
    }

    [Theory]
    [InlineData(typeof(SimulationState))]
    [InlineData(typeof(SimulationInspectionValue))]
    public void The_field_less_bases_write_only_their_mode_and_end_codes(Type type)
    {
        object value = Activator.CreateInstance(type)!;
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        Assert.Equal(type.Name, StaticSerialization.getRegisteredSerializerForType(type).serializationName);

        // With no fields a full write is empty, so only the diff's mode code carries information:
        // 01 for changes to an existing value, 00 for a full value when there was no previous one,
        // 02 for a value that became null.
        Assert.Equal("", Wire.full(value));
        Assert.Equal("01 FF", Wire.diff(Activator.CreateInstance(type), value));
        Assert.Equal("00", Wire.diff(null, value));
        Assert.Equal("02", Hex.written(w => serializer.write_diff(w, value, null, false, null)));

        Assert.IsType(type, serializer.read(new ExtendedBinaryReader([]), false, null));
        Assert.IsType(type, serializer.read_diff(Hex.reader("01 FF"), value, false, null));
        Assert.Null(serializer.read_diff(Hex.reader("02"), value, false, null));
    }

    [Fact]
    public void The_inspection_container_has_no_diff_form()
    {
        var container = new ServerInspectionValueContainer { serializedInspectionValue = [0xCC], inspectionValueClassName = "i" };
        Assert.Equal("01 CC FF FF 01 69", Wire.full(container));
        // The two containers differ in both fields, yet the diff writes no bytes; only the full
        // form carries the contents.
        Assert.Equal("", Wire.diff(new ServerInspectionValueContainer(), container));
        Assert.Equal("i", Wire.read<ServerInspectionValueContainer>("01 CC FF FF 01 69").inspectionValueClassName);
    }
}
