/*
 * Declares the record types that the serialization tests write, read and compare, each covering a
 * group of field kinds or one feature of the serializer's attributes. Field order and defaults are
 * part of what the tests rely on: expected bytes follow the fields in order, and a new instance
 * serves as the empty previous value of a diff. Types marked with allowDiffSerialization can be
 * used in diff tests, while Holder and the shapes are only written in full.
 */
using System.Numerics;
using BufferAccess = Platform.Serialization.BufferAccess;

namespace Platform.Tests.Serialization;

public enum Wide
{
    /// <summary>
    /// The values lie on both sides of what one byte can hold: 300 needs more than eight bits.
    /// </summary>
    Small = 1,
    Big = 300,
}

/// <summary>One field of every plain kind.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Scalars
{
    public bool flag;
    public byte small;
    public Wide wide;
    public int count;
    public long big;
    public float ratio;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte, floatSerializationRangeMax: 30f)]
    public float quantized;
    public double precise;
    public string name = "";
    [StaticSerializationField(nullable: true)]
    public string? note;
    /// <summary>
    /// Starts empty, not null, because only note among the reference fields is declared nullable.
    /// </summary>
    public byte[] blob = [];
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation = Quaternion.Identity;
    public int? maybeCount;
    public Vector3? maybePosition;

    /// <summary>
    /// The copy is shallow and shares the blob array, so a test should assign a new array to the
    /// copy; editing an element would change both objects.
    /// </summary>
    public Scalars copy() => (Scalars)MemberwiseClone();
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Point
{
    /// <summary>
    /// x comes before y in the encoding, so Point(1, 2) is 01 02 and a diff names y by index 1.
    /// Swapping the fields would break expected bytes.
    /// </summary>
    public int x;
    public int y;

    /// <summary>
    /// Declaring the other constructor removes the implicit one, and callers such as the origin
    /// field below need new Point().
    /// </summary>
    public Point()
    {
    }

    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}

/// <summary>Lists, maps and nested records.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Collections
{
    public List<Point> points = new();
    public List<string> tags = new();
    [StaticSerializationField(nullable: true)]
    public List<int>? maybeNumbers;
    public Dictionary<byte, Point> pointsBySlot = new();
    public Dictionary<int, bool> flags = new();
    /// <summary>
    /// A map inside a map, so that reading and diffing one collection has to descend into another.
    /// </summary>
    public Dictionary<string, Dictionary<int, float>> nested = new();
    [StaticSerializationField(nullable: true)]
    public Point? maybePoint;
    public Point origin = new();

    /// <summary>
    /// Shallow as well: lists, maps and points are shared with the source, so replace a collection
    /// on the copy before changing its contents.
    /// </summary>
    public Collections copy() => (Collections)MemberwiseClone();
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class BaseState
{
    public int id;
}

/// <summary>Inherits its marker: registers under its short name.</summary>
public class DerivedState : BaseState
{
    public float health;
}

/// <summary>
/// Carries its own marker in place of the inherited one, with a name, an earlier name and a version
/// that differ from the defaults.
/// </summary>
[UseStaticSerialization(serializationName: "Renamed", previousSerializationNames: ["OldRenamed"], version: 3, allowDiffSerialization: true)]
public class RenamedState : BaseState
{
    public bool alive;
}

/// <summary>
/// Abstract, so a field of this type can only be filled by creating a concrete subclass such as
/// Circle.
/// </summary>
[UseStaticSerialization]
public abstract class Shape
{
    public byte layer;
}

[UseStaticSerialization(serializationName: "Circle")]
public class Circle : Shape
{
    public float radius;
}

/// <summary>A polymorphic field and a buffer slice, which have no diff form.</summary>
[UseStaticSerialization]
public class Holder
{
    /// <summary>
    /// Null until a test assigns it, despite the non-nullable type, so set a shape before
    /// serializing a Holder.
    /// </summary>
    [StaticSerializationField(polymorphic: true)]
    public Shape shape = null!;
    public BufferAccess slice;
}

/// <summary>Records that hold themselves, for the nesting limit.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Chain
{
    /// <summary>
    /// A null next ends the chain; without nullable there would be no finite record to write.
    /// </summary>
    [StaticSerializationField(nullable: true)]
    public Chain? next;
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Tinted
{
    public Engine.Color tint;
    public Engine.Color? maybeTint;
}

/// <summary>A record that holds a list and a map of its own kind, for the bounds on what reading reserves.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class Tree
{
    /// <summary>
    /// Both collections start empty, which ends the recursion: the smallest tree is two zero
    /// counts, so two bytes.
    /// </summary>
    public List<Tree> children = new();
    public Dictionary<int, Tree> byId = new();
}
