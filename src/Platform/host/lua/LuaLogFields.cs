namespace Platform;

/// <summary>
/// A log line's fields, kept and filled again for each line: each value is held in its own type, and the call that
/// logs the line hands them to Lua in a new table as their boxes would have reached it (integers keep Lua's integer
/// subtype, floats become numbers, a null text leaves its key out), with no box of its own.
/// </summary>
public sealed class LuaLogFields
{
    enum Kind : byte { Integer, Number, Flag, Text }

    struct Field
    {
        public string key;
        public Kind kind;
        public long integer;
        public double number;
        public bool flag;
        public string? text;
    }

    Field[] fields = new Field[32];

    /// <summary>How many keys are set.</summary>
    public int count { get; private set; }

    /// <summary>Every key set so far goes.</summary>
    public void clear()
    {
        Array.Clear(fields, 0, count);
        count = 0;
    }

    public void set(string key, int value) => at(key) = new Field { key = key, kind = Kind.Integer, integer = value };

    public void set(string key, long value) => at(key) = new Field { key = key, kind = Kind.Integer, integer = value };

    public void set(string key, float value) => at(key) = new Field { key = key, kind = Kind.Number, number = value };

    public void set(string key, double value) => at(key) = new Field { key = key, kind = Kind.Number, number = value };

    public void set(string key, bool value) => at(key) = new Field { key = key, kind = Kind.Flag, flag = value };

    public void set(string key, string? value) => at(key) = new Field { key = key, kind = Kind.Text, text = value };

    /// <summary>The <paramref name="index"/>th key in the order first set, with its value as Lua hands it back (an integer as a long, a number as a double).</summary>
    public (string key, object? value) entryAt(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        var field = fields[index];
        object? value = field.kind switch
        {
            Kind.Integer => field.integer,
            Kind.Number => field.number,
            Kind.Flag => field.flag,
            _ => field.text,
        };
        return (field.key, value);
    }

    /// <summary>The slot of <paramref name="key"/>: the one it was set in, else a new one at the end (a later set replaces the value, as a map's would).</summary>
    ref Field at(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(fields[i].key, key, StringComparison.Ordinal)) return ref fields[i];
        }

        if (count == fields.Length) Array.Resize(ref fields, fields.Length * 2);
        return ref fields[count++];
    }

    /// <summary>Sets every field into the table on top of <paramref name="state"/>'s stack, raw.</summary>
    internal void setInto(KeraLua.Lua state)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var field = ref fields[i];
            LuaThunk.push(state.Handle, field.key);
            switch (field.kind)
            {
                case Kind.Integer:
                    state.PushInteger(field.integer);
                    break;
                case Kind.Number:
                    state.PushNumber(field.number);
                    break;
                case Kind.Flag:
                    state.PushBoolean(field.flag);
                    break;
                default:
                    if (field.text == null) state.PushNil();
                    else LuaThunk.push(state.Handle, field.text);
                    break;
            }

            state.RawSet(-3);
        }
    }
}
