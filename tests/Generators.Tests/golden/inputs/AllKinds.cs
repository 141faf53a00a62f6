/*
 * Declares types marked for static serialization whose fields range over numbers, an enum,
 * vectors, nullable values, collections and other records. `Everything` uses `Slot` both as a
 * dictionary value and as a nullable field, and `Inner` is a marked type inside an unmarked static
 * class.
 */
using System.Collections.Generic;
using System.Numerics;
using Platform;

namespace Golden.Kinds;

public enum Mode : byte
{
    Off,
    On,
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Slot
{
    public int ammo;
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class Everything
{
    public bool flag;
    public byte small;
    public Mode mode;
    public int count;
    public long big;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte, floatSerializationRangeMax: 30f)]
    public float fuel;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float? fraction;
    public double precise;
    public string name = "";
    public byte[] blob = null!;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation;
    /// <summary>
    /// A nullable value type needs no flag here, while the reference fields declared with a
    /// question mark also set `nullable: true`.
    /// </summary>
    public Mode? maybeMode;
    public Quaternion? maybeRotation;
    [StaticSerializationField(nullable: true)]
    public List<int>? maybeNumbers;
    public List<Vector3> path = null!;
    public Dictionary<byte, Slot> slots = null!;
    public Dictionary<int, bool> flags = null!;
    public Dictionary<string, Dictionary<int, float>> nested = null!;
    [StaticSerializationField(nullable: true)]
    public Slot? spare;
}

public static class Outer
{
    [UseStaticSerialization]
    internal class Inner
    {
        public int id;
    }
}
