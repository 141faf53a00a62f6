/*
 * Turns each value into its raw floats and back, with no type tag, length or range check, so the
 * caller must already know which type comes next in the stream. Each write method pairs with a
 * read method that takes the same components in the same order; changing one side alone garbles
 * the value or shifts all that follows.
 */
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>The fixed encodings of vectors, rotations and colours: their 32-bit float components in order.</summary>
public static class SpecialStaticSerialization
{
    public static void Vector2_write(ExtendedBinaryWriter writer, Vector2 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
    }

    public static Vector2 Vector2_read(ExtendedBinaryReader reader)
    {
        float x = reader.ReadSingle();
        float y = reader.ReadSingle();
        return new Vector2(x, y);
    }

    /// <summary>
    /// Takes 12 bytes, three floats of 4 bytes each, against 8 for a Vector2 and 16 for the
    /// four-component types.
    /// </summary>
    public static void Vector3_write(ExtendedBinaryWriter writer, Vector3 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public static Vector3 Vector3_read(ExtendedBinaryReader reader)
    {
        float x = reader.ReadSingle();
        float y = reader.ReadSingle();
        float z = reader.ReadSingle();
        return new Vector3(x, y, z);
    }

    public static void Vector4_write(ExtendedBinaryWriter writer, Vector4 value) => write4(writer, value.X, value.Y, value.Z, value.W);

    public static Vector4 Vector4_read(ExtendedBinaryReader reader)
    {
        read4(reader, out float x, out float y, out float z, out float w);
        return new Vector4(x, y, z, w);
    }

    public static void Quaternion_write(ExtendedBinaryWriter writer, Quaternion value) => write4(writer, value.X, value.Y, value.Z, value.W);

    /// <summary>
    /// Components are used as read, without normalizing, so a rotation that was not of unit length
    /// when written comes back that way.
    /// </summary>
    public static Quaternion Quaternion_read(ExtendedBinaryReader reader)
    {
        read4(reader, out float x, out float y, out float z, out float w);
        return new Quaternion(x, y, z, w);
    }

    /// <summary>
    /// Channels keep full float precision and are not clamped: a red of 1.5 is written as 1.5,
    /// where SerializerSupport.quantizeToByte with a rangeMax of 1 would cap it at 255.
    /// </summary>
    public static void Color_write(ExtendedBinaryWriter writer, Color value) => write4(writer, value.r, value.g, value.b, value.a);

    public static Color Color_read(ExtendedBinaryReader reader)
    {
        read4(reader, out float r, out float g, out float b, out float a);
        return new Color(r, g, b, a);
    }

    private static void write4(ExtendedBinaryWriter writer, float first, float second, float third, float fourth)
    {
        writer.Write(first);
        writer.Write(second);
        writer.Write(third);
        writer.Write(fourth);
    }

    /// <summary>
    /// The order of these reads is the stream order and must match write4, since Vector4,
    /// Quaternion and Color all depend on the pair.
    /// </summary>
    private static void read4(ExtendedBinaryReader reader, out float first, out float second, out float third, out float fourth)
    {
        first = reader.ReadSingle();
        second = reader.ReadSingle();
        third = reader.ReadSingle();
        fourth = reader.ReadSingle();
    }
}
