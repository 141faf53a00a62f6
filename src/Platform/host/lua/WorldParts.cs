using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Platform;

/// <summary>A world's part reached by a run-time type, for code that finds its classes by reflection (the singleton
/// families); code that knows the class uses <see cref="GameWorld.part{T}"/> itself.</summary>
public static class WorldParts
{
    static readonly MethodInfo partMethod = typeof(GameWorld).GetMethod(nameof(GameWorld.part))!;

    static readonly ConcurrentDictionary<Type, Func<GameWorld, object>> readers = new();

    /// <summary>The world's part of that class, made on first use; the class needs a public no-argument constructor.</summary>
    public static object partOf(GameWorld world, Type partType)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(partType);
        return readers.GetOrAdd(partType, type => partMethod.MakeGenericMethod(type).CreateDelegate<Func<GameWorld, object>>())(world);
    }
}
