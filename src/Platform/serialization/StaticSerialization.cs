using Engine;

namespace Platform;

/// <summary>
/// The registry of serializers by type and by serialization name. Each assembly with serializable types carries a
/// generated module that hands its registration method to <see cref="addSerializerModule"/> when the assembly is
/// first used; <see cref="initialize"/> runs every module handed over so far exactly once.
/// </summary>
public static class StaticSerialization
{
    public sealed class RegisteredSerializer(
        UseStaticSerialization? attribute,
        StaticSerializer serializer,
        Type representedType,
        string serializationName,
        List<string> previousSerializationNames)
    {
        public readonly UseStaticSerialization? attribute = attribute;
        public readonly StaticSerializer serializer = serializer;
        public readonly Type representedType = representedType;
        public readonly string serializationName = serializationName;
        public readonly List<string> previousSerializationNames = previousSerializationNames;
    }

    public static readonly Dictionary<Type, RegisteredSerializer> registeredSerializersByType = new();
    public static readonly Dictionary<string, RegisteredSerializer> registeredSerializersBySerializationName = new(StringComparer.Ordinal);
    [ProcessWide("the registry is the process's, built from the loaded assemblies' modules; it only ever turns true")]
    public static bool hasInitialized;

    private static readonly object moduleLock = new();
    private static readonly Queue<Action> pendingModules = new();
    [ProcessWide("the modules handed over and not run yet, across the process; read without the lock on the fast path")]
    private static volatile int pendingModuleCount;

    /// <summary>Called by each assembly's generated serializer module; the registrations run at the next lookup.</summary>
    public static void addSerializerModule(Action registerSerializers)
    {
        ArgumentNullException.ThrowIfNull(registerSerializers);
        lock (moduleLock)
        {
            pendingModules.Enqueue(registerSerializers);
            pendingModuleCount = pendingModules.Count;
        }
    }

    /// <summary>
    /// Runs the registrations of every serializer module not run yet. A module is taken off the queue before it
    /// runs, so one that fails part-way is not tried again and what it registered before the failure stays.
    /// </summary>
    public static void initialize()
    {
        // The count drops to zero only once the last module's registrations are complete.
        if (pendingModuleCount == 0 && hasInitialized)
        {
            return;
        }
        lock (moduleLock)
        {
            hasInitialized = true;
            while (pendingModules.Count > 0)
            {
                Action registerSerializers = pendingModules.Dequeue();
                try
                {
                    registerSerializers();
                }
                finally
                {
                    pendingModuleCount = pendingModules.Count;
                }
            }
        }
    }

    /// <summary>The start-up version check; there is nothing to compare.</summary>
    public static void validateStaticVersions()
    {
    }

    public static void registerSerializer(Type type, StaticSerializer serializer) =>
        registerSerializer(registeredSerializersByType, registeredSerializersBySerializationName, type, serializer);

    internal static void registerSerializer(
        Dictionary<Type, RegisteredSerializer> byType,
        Dictionary<string, RegisteredSerializer> byName,
        Type type,
        StaticSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(serializer);
        UseStaticSerialization? attribute = getSerializationAttribute(type, inherit: false);
        var registration = new RegisteredSerializer(
            attribute,
            serializer,
            type,
            getSerializationNameFromAttribute(type, attribute),
            attribute?.previousSerializationNames is { } previous ? new List<string>(previous) : new List<string>());

        if (!byName.TryAdd(registration.serializationName, registration))
        {
            throw new InvalidOperationException("Multiple types registered for serialization name: " + registration.serializationName + ", " + type.FullName);
        }
        foreach (string previousName in registration.previousSerializationNames)
        {
            if (!byName.TryAdd(previousName, registration))
            {
                throw new InvalidOperationException("Multiple types registered for previous serialization name: " + previousName + ", " + type.FullName);
            }
        }
        if (!byType.TryAdd(type, registration))
        {
            throw new InvalidOperationException("Multiple types registered for type: " + type.FullName);
        }
    }

    public static RegisteredSerializer getRegisteredSerializerForType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        initialize();
        if (!registeredSerializersByType.TryGetValue(type, out RegisteredSerializer? registration))
        {
            throw new KeyNotFoundException("No registered static serializer found for type: " + type.FullName);
        }
        return registration;
    }

    public static RegisteredSerializer getRegisteredSerializerForSerializationName(string serializationName)
    {
        ArgumentNullException.ThrowIfNull(serializationName);
        initialize();
        if (!registeredSerializersBySerializationName.TryGetValue(serializationName, out RegisteredSerializer? registration))
        {
            throw new KeyNotFoundException("No registered static serializer found for serializationName: " + serializationName);
        }
        return registration;
    }

    /// <summary>The last marker on the type (and, with <paramref name="inherit"/>, on its base types), or null.</summary>
    public static UseStaticSerialization? getSerializationAttribute(Type type, bool inherit)
    {
        object[] markers = type.GetCustomAttributes(typeof(UseStaticSerialization), inherit);
        return markers.Length == 0 ? null : (UseStaticSerialization)markers[^1];
    }

    public static string getSerializationNameFromAttribute(Type type, UseStaticSerialization? attribute) =>
        attribute?.serializationName ?? type.Name;

    /// <summary>Adds, as not-known, the serialization name of every registered message type, sorted ordinally.</summary>
    public static void addStringsToLibrary(StringLibrary stringLibrary) => addStringsToLibrary(stringLibrary, typeof(UdpMessage));

    /// <summary>
    /// Adds, as not-known, the current serialization name of every registered type derived from
    /// <paramref name="messageBaseType"/> (not the base itself), sorted ordinally.
    /// </summary>
    internal static void addStringsToLibrary(StringLibrary stringLibrary, Type messageBaseType)
    {
        initialize();
        var names = new List<string>();
        foreach (RegisteredSerializer registration in registeredSerializersByType.Values)
        {
            if (registration.representedType != messageBaseType && registration.representedType.IsAssignableTo(messageBaseType))
            {
                names.Add(registration.serializationName);
            }
        }
        names.Sort(StringComparer.Ordinal);
        stringLibrary.addStrings(names);
    }
}
