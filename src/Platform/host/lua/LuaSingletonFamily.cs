using Engine;
using System.Reflection;

namespace Platform;

/// <summary>
/// A family of settings spread over several concrete classes: each concrete class derived from the family's
/// base names the Lua class whose singleton holds its values, and <see cref="initialize"/> copies every one.
/// </summary>
public interface ILuaSingletonValues
{
    /// <summary>The full name of the Lua class whose singleton object holds this class's values.</summary>
    string getLuaClassName();
}

/// <summary>
/// Declares a concrete class of a family in its assembly, so that the family is found without listing every type
/// of every assembly that could hold one: listing them loads each of their types into memory for good, the window
/// client's too, in a match server host that never uses them.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaSingletonFamilyMemberAttribute(Type member) : Attribute
{
    public Type member { get; } = member;
}

/// <summary>
/// Marks an assembly that declares every family class it holds with <see cref="LuaSingletonFamilyMemberAttribute"/>
/// (none, for most): its types are not listed. An assembly without the mark is searched whole.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LuaSingletonFamiliesDeclaredAttribute : Attribute;

/// <summary>Fills the concrete classes of a family from their Lua singletons.</summary>
public static class LuaSingletonFamily
{
    static readonly Dictionary<Type, (int assemblyCount, Type[] members)> membersByBase = new();

    /// <summary>For every concrete class derived from the base, over all loaded assemblies (those marked
    /// <see cref="LuaSingletonFamiliesDeclaredAttribute"/> by their declarations alone): creates an instance with
    /// its no-argument constructor, takes the singleton of its Lua class and copies it onto the class's static fields.</summary>
    public static void initialize(Type baseType, Func<string, object?, object?>? extractLuaValue)
    {
        var runtime = KotlinLuaRuntimeDriver.runtime;
        foreach (var member in membersOf(baseType))
        {
            var instance = (ILuaSingletonValues)Activator.CreateInstance(member)!;
            using var singleton = runtime.getUnityLuaTypeForLuaClassName(instance.getLuaClassName()).getKotlinSingletonObject();
            ApplyLuaFields.applyStatic(member, singleton, extractLuaValue);
        }
    }

    /// <summary>As <see cref="initialize"/>, for a family whose classes hold their values in instance fields, one
    /// instance a world: copies each singleton onto the current world's part of that class (made on first use).</summary>
    public static void initializeWorldParts(Type baseType, Func<string, object?, object?>? extractLuaValue)
    {
        var runtime = KotlinLuaRuntimeDriver.runtime;
        var world = GameWorld.current;
        foreach (var member in membersOf(baseType))
        {
            var part = (ILuaSingletonValues)WorldParts.partOf(world, member);
            using var singleton = runtime.getUnityLuaTypeForLuaClassName(part.getLuaClassName()).getKotlinSingletonObject();
            ApplyLuaFields.applyInstance(part, singleton, extractLuaValue);
        }
    }

    internal static Type[] membersOf(Type baseType)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // The apps of several worlds fill their settings at once, on their own threads.
        lock (membersByBase)
        {
            if (membersByBase.TryGetValue(baseType, out var known) && known.assemblyCount == assemblies.Length)
            {
                return known.members;
            }

            var members = assembliesThatCanDeriveFrom(baseType, assemblies).SelectMany(declaredMembers)
                .Where(type => type is { IsClass: true, IsAbstract: false } && type.IsSubclassOf(baseType))
                .OrderBy(type => type.FullName, StringComparer.Ordinal)
                .ToArray();
            membersByBase[baseType] = (assemblies.Length, members);
            return members;
        }
    }

    /// <summary>
    /// The base's own assembly and every assembly that references one of these, directly or through another: a
    /// class can only derive from the base in an assembly that references its own base class's assembly. Listing
    /// the types of every other assembly (the runtime's own libraries among them) would find nothing, and would
    /// load each of their thousands of types into memory for good.
    /// </summary>
    static List<Assembly> assembliesThatCanDeriveFrom(Type baseType, Assembly[] assemblies)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { baseType.Assembly.GetName().Name! };
        // An assembly made at run time lists no references of its own: it is always searched.
        var result = assemblies.Where(assembly => assembly == baseType.Assembly || assembly.IsDynamic).ToList();
        var rest = assemblies.Where(assembly => !result.Contains(assembly)).ToList();
        bool grew = true;
        while (grew)
        {
            grew = false;
            for (int i = rest.Count - 1; i >= 0; i--)
            {
                if (!rest[i].GetReferencedAssemblies().Any(reference => reference.Name != null && names.Contains(reference.Name))) continue;
                names.Add(rest[i].GetName().Name!);
                result.Add(rest[i]);
                rest.RemoveAt(i);
                grew = true;
            }
        }

        return result;
    }

    /// <summary>The classes an assembly declares as family members where it says it declares them all; every type of any other.</summary>
    static IEnumerable<Type> declaredMembers(Assembly assembly) =>
        !assembly.IsDynamic && assembly.IsDefined(typeof(LuaSingletonFamiliesDeclaredAttribute), inherit: false)
            ? assembly.GetCustomAttributes<LuaSingletonFamilyMemberAttribute>().Select(declared => declared.member)
            : loadableTypes(assembly);

    static IEnumerable<Type> loadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
