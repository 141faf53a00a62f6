using System.Numerics;

namespace Engine;

/// <summary>
/// Particle stores the systems of one world outgrew or left behind when destroyed, kept for the next system that grows:
/// trails and smoke are made anew with each aircraft and missile, and each grew its store from nothing again. Stores
/// are kept by size class (the power of two at or above their length), so a system takes any kept store of its class
/// that is long enough, or one of a class above up to its maximum when its own class has none: the systems' stores
/// grow through powers of two, and only a store capped at its system's maximum (800 for a trail, 600 for a
/// condensation cloud) has a length of another kind. What it keeps is bounded
/// (<see cref="mostParticles"/> in all).
/// </summary>
internal sealed class ParticleStoreShelf
{
    internal const int mostParticles = 32 * 1024;

    readonly Dictionary<int, List<Particle[]>> storesByClass = new();
    int keptParticles;

    /// <summary>The size class of a store of <paramref name="length"/> particles: the power of two at or above it.</summary>
    internal static int sizeClass(int length) => (int)BitOperations.RoundUpToPowerOf2((uint)length);

    /// <summary>
    /// A kept store of at least <paramref name="length"/> particles, which the shelf lets go of, or null: the shortest
    /// long enough of the class of that length, or else, when <paramref name="most"/> (a system's maximum) allows a
    /// longer one, the shortest of the first class up that has one of at most <paramref name="most"/>. It comes as a new
    /// one would: every particle zero.
    /// </summary>
    public Particle[]? take(int length, int most = 0)
    {
        if (length <= 0) return null;
        long key = sizeClass(length);
        if (takeFrom((int)key, length, int.MaxValue) is { } own) return own;
        for (key *= 2; key / 2 < most; key *= 2)
        {
            if (takeFrom((int)key, length, most) is { } longer) return longer;
        }

        return null;
    }

    /// <summary>The shortest kept store of class <paramref name="key"/> from <paramref name="length"/> to <paramref name="most"/> particles, cleared, or null.</summary>
    Particle[]? takeFrom(int key, int length, int most)
    {
        if (!storesByClass.TryGetValue(key, out var stores)) return null;
        int best = -1;
        for (int i = 0; i < stores.Count; i++)
        {
            int kept = stores[i].Length;
            if (kept >= length && kept <= most && (best < 0 || kept < stores[best].Length)) best = i;
            if (kept == length) break;
        }

        if (best < 0) return null;
        var store = stores[best];
        stores[best] = stores[^1];
        stores.RemoveAt(stores.Count - 1);
        keptParticles -= store.Length;
        Array.Clear(store);
        return store;
    }

    /// <summary>Keeps <paramref name="store"/>, which no system holds any more, unless the shelf is full or has it already.</summary>
    public void give(Particle[] store)
    {
        int length = store.Length;
        if (length == 0 || keptParticles + length > mostParticles) return;
        int key = sizeClass(length);
        if (!storesByClass.TryGetValue(key, out var stores)) storesByClass[key] = stores = new List<Particle[]>();
        for (int i = 0; i < stores.Count; i++)
        {
            if (ReferenceEquals(stores[i], store)) return;
        }

        stores.Add(store);
        keptParticles += length;
    }

    /// <summary>How many particles the kept stores hold in all.</summary>
    internal int keptParticleCount => keptParticles;

    /// <summary>Lets every kept store go (an engine reset).</summary>
    public void clear()
    {
        storesByClass.Clear();
        keptParticles = 0;
    }
}
