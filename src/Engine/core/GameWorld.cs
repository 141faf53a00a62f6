namespace Engine;

/// <summary>
/// What one host of a match owns: a dedicated server has one world, the local match two (the server's and the
/// player's client's), a benchmark or a test as many as it builds. A thread runs in one world at a time: the one it
/// entered last (<see cref="enter"/>), or the process's own world when it entered none. The parts a layer above the
/// engine keeps per world (settings, a host's registry) hang on the world by type (<see cref="part{T}"/>), so the
/// engine needs no knowledge of them.
/// </summary>
public sealed partial class GameWorld
{
    [ThreadStatic]
    [ProcessWide("each thread's own entered world; a thread that entered none runs in the process's world")]
    static GameWorld? entered;

    /// <summary>The world of a thread that entered none: the window's, or a host process's only one.</summary>
    public static readonly GameWorld process = new("process");

    // The world that flows with a piece of code across awaits and into the threads and tasks it starts: a test
    // runs each of its cases in a world of its own this way, whichever threads the test runner gives it.
    static readonly AsyncLocal<GameWorld?> flowing = new();

    [ProcessWide("set once by a test assembly, so that code that reaches no world fails instead of sharing the process's")]
    static string? processWorldRefusal;

    /// <summary>The world this thread runs in now: the one it entered last, else the one flowing to its code, else the process's.</summary>
    public static GameWorld current => entered ?? flowing.Value ?? unentered();

    /// <summary>
    /// The world of the code that runs the frames, whichever world it entered since: the one flowing to it (a test's
    /// own), else the process's (refused where <see cref="current"/> refuses it). What a frame collects for the window
    /// (draws, shader globals, listeners) belongs to this world.
    /// </summary>
    public static GameWorld outermost => flowing.Value ?? unentered();

    /// <summary>The world of the code that runs the frames, or null where <see cref="outermost"/> would fail.</summary>
    public static GameWorld? outermostIfAny => flowing.Value ?? (processWorldRefusal is null ? process : null);

    /// <summary>The world this thread runs in now, or null where <see cref="current"/> would fail (no world, the process's refused).</summary>
    public static GameWorld? currentIfAny => entered ?? flowing.Value ?? (processWorldRefusal is null ? process : null);

    static GameWorld unentered() =>
        processWorldRefusal is { } why ? throw new InvalidOperationException($"This code runs in no world, and the process's is refused: {why}") : process;

    /// <summary>
    /// Makes this the world of the calling code and of everything it goes on to (awaits, threads and tasks it
    /// starts) until the returned scope is disposed; a world entered with <see cref="enter"/> still comes first on
    /// its thread. An async method's flowing world ends with the method by itself.
    /// </summary>
    public FlowScope enterAcrossAwaits()
    {
        var before = flowing.Value;
        flowing.Value = this;
        return new FlowScope(this, before);
    }

    /// <summary>
    /// From now on, code that entered no world and has none flowing to it fails with <paramref name="why"/> instead of
    /// running in the process's world (a test assembly's guard against sharing one world across its tests). The
    /// process's world can still be entered by name.
    /// </summary>
    public static void refuseProcessWorld(string why)
    {
        ArgumentException.ThrowIfNullOrEmpty(why);
        processWorldRefusal = why;
    }

    /// <summary>A name for logs and failures ("server", "client", "match 3", a test's name).</summary>
    public string name { get; }

    object?[] parts = new object?[WorldPartSlots.count];

    public GameWorld(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        objects = new WorldObjects(this);
        scenes = new WorldScenes(this);
        // Worlds made in the same tick still draw different sequences.
        random = new RandomGenerator(Environment.TickCount ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this));
    }

    /// <summary>
    /// Makes this the thread's world until the returned scope is disposed, which gives back the world entered before
    /// (scopes nest). Dispose it on the thread that entered.
    /// </summary>
    public Scope enter()
    {
        var before = entered;
        entered = this;
        return new Scope(this, before);
    }

    /// <summary>The world's part of type <typeparamref name="T"/>, made on first use.</summary>
    public T part<T>() where T : class, new()
    {
        var index = WorldPartSlot<T>.index;
        var slots = parts;
        if ((uint)index < (uint)slots.Length && slots[index] is T found) return found;
        return (T)installPart(index, new T());
    }

    /// <summary>Puts <paramref name="value"/> in as the world's part of type <typeparamref name="T"/>.</summary>
    public void setPart<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        installPart(WorldPartSlot<T>.index, value);
    }

    /// <summary>The world's part of type <typeparamref name="T"/>, or null when none was made or put in.</summary>
    public T? partOrNull<T>() where T : class
    {
        var index = WorldPartSlot<T>.index;
        var slots = parts;
        return (uint)index < (uint)slots.Length ? slots[index] as T : null;
    }

    object installPart(int index, object value)
    {
        if (index >= parts.Length) Array.Resize(ref parts, Math.Max(index + 1, parts.Length * 2));
        parts[index] = value;
        return value;
    }

    public override string ToString() => $"world '{name}'";

    /// <summary>The time a thread spends in a world it entered.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly GameWorld? world;
        readonly GameWorld? before;

        internal Scope(GameWorld world, GameWorld? before)
        {
            this.world = world;
            this.before = before;
        }

        public void Dispose()
        {
            if (world is null) return;
            if (!ReferenceEquals(entered, world)) throw new InvalidOperationException($"The thread left {world} while in {entered}: scopes must be disposed in the reverse order of entering, on the thread that entered");
            entered = before;
        }
    }

    /// <summary>The time a piece of code and what it goes on to spend in a world it entered across awaits.</summary>
    public readonly struct FlowScope : IDisposable
    {
        readonly GameWorld? world;
        readonly GameWorld? before;

        internal FlowScope(GameWorld world, GameWorld? before)
        {
            this.world = world;
            this.before = before;
        }

        public void Dispose()
        {
            if (world is null) return;
            if (!ReferenceEquals(flowing.Value, world)) throw new InvalidOperationException($"The code left {world} across awaits while in {flowing.Value}: scopes must be disposed in the reverse order of entering");
            flowing.Value = before;
        }
    }
}

/// <summary>Hands each type of world part its own slot index, the same in every world of the process.</summary>
static class WorldPartSlots
{
    [ProcessWide("the number of part types given a slot so far; only grows, shared so that a type has one slot in every world")]
    static int given;

    internal static int count => Volatile.Read(ref given);

    internal static int next() => Interlocked.Increment(ref given) - 1;
}

static class WorldPartSlot<T>
{
    internal static readonly int index = WorldPartSlots.next();
}
