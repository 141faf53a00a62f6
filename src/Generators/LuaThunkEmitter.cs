using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Generators;

/// <summary>
/// Writes the call thunks of an assembly's binding table lines: for each bound method one Lua C function per kind
/// (static, instance) that picks the overload by argument count and Lua types, in the order of fewest parameters
/// first, reads the arguments with the typed reads of <c>Platform.LuaThunk</c>, calls the member directly and
/// pushes its result; for each bound value a getter and a setter; for each constructor line a constructing
/// thunk. The module registers them by type and member name, and the file starts with the listing of everything
/// the lines make reachable.
/// </summary>
internal sealed class LuaThunkEmitter
{
    private const string Thunk = "global::Platform.LuaThunk";
    private const string EntryPoint =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    private readonly Compilation _compilation;
    private readonly List<Diagnostic> _diagnostics;
    private readonly CodeBuilder _thunks = new();
    private readonly List<string> _registrations = new();
    private readonly List<string> _listing = new();
    private readonly List<string> _accessors = new();
    private readonly HashSet<string> _names = new();

    public LuaThunkEmitter(Compilation compilation, List<Diagnostic> diagnostics)
    {
        _compilation = compilation;
        _diagnostics = diagnostics;
    }

    public static string Emit(Compilation compilation, IEnumerable<LuaBindingLine> lines, List<Diagnostic> diagnostics)
    {
        if (compilation.Options is Microsoft.CodeAnalysis.CSharp.CSharpCompilationOptions { AllowUnsafe: false })
        {
            diagnostics.Add(Diagnostic.Create(LuaDiagnostics.NeedsUnsafe, lines.First().Location, compilation.AssemblyName));
        }
        var emitter = new LuaThunkEmitter(compilation, diagnostics);
        var seen = new HashSet<string>();
        foreach (LuaBindingLine line in lines
                     .OrderBy(l => LuaName(l.Type), System.StringComparer.Ordinal)
                     .ThenBy(l => l.Kind, System.StringComparer.Ordinal)
                     .ThenBy(l => l.Member ?? "", System.StringComparer.Ordinal))
        {
            if (seen.Add(line.Type.ToDisplayString(TypeFormat) + "|" + line.Kind + "|" + line.Member))
            {
                emitter.Add(line);
            }
        }
        return emitter.Text(compilation.AssemblyName ?? "Assembly");
    }

    /// <summary>The dotted name Lua knows a type by.</summary>
    private static string LuaName(INamedTypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);

    private void Add(LuaBindingLine line)
    {
        INamedTypeSymbol type = line.Type;
        string display = LuaName(type) + (line.Member != null ? "." + line.Member : " (" + line.Kind + ")");
        if (!Accessible(type))
        {
            Fail(line, display, "the type is not accessible from this assembly (make it public, or visible to this assembly)");
            return;
        }
        switch (line.Kind)
        {
            case "handle":
                _listing.Add(LuaName(type) + "  objects pass as handles");
                return;
            case "constructor":
                AddConstructors(line, display);
                return;
            default:
                AddMember(line, display);
                return;
        }
    }

    private void AddConstructors(LuaBindingLine line, string display)
    {
        INamedTypeSymbol type = line.Type;
        if (type.IsAbstract || type.IsStatic)
        {
            Fail(line, display, "an abstract or static type cannot be constructed");
            return;
        }
        List<IMethodSymbol> constructors = type.InstanceConstructors
            .Where(c => c.DeclaredAccessibility == Accessibility.Public && !(type.IsValueType && c.IsImplicitlyDeclared))
            .ToList();
        if (!CheckOverloads(line, display, constructors))
        {
            return;
        }
        string name = EmitCall(type, "new", isStatic: true, constructors, isConstructor: true, out string results);
        _registrations.Add(Register(type, "new", $"staticCall = {Pointer(name)}, staticResults = {results}"));
        foreach (IMethodSymbol constructor in Ordered(constructors))
        {
            _listing.Add(LuaName(type) + "(" + Parameters(constructor) + ")  constructor");
        }
    }

    private void AddMember(LuaBindingLine line, string display)
    {
        INamedTypeSymbol type = line.Type;
        string memberName = line.Member!;
        List<IMethodSymbol> methods = PublicMethods(type, memberName);
        if (methods.Count > 0)
        {
            var parts = new List<string>();
            foreach (bool isStatic in new[] { true, false })
            {
                List<IMethodSymbol> group = methods.Where(m => m.IsStatic == isStatic).ToList();
                if (group.Count == 0)
                {
                    continue;
                }
                if (!CheckOverloads(line, display, group))
                {
                    return;
                }
                string name = EmitCall(type, memberName, isStatic, group, isConstructor: false, out string results);
                string kind = isStatic ? "static" : "instance";
                parts.Add($"{kind}Call = {Pointer(name)}, {kind}Results = {results}");
                foreach (IMethodSymbol method in Ordered(group))
                {
                    _listing.Add($"{LuaName(type)}{(isStatic ? "." : ":")}{memberName}({Parameters(method)}) -> {Display(method.ReturnType)}  {kind} method");
                }
            }
            _registrations.Add(Register(type, memberName, string.Join(", ", parts)));
            return;
        }
        ISymbol? value = PublicValue(type, memberName);
        if (value == null)
        {
            _diagnostics.Add(Diagnostic.Create(LuaDiagnostics.NoMember, line.Location, display));
            return;
        }
        ITypeSymbol valueType = value is IPropertySymbol p ? p.Type : ((IFieldSymbol)value).Type;
        if (!Passable(valueType, out string? why))
        {
            Fail(line, display, why!);
            return;
        }
        bool writable = EmitValue(type, value, valueType, out string getter, out string setter);
        _registrations.Add(Register(type, memberName, $"getter = {Pointer(getter)}, setter = {Pointer(setter)}, isStaticValue = {(value.IsStatic ? "true" : "false")}"));
        _listing.Add($"{LuaName(type)}{(value.IsStatic ? "." : ":")}{memberName}: {Display(valueType)}  {(value.IsStatic ? "static" : "instance")} {(value is IPropertySymbol ? "property" : "field")}{(writable ? "" : ", read-only")}");
    }

    private bool CheckOverloads(LuaBindingLine line, string display, List<IMethodSymbol> overloads)
    {
        foreach (IMethodSymbol method in overloads)
        {
            int texts = 0;
            foreach (IParameterSymbol parameter in method.Parameters)
            {
                if (parameter.RefKind != RefKind.None)
                {
                    Fail(line, display, $"parameter '{parameter.Name}' is passed by reference");
                    return false;
                }
                if (IsLentText(parameter.Type))
                {
                    // The text lies in the thread's one buffer, so a call takes one at the most.
                    if (++texts > 1)
                    {
                        Fail(line, display, $"parameter '{parameter.Name}': a call takes one lent text at the most");
                        return false;
                    }
                    continue;
                }
                if (!Passable(parameter.Type, out string? why))
                {
                    Fail(line, display, $"parameter '{parameter.Name}': {why}");
                    return false;
                }
            }
            if (method.ReturnsByRef || method.ReturnsByRefReadonly)
            {
                Fail(line, display, "it returns by reference");
                return false;
            }
            if (!method.ReturnsVoid && !Passable(method.ReturnType, out string? returnWhy))
            {
                Fail(line, display, "its result: " + returnWhy);
                return false;
            }
        }
        return true;
    }

    /// <summary>A <c>ReadOnlySpan&lt;char&gt;</c> parameter: a Lua string's text, decoded into the thread's buffer
    /// and lent for the call (<c>LuaThunk.tryLentText</c>).</summary>
    private static bool IsLentText(ITypeSymbol type) =>
        type is INamedTypeSymbol { IsGenericType: true } named
        && named.OriginalDefinition.ToDisplayString() == "System.ReadOnlySpan<T>"
        && named.TypeArguments[0].SpecialType == SpecialType.System_Char;

    private bool Passable(ITypeSymbol type, out string? why)
    {
        why = null;
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
        {
            why = "pointers cannot cross to Lua";
        }
        else if (type.IsRefLikeType)
        {
            why = $"'{Display(type)}' is a ref struct";
        }
        else if (type is ITypeParameterSymbol)
        {
            why = "generic types cannot cross to Lua";
        }
        else if (!Accessible(type))
        {
            why = $"'{Display(type)}' is not accessible from this assembly";
        }
        return why == null;
    }

    private bool Accessible(ISymbol symbol) => _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

    private void Fail(LuaBindingLine line, string display, string why) =>
        _diagnostics.Add(Diagnostic.Create(LuaDiagnostics.NotCompilable, line.Location, display, why));

    private static string Pointer(string thunk) => $"(nint)(delegate* unmanaged[Cdecl]<nint, int>)&{thunk}";

    private static string Register(INamedTypeSymbol type, string name, string members) =>
        $"global::Platform.LuaCompiledMember.register(typeof({type.ToDisplayString(TypeFormat)}), \"{name}\", new global::Platform.LuaCompiledMember {{ {members} }});";

    // ----- finding members as the run-time lookup of public members does -----

    /// <summary>The public, non-generic ordinary methods of a name, the type's own first, then inherited ones that
    /// no method seen before overrides or hides by signature.</summary>
    private static List<IMethodSymbol> PublicMethods(INamedTypeSymbol type, string name)
    {
        var found = new List<IMethodSymbol>();
        for (INamedTypeSymbol? current = type; current != null; current = current.BaseType)
        {
            foreach (IMethodSymbol method in current.GetMembers(name).OfType<IMethodSymbol>())
            {
                if (method.MethodKind != MethodKind.Ordinary || method.DeclaredAccessibility != Accessibility.Public || method.IsGenericMethod)
                {
                    continue;
                }
                if (!method.IsStatic && found.Any(seen => !seen.IsStatic && SameSignature(seen, method)))
                {
                    continue;
                }
                if (method.IsStatic && !SymbolEqualityComparer.Default.Equals(current, type) && found.Any(seen => seen.IsStatic && SameSignature(seen, method)))
                {
                    continue;
                }
                found.Add(method);
            }
        }
        return found;
    }

    private static bool SameSignature(IMethodSymbol a, IMethodSymbol b) =>
        a.Parameters.Length == b.Parameters.Length &&
        a.Parameters.Zip(b.Parameters, (x, y) => SymbolEqualityComparer.Default.Equals(x.Type, y.Type) && x.RefKind == y.RefKind).All(same => same);

    private static ISymbol? PublicValue(INamedTypeSymbol type, string name)
    {
        for (INamedTypeSymbol? current = type; current != null; current = current.BaseType)
        {
            IPropertySymbol? property = current.GetMembers(name).OfType<IPropertySymbol>()
                .FirstOrDefault(p => !p.IsIndexer && p.Parameters.Length == 0 && IsPublicProperty(p));
            if (property != null)
            {
                return property;
            }
        }
        for (INamedTypeSymbol? current = type; current != null; current = current.BaseType)
        {
            IFieldSymbol? field = current.GetMembers(name).OfType<IFieldSymbol>()
                .FirstOrDefault(f => f.DeclaredAccessibility == Accessibility.Public && !f.IsImplicitlyDeclared);
            if (field != null)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>A property counts as public when one of its accessors is.</summary>
    private static bool IsPublicProperty(IPropertySymbol property) =>
        property.GetMethod?.DeclaredAccessibility == Accessibility.Public || property.SetMethod?.DeclaredAccessibility == Accessibility.Public;

    /// <summary>Overloads in the order they are tried: fewest parameters first, otherwise as found.</summary>
    private static IEnumerable<IMethodSymbol> Ordered(IEnumerable<IMethodSymbol> overloads) => overloads
        .Select((method, index) => (method, index))
        .OrderBy(entry => entry.method.Parameters.Length)
        .ThenBy(entry => entry.index)
        .Select(entry => entry.method);

    // ----- call thunks -----

    private string EmitCall(INamedTypeSymbol type, string memberName, bool isStatic, List<IMethodSymbol> overloads, bool isConstructor, out string results)
    {
        List<IMethodSymbol> ordered = Ordered(overloads).ToList();
        bool anyVoid = !isConstructor && ordered.Any(m => m.ReturnsVoid);
        bool anyValue = isConstructor || ordered.Any(m => !m.ReturnsVoid);
        bool flagged = anyVoid && anyValue;
        results = "global::Platform.LuaThunkResults." + (flagged ? "Flagged" : anyValue ? "One" : "None");
        string name = UniqueName((isConstructor ? "construct" : isStatic ? "callStatic" : "call") + "_" + Mangle(LuaName(type)) + (isConstructor ? "" : "_" + memberName));
        string typeName = type.ToDisplayString(TypeFormat);
        string memberText = $"{Thunk}.memberName(typeof({typeName}), \"{memberName}\")";
        int first = isStatic ? 1 : 2;

        CodeBuilder c = _thunks;
        OpenThunk($"{LuaName(type)}{(isStatic ? "." : ":")}{memberName}", name);
        c.Line($"int n = {Thunk}.top(L){(isStatic ? "" : " - 1")};");
        if (!isStatic)
        {
            c.Line(type.IsValueType
                ? $"if (!{Thunk}.trySelfBoxed<{typeName}>(L, out object self)) throw {Thunk}.needsObject({memberText});"
                : $"if ({Thunk}.nativeAt(L, 1) is not {typeName} self) throw {Thunk}.needsObject({memberText});");
        }
        if (flagged)
        {
            c.Line($"{Thunk}.pushSuccess(L);");
        }
        int overloadIndex = 0;
        foreach (IMethodSymbol method in ordered)
        {
            int parameters = method.Parameters.Length;
            int required = 0;
            for (int i = 0; i < parameters; i++)
            {
                if (!method.Parameters[i].HasExplicitDefaultValue)
                {
                    required = i + 1;
                }
            }
            string prefix = "o" + overloadIndex++ + "_";
            c.Line($"// ({Parameters(method)})");
            c.Open(required == parameters ? $"if (n == {parameters})" : $"if (n >= {required} && n <= {parameters})");
            var reads = new List<string>();
            for (int i = 0; i < parameters; i++)
            {
                IParameterSymbol parameter = method.Parameters[i];
                string local = prefix + i;
                c.Line($"{parameter.Type.ToDisplayString(TypeFormat)} {local} = default;");
                string read = Read(parameter.Type, (first + i).ToString(), local, asText: false);
                reads.Add(i < required ? read : $"(n <= {i} || {read})");
            }
            if (reads.Count > 0)
            {
                c.Open("if (" + string.Join(" && ", reads) + ")");
            }
            for (int count = required; count <= parameters; count++)
            {
                string arguments = string.Join(", ", Enumerable.Range(0, count).Select(i => prefix + i));
                string call = isConstructor
                    ? $"new {typeName}({arguments})"
                    : isStatic
                        ? $"{method.ContainingType.ToDisplayString(TypeFormat)}.{Identifier(memberName)}({arguments})"
                        : type.IsValueType
                            ? $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{typeName}>(self).{Identifier(memberName)}({arguments})"
                            : $"self.{Identifier(memberName)}({arguments})";
                string body;
                if (!isConstructor && method.ReturnsVoid)
                {
                    body = $"{call}; return {(flagged ? "1" : "0")};";
                }
                else
                {
                    body = $"return {(flagged ? "1 + " : "")}{Push(isConstructor ? type : method.ReturnType, call)};";
                }
                c.Line(count == parameters ? body : $"if (n == {count}) {{ {body} }}");
            }
            if (reads.Count > 0)
            {
                c.Close();
            }
            c.Close();
        }
        c.Line($"throw {Thunk}.noOverload(L, {memberText}, {first});");
        CloseThunk(flagged ? "failFlagged" : "fail");
        return name;
    }

    // ----- value thunks -----

    /// <summary>Writes a getter and a setter of a property or field; false when the setter refuses every write.</summary>
    private bool EmitValue(INamedTypeSymbol type, ISymbol value, ITypeSymbol valueType, out string getter, out string setter)
    {
        string typeName = type.ToDisplayString(TypeFormat);
        string valueTypeName = valueType.ToDisplayString(TypeFormat);
        string memberName = value.Name;
        string memberText = $"{Thunk}.memberName(typeof({typeName}), \"{memberName}\")";
        string ownerName = value.ContainingType.ToDisplayString(TypeFormat);
        string self = value.IsStatic ? ownerName : type.IsValueType ? $"(({typeName})self)" : "self";
        string selfCheck = type.IsValueType
            ? $"if (!{Thunk}.trySelfBoxed<{typeName}>(L, out object self)) throw {Thunk}.notNative({Thunk}.typeName(typeof({typeName})));"
            : $"if ({Thunk}.nativeAt(L, 1) is not {typeName} self) throw {Thunk}.notNative({Thunk}.typeName(typeof({typeName})));";
        string selfArgument = value.IsStatic ? "default" : type.IsValueType ? $"ref global::System.Runtime.CompilerServices.Unsafe.Unbox<{typeName}>(self)" : "self";
        string selfParameter = value.IsStatic ? $"{ownerName} owner" : type.IsValueType ? $"ref {typeName} owner" : $"{typeName} owner";
        string accessorKind = value.IsStatic ? "StaticMethod" : "Method";

        string? read;
        string? write;
        if (value is IPropertySymbol property)
        {
            read = property.GetMethod == null ? null
                : Accessible(property.GetMethod) ? $"{self}.{Identifier(memberName)}"
                : Accessor(accessorKind, property.GetMethod.Name, valueTypeName, selfParameter, "", out string getName) + $"{getName}({selfArgument})";
            write = property.SetMethod == null ? null
                : Accessible(property.SetMethod) && !property.SetMethod.IsInitOnly && !type.IsValueType ? $"{self}.{Identifier(memberName)} = v;"
                : Accessor(accessorKind, property.SetMethod.Name, "void", selfParameter, $", {valueTypeName} value", out string setName) + $"{setName}({selfArgument}, v);";
        }
        else
        {
            var field = (IFieldSymbol)value;
            read = $"{self}.{Identifier(memberName)}";
            write = field.IsReadOnly || field.IsConst ? null
                : value.IsStatic || !type.IsValueType ? $"{self}.{Identifier(memberName)} = v;"
                : $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{typeName}>(self).{Identifier(memberName)} = v;";
        }

        CodeBuilder c = _thunks;
        getter = UniqueName("get_" + Mangle(LuaName(type)) + "_" + memberName);
        OpenThunk($"{LuaName(type)}{(value.IsStatic ? "." : ":")}{memberName} (read)", getter);
        if (!value.IsStatic)
        {
            c.Line(selfCheck);
        }
        c.Line(read == null
            ? "throw new global::System.ArgumentException(\"Property get method not found.\");"
            : $"return {Push(valueType, read)};");
        CloseThunk("fail");

        setter = UniqueName("set_" + Mangle(LuaName(type)) + "_" + memberName);
        string valueIndex = value.IsStatic ? "1" : "2";
        OpenThunk($"{LuaName(type)}{(value.IsStatic ? "." : ":")}{memberName} (write)", setter);
        if (!value.IsStatic)
        {
            c.Line(selfCheck);
        }
        if (write == null)
        {
            c.Line($"throw {Thunk}.readOnly({memberText});");
        }
        else
        {
            c.Line($"{valueTypeName} v = default;");
            c.Line($"if (!{Read(valueType, valueIndex, "v", asText: true)}) throw {Thunk}.cannotAssign(L, {valueIndex}, {memberText}, typeof({valueTypeName}));");
            c.Line(write);
            c.Line("return 0;");
        }
        CloseThunk("fail");
        return write != null;
    }

    /// <summary>Opens a thunk: an unmanaged entry point whose body runs in a try that hands failures back.</summary>
    private void OpenThunk(string summary, string name)
    {
        _thunks.Line($"/// <summary>{Escape(summary)}</summary>");
        _thunks.Line(EntryPoint);
        _thunks.Open($"private static int {name}(nint L)");
        _thunks.Open("try");
    }

    private void CloseThunk(string failure)
    {
        _thunks.Close();
        _thunks.Open("catch (global::System.Exception e)");
        _thunks.Line($"return {Thunk}.{failure}(L, e);");
        _thunks.Close();
        _thunks.Close();
        _thunks.Line();
    }

    /// <summary>Thunks are named after their members, so that a new line changes the generated file only there.</summary>
    private string UniqueName(string stem)
    {
        string name = stem;
        for (int i = 2; !_names.Add(name); i++)
        {
            name = stem + "_" + i;
        }
        return name;
    }

    private static string Mangle(string text) =>
        new(text.Replace("global::", "").Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());

    /// <summary>Declares an accessor of a member this assembly may not call directly (a non-public or init-only
    /// accessor of a public property, which the lookup of public members still uses).</summary>
    private string Accessor(string kind, string accessorName, string returnType, string ownerParameter, string valueParameter, out string name)
    {
        name = UniqueName("accessor_" + Mangle(ownerParameter.Split(' ')[ownerParameter.StartsWith("ref ") ? 1 : 0]) + "_" + accessorName);
        _accessors.Add($"[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.{kind}, Name = \"{accessorName}\")]");
        _accessors.Add($"private static extern {returnType} {name}({ownerParameter}{valueParameter});");
        return "";
    }

    // ----- conversions -----

    /// <summary>The expression that reads the Lua value at an index into a local, true when it fits the type.</summary>
    private string Read(ITypeSymbol type, string index, string local, bool asText)
    {
        if (IsLentText(type))
        {
            return $"{Thunk}.tryLentText(L, {index}, out {local})";
        }
        string? simple = SimpleRead(type);
        if (simple != null)
        {
            return $"{Thunk}.{simple}(L, {index}, out {local})";
        }
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            ITypeSymbol underlying = nullable.TypeArguments[0];
            string? underlyingRead = SimpleRead(underlying);
            if (underlyingRead != null)
            {
                return $"{Thunk}.tryNullable<{underlying.ToDisplayString(TypeFormat)}>(L, {index}, {Thunk}.{underlyingRead}, out {local})";
            }
            return $"{Thunk}.tryValue<{type.ToDisplayString(TypeFormat)}>(L, {index}, out {local})";
        }
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte })
        {
            return $"{Thunk}.tryBytes(L, {index}, {(asText ? "true" : "false")}, out {local})";
        }
        switch (type.SpecialType)
        {
            case SpecialType.System_String:
                return $"{Thunk}.tryString(L, {index}, out {local})";
            case SpecialType.System_Object:
                return $"{Thunk}.tryObject(L, {index}, out {local})";
        }
        if (IsPlainClass(type))
        {
            // The cast is written out here rather than in a generic helper, where it would cost a type lookup.
            return $"(({local} = {Thunk}.nativeAt(L, {index}) as {type.ToDisplayString(TypeFormat)}) != null || {Thunk}.isNil(L, {index}))";
        }
        return $"{Thunk}.tryValue<{type.ToDisplayString(TypeFormat)}>(L, {index}, out {local})";
    }

    private static string? SimpleRead(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum)
        {
            return $"tryEnum<{type.ToDisplayString(TypeFormat)}>";
        }
        return type.SpecialType switch
        {
            SpecialType.System_Boolean => "tryBoolean",
            SpecialType.System_Double => "tryDouble",
            SpecialType.System_Single => "trySingle",
            SpecialType.System_Int32 => "tryInt32",
            SpecialType.System_Int16 => "tryInt16",
            SpecialType.System_SByte => "trySByte",
            SpecialType.System_Byte => "tryByte",
            SpecialType.System_UInt16 => "tryUInt16",
            SpecialType.System_UInt32 => "tryUInt32",
            SpecialType.System_Int64 => "tryInt64",
            SpecialType.System_UInt64 => "tryUInt64",
            _ => null,
        };
    }

    /// <summary>A class that no Lua value but a native object can be an instance of: not object, text, an array,
    /// a value-type base, or one of the Lua handle classes.</summary>
    private static bool IsPlainClass(ITypeSymbol type)
    {
        if (type.TypeKind != TypeKind.Class || type is not INamedTypeSymbol)
        {
            return false;
        }
        switch (type.SpecialType)
        {
            case SpecialType.System_Object:
            case SpecialType.System_String:
            case SpecialType.System_Array:
            case SpecialType.System_ValueType:
            case SpecialType.System_Enum:
                return false;
        }
        for (ITypeSymbol? current = type; current != null; current = current.BaseType)
        {
            if (current.ToDisplayString() == "NLua.LuaBase")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The expression that pushes a result and gives the number of values pushed.</summary>
    private static string Push(ITypeSymbol type, string value)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
            case SpecialType.System_String:
            case SpecialType.System_UInt64:
                return $"{Thunk}.push(L, {value})";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
                return $"{Thunk}.push(L, (long){value})";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return $"{Thunk}.push(L, (double){value})";
        }
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable &&
            nullable.TypeArguments[0].TypeKind != TypeKind.Enum && Push(nullable.TypeArguments[0], "present") is { } inner &&
            !inner.Contains("pushObject"))
        {
            return $"({value} is {{ }} present ? {inner} : {Thunk}.pushNil(L))";
        }
        return $"{Thunk}.pushObject(L, {value})";
    }

    // ----- text -----

    private static string Parameters(IMethodSymbol method) => string.Join(", ", method.Parameters.Select(p =>
        Display(p.Type) + " " + p.Name + (p.HasExplicitDefaultValue ? " = " + DefaultText(p.ExplicitDefaultValue) : "")));

    private static string DefaultText(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        _ => System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    private static string Display(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat);

    private static string Identifier(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None ? "@" + name : name;

    private static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    private string Text(string assemblyName)
    {
        var c = new CodeBuilder();
        c.Line("// <auto-generated/>");
        c.Line("// Everything Lua can reach through the binding table lines of this assembly and of the assemblies it");
        c.Line("// references, one line per member or overload (\".\" static, \":\" instance):");
        List<string> own = _listing.Distinct().ToList();
        foreach ((string assembly, string[] lines) in ReferencedListings().Append((assemblyName, own.ToArray())))
        {
            c.Line("// " + assembly + ":");
            foreach (string line in lines)
            {
                c.Line("//   " + line);
            }
        }
        c.Line("#nullable disable");
        c.Line("#pragma warning disable CA2255");
        c.Line();
        c.Line("[assembly: global::Platform.LuaBindingListing(" + Literal(string.Join("\n", own)) + ")]");
        c.Line();
        c.Line("/// <summary>The compiled call thunks of this assembly's Lua binding table lines, registered when the assembly is first used.</summary>");
        c.Open("internal static unsafe class " + ClassName(assemblyName));
        c.Line("[global::System.Runtime.CompilerServices.ModuleInitializer]");
        c.Open("internal static void register()");
        foreach (string registration in _registrations)
        {
            c.Line(registration);
        }
        c.Close();
        c.Line();
        foreach (string accessor in _accessors)
        {
            c.Line(accessor);
        }
        if (_accessors.Count > 0)
        {
            c.Line();
        }
        string body = _thunks.ToString();
        foreach (string line in body.Split('\n'))
        {
            c.Line(line);
        }
        c.Close();
        return c.ToString().Replace("\n\n}\n", "\n}\n");
    }

    /// <summary>The listings the referenced assemblies' generated files carry, by assembly name.</summary>
    private IEnumerable<(string assembly, string[] lines)> ReferencedListings() => _compilation.SourceModule.ReferencedAssemblySymbols
        .Select(assembly => (assembly.Name, attribute: assembly.GetAttributes().FirstOrDefault(a =>
            a.AttributeClass?.ToDisplayString() == "Platform.LuaBindingListingAttribute")))
        .Where(entry => entry.attribute is { ConstructorArguments.Length: 1 })
        .Select(entry => (entry.Name, ((string?)entry.attribute!.ConstructorArguments[0].Value ?? "").Split('\n')))
        .OrderBy(entry => entry.Name, System.StringComparer.Ordinal);

    private static string Literal(string text) =>
        Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(text, quote: true);

    public static string ClassName(string assemblyName) =>
        new string(assemblyName.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray()) + "_LuaThunks";
}
