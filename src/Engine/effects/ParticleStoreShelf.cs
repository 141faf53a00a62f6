namespace Engine;

/// <summary>
/// Particle stores the systems of one world outgrew or left behind when destroyed, kept by length for the next system
/// that grows to that length: trails and smoke are made anew with each aircraft and missile, and each grew its store
/// from nothing again. What it keeps is bounded (<see cref="mostParticles"/> in all).
/// </summary>
internal sealed class ParticleStoreShelf
{
    internal const int mostParticles = 32 * 1024;

    readonly Dictionary<int, List<Particle[]>> storesByLength = new();
    int keptParticles;

    /// <summary>A kept store of exactly <paramref name="length"/> particles, which the shelf lets go of, or null.</summary>
    public Particle[]? take(int length)
    {
        if (!storesByLength.TryGetValue(length, out var stores) || stores.Count == 0) return null;
        var store = stores[^1];
        stores.RemoveAt(stores.Count - 1);
        keptParticles -= length;
        return store;
    }

    /// <summary>Keeps <paramref name="store"/>, which no system holds any more, unless the shelf is full.</summary>
    public void give(Particle[] store)
    {
        int length = store.Length;
        if (length == 0 || keptParticles + length > mostParticles) return;
        if (!storesByLength.TryGetValue(length, out var stores)) storesByLength[length] = stores = new List<Particle[]>();
        stores.Add(store);
        keptParticles += length;
    }

    /// <summary>Lets every kept store go (an engine reset).</summary>
    public void clear()
    {
        storesByLength.Clear();
        keptParticles = 0;
    }
}
