/*
 * Times MessagePack against Platform's Serialization on equal vehicle records, for a full write
 * and a full read. Setup runs a SerializerBenchmarks instance, whose record, string library and
 * encoded bytes feed our side, then twinOf copies that record into a PackedVehicleState for
 * MessagePack. One options object, joining PackedFloatsFormatter to the standard resolver, serves
 * both MessagePack directions, which must agree on the layout. The sizes go into the static
 * encodedBytes dictionary, where EncodedBytesConfig's column finds them by method name.
 */
using System.Buffers;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Platform;

namespace Benchmarks;

/// <summary>
/// Integer keys make MessagePack write an object as an array in key order, without field names:
/// here one header byte and four 5-byte floats, 21 bytes. BenchControls gives throttle the Byte
/// float mode, whereas here it stays a full float32.
/// </summary>
[MessagePackObject]
public class PackedControls
{
    [Key(0)] public float pitch;
    [Key(1)] public float roll;
    [Key(2)] public float yaw;
    [Key(3)] public float throttle;
}

/// <summary>
/// Integers take the shortest form that holds them: with ammo 200 the size is 1 header byte, 2 for
/// ammo, 5 for heat and 1 for firing, 9 in all.
/// </summary>
[MessagePackObject]
public class PackedCannon
{
    [Key(0)] public int ammo;
    [Key(1)] public float heat;
    [Key(2)] public bool firing;
}

/// <summary>The twin of <see cref="BenchVehicleState"/>, field for field, annotated for MessagePack.</summary>
[MessagePackObject]
public class PackedVehicleState
{
    /// <summary>
    /// Keys are array positions, 0 to 29 without a gap; a skipped number would still cost a nil in
    /// the encoding. A field added to BenchVehicleState needs a key here and a line in twinOf, or
    /// the two sides stop carrying the same data.
    /// </summary>
    [Key(0)] public int id;
    [Key(1)] public int teamIndex;
    [Key(2)] public bool alive;
    [Key(3)] public byte slot;
    [Key(4)] public BenchMode mode;
    [Key(5)] public float health;
    [Key(6)] public float boost;
    [Key(7)] public float fuel;
    [Key(8)] public double spawnTime;
    [Key(9)] public long stamp;
    [Key(10)] public string accountId = null!;
    [Key(11)] public string? callsign;
    [Key(12)] public Vector3 position;
    [Key(13)] public Vector3 velocity;
    [Key(14)] public Vector3 angularVelocity;
    [Key(15)] public Quaternion rotation;
    [Key(16)] public Vector2 stick;
    [Key(17)] public Color tint;
    [Key(18)] public float? lockTime;
    [Key(19)] public int? targetId;
    [Key(20)] public Vector3? aimPoint;
    [Key(21)] public PackedControls controls = null!;
    [Key(22)] public PackedControls? overrideControls;
    [Key(23)] public List<int> activeSlots = null!;
    [Key(24)] public List<PackedControls> recentControls = null!;
    [Key(25)] public Dictionary<byte, int> ammoBySlot = null!;
    [Key(26)] public Dictionary<byte, PackedCannon> cannonsBySlot = null!;
    [Key(27)] public Dictionary<string, float> damageByAccount = null!;
    [Key(28)] public byte[] partDamage = null!;
    [Key(29)] public float altitude;

    /// <summary>
    /// Lists and dictionaries are rebuilt, but partDamage stays the source's own array, so a later
    /// change to its bytes would show in both records. The controls, lists and dictionaries must be
    /// non-null, or the copy throws.
    /// </summary>
    public static PackedVehicleState twinOf(BenchVehicleState state) => new()
    {
        id = state.id,
        teamIndex = state.teamIndex,
        alive = state.alive,
        slot = state.slot,
        mode = state.mode,
        health = state.health,
        boost = state.boost,
        fuel = state.fuel,
        spawnTime = state.spawnTime,
        stamp = state.stamp,
        accountId = state.accountId,
        callsign = state.callsign,
        position = state.position,
        velocity = state.velocity,
        angularVelocity = state.angularVelocity,
        rotation = state.rotation,
        stick = state.stick,
        tint = state.tint,
        lockTime = state.lockTime,
        targetId = state.targetId,
        aimPoint = state.aimPoint,
        controls = twinOf(state.controls),
        overrideControls = state.overrideControls == null ? null : twinOf(state.overrideControls),
        activeSlots = [.. state.activeSlots],
        recentControls = state.recentControls.Select(twinOf).ToList(),
        ammoBySlot = new(state.ammoBySlot),
        cannonsBySlot = state.cannonsBySlot.ToDictionary(e => e.Key, e => new PackedCannon { ammo = e.Value.ammo, heat = e.Value.heat, firing = e.Value.firing }),
        damageByAccount = new(state.damageByAccount),
        partDamage = state.partDamage,
        altitude = state.altitude,
    };

    /// <summary>
    /// Dereferences its argument, which is why the caller tests overrideControls for null first.
    /// </summary>
    private static PackedControls twinOf(BenchControls controls) =>
        new() { pitch = controls.pitch, roll = controls.roll, yaw = controls.yaw, throttle = controls.throttle };
}

/// <summary>Vectors, rotations and colours as MessagePack arrays of float32, which MessagePack has no built-in form for.</summary>
public sealed class PackedFloatsFormatter : IMessagePackFormatter<Vector2>, IMessagePackFormatter<Vector3>, IMessagePackFormatter<Quaternion>, IMessagePackFormatter<Color>
{
    public static readonly PackedFloatsFormatter instance = new();

    /// <summary>
    /// Header count and write order are the format, and the matching Deserialize relies on both.
    /// With 1 byte for the header and 5 for each float, a Vector2 takes 11 bytes, a Vector3 16 and
    /// a Quaternion or Color 21.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, Vector2 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        writer.Write(value.X);
        writer.Write(value.Y);
    }

    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public void Serialize(ref MessagePackWriter writer, Quaternion value, MessagePackSerializerOptions options) => write4(ref writer, value.X, value.Y, value.Z, value.W);

    public void Serialize(ref MessagePackWriter writer, Color value, MessagePackSerializerOptions options) => write4(ref writer, value.r, value.g, value.b, value.a);

    /// <summary>
    /// Explicit interface implementations, because the four Deserialize methods differ only in
    /// return type, which C# cannot overload on. Arguments are evaluated left to right, so X is
    /// read before Y.
    /// </summary>
    Vector2 IMessagePackFormatter<Vector2>.Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        expect(ref reader, 2);
        return new Vector2(reader.ReadSingle(), reader.ReadSingle());
    }

    Vector3 IMessagePackFormatter<Vector3>.Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        expect(ref reader, 3);
        return new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }

    Quaternion IMessagePackFormatter<Quaternion>.Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        expect(ref reader, 4);
        return new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }

    Color IMessagePackFormatter<Color>.Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        expect(ref reader, 4);
        return new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }

    private static void write4(ref MessagePackWriter writer, float x, float y, float z, float w)
    {
        writer.WriteArrayHeader(4);
        writer.Write(x);
        writer.Write(y);
        writer.Write(z);
        writer.Write(w);
    }

    /// <summary>
    /// Consumes the array header before the floats are read. Reading on after a wrong count would
    /// leave the reader out of step with the fields that follow.
    /// </summary>
    private static void expect(ref MessagePackReader reader, int count)
    {
        if (reader.ReadArrayHeader() != count)
        {
            throw new MessagePackSerializationException("Expected an array of " + count + " floats");
        }
    }
}

/// <summary>
/// Our generated serializer against MessagePack-CSharp on the same vehicle-sized record, full write and full read,
/// in one process so that both run under the same conditions; the ratio column compares each with ours.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(EncodedBytesConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SerializerComparisonBenchmarks
{
    private readonly byte[] _buffer = new byte[Serialization.staticBufferSize];
    private readonly ArrayBufferWriter<byte> _packedBuffer = new(Serialization.staticBufferSize);
    private readonly SerializerBenchmarks _ours = new();
    private MessagePackSerializerOptions _options = null!;
    private PackedVehicleState _packedState = null!;
    private ReadOnlyMemory<byte> _packed;

    [GlobalSetup]
    public void setup()
    {
        // This instance is not managed by BenchmarkDotNet, so its setup is called by hand, before
        // current, library or fullEncoding is used.
        _ours.setup();
        // Explicit formatters are consulted before resolvers; the annotated classes fall through
        // to the standard resolver.
        _options = MessagePackSerializerOptions.Standard.WithResolver(CompositeResolver.Create(
            [PackedFloatsFormatter.instance],
            [StandardResolver.Instance]));
        _packedState = PackedVehicleState.twinOf(_ours.current);
        _packed = MessagePackSerializer.Serialize(_packedState, _options);
        // Keys must equal the benchmark method names, or the column shows a question mark. Running
        // in process puts them in the same static dictionary that the summary reads.
        SerializerBenchmarks.encodedBytes[nameof(oursWriteFull)] = SerializerBenchmarks.encodedBytes[nameof(oursReadFull)] = _ours.fullEncoding.Length;
        SerializerBenchmarks.encodedBytes[nameof(messagePackWriteFull)] = SerializerBenchmarks.encodedBytes[nameof(messagePackReadFull)] = _packed.Length;
    }

    /// <summary>
    /// Grouping by category is what permits a second baseline in the class, one for writing and one
    /// for reading.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("write full")]
    public int oursWriteFull() => Serialization.serialize_buffer(_buffer, 0, _ours.current, false, _ours.library).length;

    [Benchmark, BenchmarkCategory("write full")]
    public int messagePackWriteFull()
    {
        // Rewinds the writer without clearing its bytes. Otherwise each call would append, the
        // buffer would keep growing and the returned count would rise.
        _packedBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(_packedBuffer, _packedState, _options);
        return _packedBuffer.WrittenCount;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("read full")]
    public object oursReadFull() => Serialization.deserialize_untyped(_ours.fullEncoding, typeof(BenchVehicleState), false, _ours.library);

    [Benchmark, BenchmarkCategory("read full")]
    public object messagePackReadFull() => MessagePackSerializer.Deserialize<PackedVehicleState>(_packed, _options);
}
