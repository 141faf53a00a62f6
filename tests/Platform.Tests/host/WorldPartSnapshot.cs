using System.Reflection;
using Engine;

namespace Platform.Tests;

/// <summary>
/// Puts a copy of the thread's world's part of type <typeparamref name="T"/> in for a test (its public fields copied),
/// and the part that was there back on dispose, so that whatever the test changes in it is gone after it.
/// </summary>
public sealed class WorldPartSnapshot<T> : IDisposable where T : class, new()
{
    readonly GameWorld world = GameWorld.current;
    readonly T saved;

    public WorldPartSnapshot()
    {
        saved = world.part<T>();
        var copy = new T();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(field => !field.IsInitOnly))
        {
            field.SetValue(copy, field.GetValue(saved));
        }

        world.setPart(copy);
    }

    public void Dispose() => world.setPart(saved);
}
