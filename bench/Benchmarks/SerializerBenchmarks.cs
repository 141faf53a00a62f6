/*
 * Measures Platform's Serialization on a vehicle-like record, written and read both whole and as a
 * diff against the state one frame earlier. Setup builds the two states, encodes them once for the
 * read benchmarks and notes the encoded sizes in a static dictionary. The column added by
 * EncodedBytesConfig looks the sizes up there by benchmark method name.
 * SerializerComparisonBenchmarks reuses the record, library and full encoding through the internal
 * properties, and adds its own sizes to the same dictionary.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Platform;

namespace Benchmarks;

public enum BenchMode : byte
{
    Flying,
    Landed,
    Destroyed,
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class BenchControls
{
    public float pitch;
    public float roll;
    public float yaw;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float throttle;
}

[UseStaticSerialization(allowDiffSerialization: true)]
public class BenchCannon
{
    public int ammo;
    public float heat;
    public bool firing;
}

/// <summary>
/// A replicated state of about thirty mixed fields, shaped like a vehicle's. Its constructor allocates nothing,
/// so the allocations measured are the serializers' own (what a record's constructor allocates comes on top).
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class BenchVehicleState
{
    public int id;
    public int teamIndex;
    public bool alive;
    public byte slot;
    public BenchMode mode;
    public float health;
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float boost;
    /// <summary>
    /// The range maximum of 30 covers the 12 that setup stores.
    /// </summary>
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte, floatSerializationRangeMax: 30f)]
    public float fuel;
    public double spawnTime;
    public long stamp;
    /// <summary>
    /// Reference fields declared with null! start out null, so whoever creates a record must fill
    /// them, as setup does.
    /// </summary>
    public string accountId = null!;
    [StaticSerializationField(nullable: true)]
    public string? callsign;
    public Vector3 position;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public Quaternion rotation;
    public Vector2 stick;
    public Color tint;
    public float? lockTime;
    public int? targetId;
    public Vector3? aimPoint;
    public BenchControls controls = null!;
    [StaticSerializationField(nullable: true)]
    public BenchControls? overrideControls;
    public List<int> activeSlots = null!;
    public List<BenchControls> recentControls = null!;
    public Dictionary<byte, int> ammoBySlot = null!;
    public Dictionary<byte, BenchCannon> cannonsBySlot = null!;
    public Dictionary<string, float> damageByAccount = null!;
    public byte[] partDamage = null!;
    public float altitude;

    /// <summary>
    /// A shallow copy: lists, dictionaries, controls and partDamage are shared with the source.
    /// Assigning a field on the copy leaves the source alone, but editing inside a shared object
    /// changes both, so a diff between the two would have no difference to find there.
    /// </summary>
    public BenchVehicleState copy() => (BenchVehicleState)MemberwiseClone();
}

/// <summary>Full and diff encodings of a vehicle-sized record through the entry points and shared buffer.</summary>
[MemoryDiagnoser]
[Config(typeof(EncodedBytesConfig))]
public class SerializerBenchmarks
{
    private readonly byte[] _buffer = new byte[Serialization.staticBufferSize];
    private StringLibrary _library = null!;
    private BenchVehicleState _previous = null!;
    private BenchVehicleState _current = null!;
    private byte[] _full = null!;
    private byte[] _diff = null!;

    /// <summary>
    /// Static because the summary column has no benchmark instance to ask. Keys are bare method
    /// names without the class, so benchmark classes that use this column need distinct method
    /// names.
    /// </summary>
    internal static readonly Dictionary<string, int> encodedBytes = new();

    /// <summary>
    /// This and the two properties below return null until setup has run.
    /// </summary>
    internal BenchVehicleState current => _current;

    internal StringLibrary library => _library;

    internal byte[] fullEncoding => _full;

    [GlobalSetup]
    public void setup()
    {
        _library = new StringLibrary();
        // These are the strings used as accountId and as the damageByAccount key; the callsign is
        // left out of the library. Writers and readers here are all given this same library.
        _library.addStrings(["acct-7", "acct-9"]);
        _previous = new BenchVehicleState
        {
            id = 42,
            teamIndex = 1,
            alive = true,
            slot = 3,
            health = 0.8f,
            boost = 0.5f,
            fuel = 12f,
            spawnTime = 1234.5,
            stamp = 99,
            accountId = "acct-7",
            callsign = "Viper",
            position = new Vector3(100, 250, -40),
            velocity = new Vector3(0, 0, 180),
            rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f),
            tint = new Color(1f, 0.5f, 0.25f, 1f),
            controls = new BenchControls { throttle = 0.7f },
            lockTime = 2f,
            targetId = 17,
            activeSlots = [0, 2, 5],
            recentControls = [new BenchControls { pitch = 0.1f }, new BenchControls { roll = -0.2f }],
            ammoBySlot = new() { [0] = 200, [1] = 4, [2] = 4 },
            cannonsBySlot = new() { [0] = new BenchCannon { ammo = 200 }, [1] = new BenchCannon { ammo = 150 } },
            damageByAccount = new() { ["acct-9"] = 12.5f },
            partDamage = [0, 0, 3, 0, 1, 0, 0, 0],
            altitude = 250f,
        };

        // One frame later: the continuous numbers moved, nothing else was replaced.
        _current = _previous.copy();
        // Five fields differ from _previous: position (z goes from -40 to -37), rotation,
        // velocity, health and altitude. They are assigned on the copy, so _previous keeps its
        // values and the diff has something to encode.
        _current.position += new Vector3(0, 0, 3);
        _current.rotation = Quaternion.CreateFromYawPitchRoll(0.31f, 0.1f, 0f);
        _current.velocity = new Vector3(0, -1, 180);
        _current.health = 0.75f;
        _current.altitude = 249f;

        // Both encodings describe _current, and they are made only after its last change, so the
        // read benchmarks decode the same state that the write benchmarks encode.
        _full = Serialization.serialize(_current, false, _library);
        _diff = Serialization.serialize_diff(_previous, _current, false, _library);
        encodedBytes[nameof(writeFull)] = encodedBytes[nameof(readFull)] = _full.Length;
        encodedBytes[nameof(writeDiff)] = encodedBytes[nameof(readDiff)] = _diff.Length;
    }

    /// <summary>
    /// Writes from offset 0 of the same buffer on each call, and returns the length so that the
    /// work has a used result.
    /// </summary>
    [Benchmark]
    public int writeFull() => Serialization.serialize_buffer(_buffer, 0, _current, false, _library).length;

    [Benchmark]
    public object readFull() => Serialization.deserialize_untyped(_full, typeof(BenchVehicleState), false, _library);

    [Benchmark]
    public int writeDiff() => Serialization.serialize_diff_temp(_previous, _current, false, _library).length;

    /// <summary>
    /// The diff was made against _previous, so the same state has to be passed as its base.
    /// </summary>
    [Benchmark]
    public object? readDiff() => Serialization.deserialize_diff_untyped(_previous, _diff, typeof(BenchVehicleState), false, _library);
}

/// <summary>Adds the encoded size of each benchmark's record to the summary.</summary>
public sealed class EncodedBytesConfig : ManualConfig
{
    public EncodedBytesConfig() => AddColumn(new EncodedBytesColumn());

    private sealed class EncodedBytesColumn : IColumn
    {
        public string Id => nameof(EncodedBytesColumn);
        public string ColumnName => "Encoded bytes";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "Bytes of the encoding written or read";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            // By default BenchmarkDotNet runs benchmarks in a separate process, so the sizes noted
            // there never reach the process that prints the summary. An empty dictionary means
            // that case, and one setup here fills it for later cells. After an in-process
            // comparison run it is already filled, since that setup calls this one too.
            if (SerializerBenchmarks.encodedBytes.Count == 0)
            {
                new SerializerBenchmarks().setup();
            }
            // A method that recorded no size gets a question mark instead of an exception.
            return SerializerBenchmarks.encodedBytes.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out int bytes) ? bytes.ToString(CultureInfo.InvariantCulture) : "?";
        }

        /// <summary>
        /// Ignores the style, so sizes are printed as plain byte counts without unit scaling.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
