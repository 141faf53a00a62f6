using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Methods named in text, one a line, so that a list of them can be recorded in one process and kept in the
/// repository for another: <c>declaring type, tab, name, tab, the method's own type arguments, tab, its parameter
/// types</c>, the two lists comma-separated. A type is written as its assembly's name, '!', its full name, then its
/// type arguments in brackets (<c>System.Private.CoreLib!System.Collections.Generic.List`1[Game!Game.Reading]</c>),
/// then '[]' for a one-dimensional array, '&amp;' for a reference and '*' for a pointer. Generic code shared by every
/// class type argument is written with <see cref="object"/> for them: it compiles to the same code.
/// </summary>
public static class MethodList
{
    const BindingFlags declaredMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The line that names the method.</summary>
    public static string lineOf(MethodBase method)
    {
        var line = new StringBuilder();
        appendType(line, method.DeclaringType ?? throw new ArgumentException($"{method} has no declaring type", nameof(method)));
        line.Append('\t').Append(method.Name).Append('\t');
        if (method.IsGenericMethod) appendTypes(line, method.GetGenericArguments());
        line.Append('\t');
        appendTypes(line, method.GetParameters().Select(parameter => parameter.ParameterType));
        return line.ToString();
    }

    static void appendTypes(StringBuilder text, IEnumerable<Type> types)
    {
        bool first = true;
        foreach (var type in types)
        {
            if (!first) text.Append(',');
            first = false;
            appendType(text, type);
        }
    }

    static void appendType(StringBuilder text, Type type)
    {
        if (type.IsByRef || type.IsPointer || type.IsSZArray)
        {
            appendType(text, type.GetElementType()!);
            text.Append(type.IsByRef ? "&" : type.IsPointer ? "*" : "[]");
            return;
        }

        if (type.IsArray || type.IsGenericParameter || type.IsGenericTypeDefinition || type.FullName == null && !type.IsConstructedGenericType)
            throw new ArgumentException($"{type} cannot be named in a method list", nameof(type));
        var definition = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
        text.Append(definition.Assembly.GetName().Name).Append('!').Append(definition.FullName);
        if (!type.IsConstructedGenericType) return;
        text.Append('[');
        appendTypes(text, type.GetGenericArguments());
        text.Append(']');
    }

    /// <summary>
    /// Finds the methods the lines name. A line that names no method there is (a renamed method, a type gone, an
    /// assembly not found, type arguments the method refuses) is left out and counted in <paramref name="missing"/>.
    /// </summary>
    public static List<MethodBase> resolve(IEnumerable<string> lines, out int missing)
    {
        var methods = new List<MethodBase>();
        missing = 0;
        foreach (var method in lookUp(lines))
        {
            if (method != null) methods.Add(method);
            else missing++;
        }

        return methods;
    }

    /// <summary>The methods the lines name, found one at a time as they are asked for; a line that names none is passed over.</summary>
    public static IEnumerable<MethodBase> named(IEnumerable<string> lines)
    {
        foreach (var method in lookUp(lines))
        {
            if (method != null) yield return method;
        }
    }

    /// <summary>What each line that is neither empty nor a comment names, null for nothing, one at a time as asked for.</summary>
    static IEnumerable<MethodBase?> lookUp(IEnumerable<string> lines)
    {
        var resolver = new Resolver();
        foreach (var line in lines)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            yield return resolver.method(line);
        }
    }

    /// <summary>The method the line names, or null when there is none.</summary>
    public static MethodBase? resolve(string line) => new Resolver().method(line);

    /// <summary>Reads lines against the loaded code, with the assemblies, types and members it met kept for the next.</summary>
    sealed class Resolver
    {
        readonly Dictionary<string, Assembly?> assemblies = new(StringComparer.Ordinal);
        readonly Dictionary<string, Type?> types = new(StringComparer.Ordinal);
        public MethodBase? method(string line)
        {
            var fields = line.Split('\t');
            if (fields.Length != 4) return null;
            if (type(fields[0]) is not { } declaring || declaring.ContainsGenericParameters) return null;
            Type[]? typeArguments = fields[2].Length == 0 ? [] : typeList(fields[2]);
            Type[]? parameters = fields[3].Length == 0 ? [] : typeList(fields[3]);
            if (typeArguments == null || parameters == null) return null;
            // Looked up by name, then told apart by the parameters (and a generic method's type arguments).
            foreach (var member in declaring.GetMember(fields[1], MemberTypes.Method | MemberTypes.Constructor, declaredMembers))
            {
                var candidate = (MethodBase)member;
                if (candidate.IsGenericMethodDefinition != typeArguments.Length > 0) continue;
                if (candidate is MethodInfo { IsGenericMethodDefinition: true } definition)
                {
                    if (definition.GetGenericArguments().Length != typeArguments.Length) continue;
                    try
                    {
                        candidate = definition.MakeGenericMethod(typeArguments);
                    }
                    catch (ArgumentException)
                    {
                        continue; // type arguments its constraints refuse
                    }
                }

                if (hasParameters(candidate, parameters)) return candidate;
            }

            return null;
        }

        static bool hasParameters(MethodBase method, Type[] types)
        {
            var parameters = method.GetParameters();
            if (parameters.Length != types.Length) return false;
            for (int i = 0; i < types.Length; i++)
            {
                if (parameters[i].ParameterType != types[i]) return false;
            }

            return true;
        }

        Type[]? typeList(string text)
        {
            var parts = splitTopLevel(text);
            var list = new Type[parts.Count];
            for (int i = 0; i < parts.Count; i++)
            {
                if (type(parts[i]) is not { } part) return null;
                list[i] = part;
            }

            return list;
        }

        public Type? type(string name)
        {
            if (types.TryGetValue(name, out var known)) return known;
            var type = parse(name);
            types[name] = type;
            return type;
        }

        Type? parse(string name)
        {
            if (name.EndsWith("[]", StringComparison.Ordinal)) return type(name[..^2])?.MakeArrayType();
            if (name.EndsWith('&')) return type(name[..^1])?.MakeByRefType();
            if (name.EndsWith('*')) return type(name[..^1])?.MakePointerType();
            int bang = name.IndexOf('!', StringComparison.Ordinal);
            if (bang <= 0) return null;
            int open = name.IndexOf('[', bang);
            if (open >= 0 && !name.EndsWith(']')) return null;
            string fullName = open >= 0 ? name[(bang + 1)..open] : name[(bang + 1)..];
            var definition = assembly(name[..bang])?.GetType(fullName, throwOnError: false);
            if (definition == null || open < 0) return definition;
            var arguments = typeList(name[(open + 1)..^1]);
            if (arguments == null || !definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != arguments.Length) return null;
            try
            {
                return definition.MakeGenericType(arguments);
            }
            catch (ArgumentException)
            {
                return null; // type arguments its constraints refuse
            }
        }

        Assembly? assembly(string name)
        {
            if (assemblies.TryGetValue(name, out var known)) return known;
            Assembly? found;
            try
            {
                found = Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                found = null;
            }

            assemblies[name] = found;
            return found;
        }

        /// <summary>The comma-separated parts of a list, commas inside type arguments' brackets kept.</summary>
        static List<string> splitTopLevel(string text)
        {
            var parts = new List<string>();
            int depth = 0, start = 0;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '[') depth++;
                else if (c == ']') depth--;
                else if (c == ',' && depth == 0)
                {
                    parts.Add(text[start..i]);
                    start = i + 1;
                }
            }

            parts.Add(text[start..]);
            return parts;
        }
    }
}
