namespace Platform;

/// <summary>
/// Per-field options the field's C# type cannot say: a presence flag on a reference field (<see cref="nullable"/>),
/// a nested record written under its own serialization name (<see cref="polymorphic"/>) and a float quantized to
/// one byte over 0 to <see cref="floatSerializationRangeMax"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false, AllowMultiple = false)]
public sealed class StaticSerializationField(
    bool polymorphic = false,
    bool nullable = false,
    bool exclude = false,
    bool longList = false,
    FloatSerializationMode floatSerializationMode = FloatSerializationMode.Full,
    float floatSerializationRangeMax = 1f) : Attribute
{
    public readonly bool polymorphic = polymorphic;
    public readonly bool nullable = nullable;
    public readonly bool exclude = exclude;
    public readonly bool longList = longList;
    public readonly FloatSerializationMode floatSerializationMode = floatSerializationMode;
    public readonly float floatSerializationRangeMax = floatSerializationRangeMax;
}

public enum FloatSerializationMode
{
    Full = 0,
    Byte = 1,
    Short = 2,
}
