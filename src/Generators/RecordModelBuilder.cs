/*
 * Turns a Roslyn class symbol into the equatable model that the emitter writes serialization code
 * from. Build is the main entry: it checks the class, finds the marker that governs it, then
 * passes each instance field of that class alone to BuildField, which asks KindOf for the encoding
 * and adjusts it by the field's options. Base classes are referred to by the name of their
 * generated class instead of having their fields copied in. Problems do not stop the run; they
 * gather in a Context and travel inside the model. Nothing is kept between calls, so each result
 * depends only on the symbol given.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Generators;

/// <summary>Reads a serializable class and its fields into a <see cref="RecordModel"/>.</summary>
internal static class RecordModelBuilder
{
    /// <summary>
    /// The first three names are compared with ToDisplayString(), whose default format writes no
    /// "global::", so they must stay without it.
    /// </summary>
    public const string MarkerName = "Platform.UseStaticSerialization";
    public const string FieldOptionsName = "Platform.StaticSerializationField";
    public const string ReaderConstructorArgumentName = "Platform.FieldsReadAfter";
    /// <summary>
    /// Carries "global::" because RecordModel.Construction pastes it into code: "new
    /// T(default(global::Platform.FieldsReadAfter))". The typed default makes overload resolution
    /// pick the one-parameter constructor.
    /// </summary>
    public const string ReaderConstructorArgument = "global::" + ReaderConstructorArgumentName;

    /// <summary>
    /// Writes names as "global::A.B.C" but keeps C# keywords such as "int", so emitted code does
    /// not depend on using directives.
    /// </summary>
    private static readonly SymbolDisplayFormat qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>
    /// Collects the diagnostics of one Build call; the list is copied into the model at the end.
    /// </summary>
    private sealed class Context
    {
        public readonly List<DiagnosticInfo> Diagnostics = new();

        /// <summary>
        /// Stores a LocationInfo instead of the Location. A null location is accepted and gives a
        /// diagnostic without a position.
        /// </summary>
        public void Report(DiagnosticDescriptor descriptor, Location? location, params string[] arguments) =>
            Diagnostics.Add(new DiagnosticInfo(descriptor, LocationInfo.From(location), new EquatableArray<string>(arguments)));
    }

    /// <summary>
    /// GetAttributes returns only what is written on the type itself, so an inherited marker is not
    /// seen here; EffectiveMarker walks the bases for that.
    /// </summary>
    public static AttributeData? OwnMarker(INamedTypeSymbol type) =>
        type.GetAttributes().LastOrDefault(a => a.AttributeClass?.ToDisplayString() == MarkerName);

    /// <summary>The nearest marker, the type's own or a base type's.</summary>
    public static AttributeData? EffectiveMarker(INamedTypeSymbol? type)
    {
        for (; type != null; type = type.BaseType)
        {
            // The nearest marker wins whole: arguments are not merged along the chain. A derived
            // class that carries its own marker and leaves out the version does not pick up its
            // base's version.
            if (OwnMarker(type) is { } marker)
            {
                return marker;
            }
        }
        return null;
    }

    /// <summary>
    /// Finds the value by the constructor parameter's name, so argument order at the use site does
    /// not matter. The value must be boxed as exactly T: a short argument asked for as int does not
    /// match and yields the fallback. Properties set by name in the attribute are not looked at.
    /// </summary>
    private static T Argument<T>(AttributeData marker, string name, T fallback)
    {
        IMethodSymbol? constructor = marker.AttributeConstructor;
        if (constructor != null)
        {
            // Both bounds are needed because an attribute in source that does not compile may have
            // fewer arguments than its constructor has parameters.
            for (int i = 0; i < constructor.Parameters.Length && i < marker.ConstructorArguments.Length; i++)
            {
                if (constructor.Parameters[i].Name == name && marker.ConstructorArguments[i].Value is T value)
                {
                    return value;
                }
            }
        }
        return fallback;
    }

    public static string Prefix(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            parts.Insert(0, t.Name);
        }
        string ns = Namespace(type);
        if (ns.Length > 0)
        {
            parts.Insert(0, ns.Replace('.', '_'));
        }
        return string.Join("_", parts);
    }

    private static string Namespace(INamedTypeSymbol type) =>
        type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() : "";

    /// <summary>The fully qualified name of the generated static class of a serializable type.</summary>
    public static string StaticClassOf(INamedTypeSymbol type)
    {
        string ns = Namespace(type);
        return "global::" + (ns.Length > 0 ? ns + "." : "") + Prefix(type) + "_StaticSerialization";
    }

    /// <summary>
    /// The name error texts give the type: namespace, then containing types joined by '.', as the type is written
    /// in source.
    /// </summary>
    public static string ErrorName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            parts.Insert(0, t.Name);
        }
        string ns = Namespace(type);
        return (ns.Length > 0 ? ns + "." : "") + string.Join(".", parts);
    }

    /// <summary>The runtime full name: namespace, then containing types joined by '+'.</summary>
    public static string RuntimeFullName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            parts.Insert(0, t.Name);
        }
        string ns = Namespace(type);
        return (ns.Length > 0 ? ns + "." : "") + string.Join("+", parts);
    }

    /// <summary>
    /// Asks whether code elsewhere in the same assembly can name the symbol, so each containing
    /// type must pass too: a public field in a private nested class fails. Protected and private
    /// protected fail, while protected internal passes.
    /// </summary>
    private static bool IsAccessible(ISymbol symbol)
    {
        for (ISymbol? s = symbol; s != null && s is not INamespaceSymbol; s = s.ContainingType)
        {
            if (s.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Stricter than IsAccessible: a single internal type around a public one makes the result
    /// false, and Build then gives the model "internal" accessibility.
    /// </summary>
    private static bool IsPublic(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility != Accessibility.Public)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Expects a type for which EffectiveMarker is not null. Returns a model even after errors;
    /// callers tell by RecordModel.HasErrors.
    /// </summary>
    public static RecordModel Build(INamedTypeSymbol type)
    {
        var context = new Context();
        Location? location = type.Locations.FirstOrDefault();
        string fullName = RuntimeFullName(type);

        bool isRecordType = type.IsRecord;
        // A record class also has TypeKind.Class, so it needs the separate IsRecord test.
        if (type.TypeKind != TypeKind.Class || isRecordType || type.IsGenericType || type.IsStatic)
        {
            context.Report(Diagnostics.NotAPlainClass, location, fullName);
        }
        if (!IsAccessible(type))
        {
            context.Report(Diagnostics.Inaccessible, location, fullName);
        }
        // InstanceConstructors includes the implicit parameterless constructor, so a class that
        // declares none passes. Abstract classes are exempt because they cannot be instantiated.
        if (!type.IsAbstract && !type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && IsAccessible(c)))
        {
            context.Report(Diagnostics.NoConstructor, location, fullName);
        }

        // With no marker of its own, the class takes diff support and version from the nearest
        // marked base.
        AttributeData marker = EffectiveMarker(type)!;
        bool hasDiff = Argument(marker, "allowDiffSerialization", false);
        // The cast makes T short; a plain 0 would make it int and the boxed short would not match.
        short version = Argument(marker, "version", (short)0);

        string? baseStaticClass = null;
        // The direct base counts even if its marker is itself inherited. The static class is named
        // after that direct base, not after the type the marker is written on.
        if (type.BaseType is { } baseType && EffectiveMarker(baseType) is { } baseMarker)
        {
            baseStaticClass = StaticClassOf(baseType);
            // Can only trigger when the class has its own marker, since an inherited one gives
            // both the same setting.
            if (hasDiff && !Argument(baseMarker, "allowDiffSerialization", false))
            {
                context.Report(Diagnostics.BaseWithoutDiff, location, fullName, RuntimeFullName(baseType));
            }
        }

        var fields = new List<FieldModel>();
        // GetMembers returns only members declared in this type, so base fields are left to
        // baseStaticClass.
        foreach (IFieldSymbol field in type.GetMembers().OfType<IFieldSymbol>())
        {
            if (!IsInstanceField(field))
            {
                continue;
            }
            // A null means BuildField has already reported the field; the loop goes on so that one
            // run shows the problems of all fields.
            if (BuildField(context, field, hasDiff) is { } model)
            {
                fields.Add(model);
            }
        }
        // Counts accepted fields of this class only, without base fields: 255 pass, 256 are
        // reported.
        if (fields.Count > 255)
        {
            context.Report(Diagnostics.TooManyFields, location, fullName, fields.Count.ToString(CultureInfo.InvariantCulture));
        }

        return new RecordModel(
            Namespace(type),
            Prefix(type),
            type.ToDisplayString(qualified),
            fullName,
            ErrorName(type),
            IsPublic(type) ? "public" : "internal",
            type.IsAbstract,
            hasDiff,
            baseStaticClass,
            version,
            new EquatableArray<FieldModel>(fields.ToArray()),
            new EquatableArray<DiagnosticInfo>(context.Diagnostics.ToArray()),
            HoldsCollections(type, new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default)),
            hasDiff ? new EquatableArray<string>(NullableMaps(type).ToArray()) : default,
            !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 1
                && c.Parameters[0].Type.ToDisplayString() == ReaderConstructorArgumentName && IsAccessible(c)));
    }

    /// <summary>
    /// The nullable map fields of the type and its serializable bases, base fields first. A map diff cannot say
    /// that a map became null or was null before, so a diff in which one of these changes between null and a map
    /// is written as the full form.
    /// </summary>
    private static List<string> NullableMaps(INamedTypeSymbol type)
    {
        var names = new List<string>();
        // EffectiveMarker looks up the whole chain, so the first type where it is null has no
        // marked base above it and the walk can stop. An unmarked class between two marked ones is
        // still included.
        for (INamedTypeSymbol? t = type; t != null && EffectiveMarker(t) != null; t = t.BaseType)
        {
            var own = new List<string>();
            foreach (IFieldSymbol field in t.GetMembers().OfType<IFieldSymbol>())
            {
                // The original definition has the type parameters in place of the arguments, so
                // one string matches a dictionary of any key and value types.
                if (!IsInstanceField(field) || field.Type is not INamedTypeSymbol fieldType
                    || fieldType.OriginalDefinition.ToDisplayString() != "System.Collections.Generic.Dictionary<TKey, TValue>")
                {
                    continue;
                }
                if (field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == FieldOptionsName && Argument(a, "nullable", false)))
                {
                    own.Add(field.Name);
                }
            }
            // Inserting each type's block at the front puts bases first yet keeps the order within
            // a type: a derived class with m2, m3 over a base with m1 gives m1, m2, m3.
            names.InsertRange(0, own);
        }
        return names;
    }

    /// <summary>
    /// Whether reading the type's full form can build a list or map: one of its fields, its base types' or a nested
    /// record's is one, or is polymorphic (any record may stand there).
    /// </summary>
    private static bool HoldsCollections(INamedTypeSymbol type, HashSet<INamedTypeSymbol> visited)
    {
        // Ends the recursion for records that refer to themselves, such as a tree node. False is
        // right on a repeat, because the earlier visit covers that type's fields and its own
        // result reaches the caller.
        if (!visited.Add(type))
        {
            return false;
        }
        for (INamedTypeSymbol? t = type; t != null && EffectiveMarker(t) != null; t = t.BaseType)
        {
            foreach (IFieldSymbol field in t.GetMembers().OfType<IFieldSymbol>())
            {
                // Array types are not named types, so a byte[] field is passed over and does not
                // count as a collection.
                if (!IsInstanceField(field) || field.Type is not INamedTypeSymbol fieldType)
                {
                    continue;
                }
                string definition = fieldType.OriginalDefinition.ToDisplayString();
                bool polymorphic = field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == FieldOptionsName && Argument(a, "polymorphic", false));
                if (polymorphic || definition is "System.Collections.Generic.List<T>" or "System.Collections.Generic.Dictionary<TKey, TValue>")
                {
                    return true;
                }
                if (fieldType.TypeKind == TypeKind.Class && EffectiveMarker(fieldType) != null && HoldsCollections(fieldType, visited))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Returns null exactly when it has reported a diagnostic. Where several checks set problem,
    /// the last one overwrites the others, so a field yields at most one report.
    /// </summary>
    private static FieldModel? BuildField(Context context, IFieldSymbol field, bool hasDiff)
    {
        Location? location = field.Locations.FirstOrDefault();
        if (!IsAccessible(field))
        {
            context.Report(Diagnostics.Inaccessible, location, field.ContainingType.Name + "." + field.Name);
            return null;
        }
        if (field.IsReadOnly)
        {
            context.Report(Diagnostics.ReadOnlyField, location, field.Name);
            return null;
        }

        AttributeData? options = field.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == FieldOptionsName);
        bool polymorphic = options != null && Argument(options, "polymorphic", false);
        bool nullable = options != null && Argument(options, "nullable", false);
        int floatMode = options != null ? Argument(options, "floatSerializationMode", 0) : 0;
        float range = options != null ? Argument(options, "floatSerializationRangeMax", 1f) : 1f;

        if (options != null && (Argument(options, "exclude", false) || Argument(options, "longList", false) || floatMode == 2))
        {
            context.Report(Diagnostics.UnsupportedOption, location, field.Name, "exclude, longList and the Short float mode have no encoding");
            return null;
        }

        string? problem = null;
        KindModel? kind;
        if (polymorphic)
        {
            // Abstract classes are accepted here, unlike in KindOf.
            kind = field.Type is INamedTypeSymbol { TypeKind: TypeKind.Class } recordType && EffectiveMarker(recordType) != null
                ? new KindModel(Kind.Polymorphic, recordType.ToDisplayString(qualified))
                : null;
            // A problem can accompany a valid kind: a serializable class in a diff-enabled type
            // keeps its kind but is still refused below.
            problem = kind == null ? "a polymorphic field holds a serializable class" : hasDiff ? "polymorphic fields have no diff form" : null;
        }
        else
        {
            kind = KindOf(field.Type, out problem);
        }

        // Quantizing reaches a float or float? field only. List<float> is refused, because its
        // kind is List and elements are not searched.
        if (kind != null && floatMode == 1)
        {
            if (kind.Kind == Kind.Float)
            {
                kind = kind with { Kind = Kind.QuantizedFloat, Range = range };
            }
            else if (kind is { Kind: Kind.Optional, Element.Kind: Kind.Float })
            {
                kind = kind with { Element = kind.Element with { Kind = Kind.QuantizedFloat, Range = range } };
            }
            else
            {
                problem = "only float fields can be quantized to a byte";
            }
        }
        // An Optional passes unchanged since it already expresses absence: with the nullable
        // option, string gets the flag, int? stays as it is and int is refused.
        if (kind != null && nullable)
        {
            if (kind.IsReference)
            {
                kind = kind with { Nullable = true };
            }
            else if (kind.Kind != Kind.Optional)
            {
                problem = "only reference fields take the nullable option; use a nullable value type";
            }
        }
        // Searches nested elements as well, so a list of buffer slices is refused in a
        // diff-enabled type although KindOf accepts it.
        if (kind != null && hasDiff && Contains(kind, Kind.BufferAccess))
        {
            problem = "buffer slices have no diff form";
        }

        if (kind == null || problem != null)
        {
            context.Report(Diagnostics.UnsupportedType, location, field.Name, field.Type.ToDisplayString(), problem ?? "no encoding for this type");
            return null;
        }
        return new FieldModel(field.Name, kind);
    }

    /// <summary>Whether neither the type nor any of its serializable bases declares a field to serialize.</summary>
    private static bool HasNoFields(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null && EffectiveMarker(t) != null; t = t.BaseType)
        {
            if (t.GetMembers().OfType<IFieldSymbol>().Any(IsInstanceField))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A field the serializer considers: declared in source, neither static nor constant.</summary>
    private static bool IsInstanceField(IFieldSymbol field) => !field.IsStatic && !field.IsConst && !field.IsImplicitlyDeclared;

    /// <summary>
    /// Map keys are not searched; KindOf limits them to bytes, ints and strings. A nested record's
    /// fields are not entered either, as its KindModel has no Element.
    /// </summary>
    private static bool Contains(KindModel kind, Kind wanted) =>
        kind.Kind == wanted || (kind.Element != null && Contains(kind.Element, wanted));

    /// <summary>
    /// Null means the type has no encoding; problem then holds the reason, or stays null for
    /// BuildField to supply a general one. Calls itself for the parts of optionals, lists and maps.
    /// </summary>
    private static KindModel? KindOf(ITypeSymbol type, out string? problem)
    {
        problem = null;
        string typeName = type.ToDisplayString(qualified);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return new KindModel(Kind.Bool, typeName);
            case SpecialType.System_Byte: return new KindModel(Kind.Byte, typeName);
            case SpecialType.System_Int32: return new KindModel(Kind.Int32, typeName);
            case SpecialType.System_Int64: return new KindModel(Kind.Int64, typeName);
            case SpecialType.System_Single: return new KindModel(Kind.Float, typeName);
            case SpecialType.System_Double: return new KindModel(Kind.Double, typeName);
            case SpecialType.System_String: return new KindModel(Kind.String, typeName);
        }
        if (type.TypeKind == TypeKind.Enum)
        {
            return new KindModel(Kind.Enum, typeName);
        }
        if (type is IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Byte })
        {
            return new KindModel(Kind.ByteArray, typeName);
        }
        // Other arrays, such as int[] or byte[,], and type parameters end here.
        if (type is not INamedTypeSymbol named)
        {
            return null;
        }

        // The special type sits on the definition Nullable<T>, not on a constructed type such as
        // int?.
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            KindModel? inner = KindOf(named.TypeArguments[0], out problem);
            if (inner == null || inner.IsReference || inner.Kind is Kind.Optional or Kind.BufferAccess)
            {
                // Assigns only if the inner call left no reason, so the most specific message
                // survives; the list and map cases do the same.
                problem ??= "an optional value holds a number, bool, byte, enumeration, vector, rotation or colour";
                return null;
            }
            return new KindModel(Kind.Optional, typeName, Element: inner);
        }

        switch (named.OriginalDefinition.ToDisplayString())
        {
            case "System.Numerics.Vector2": return new KindModel(Kind.Vector2, typeName);
            case "System.Numerics.Vector3": return new KindModel(Kind.Vector3, typeName);
            case "System.Numerics.Vector4": return new KindModel(Kind.Vector4, typeName);
            case "System.Numerics.Quaternion": return new KindModel(Kind.Quaternion, typeName);
            case "Engine.Color": return new KindModel(Kind.Color, typeName);
            case "Platform.Serialization.BufferAccess": return new KindModel(Kind.BufferAccess, typeName);
            case "System.Collections.Generic.List<T>":
            {
                KindModel? item = KindOf(named.TypeArguments[0], out problem);
                // Optional, record and buffer slice items are allowed: List<int?> becomes a List
                // whose Element is an Optional of Int32.
                if (item == null || item.Kind is Kind.List or Kind.Map)
                {
                    problem ??= "list items cannot be lists or maps";
                    return null;
                }
                return new KindModel(Kind.List, typeName, Element: item);
            }
            case "System.Collections.Generic.Dictionary<TKey, TValue>":
            {
                KindModel? key = KindOf(named.TypeArguments[0], out problem);
                if (key == null || key.Kind is not (Kind.Byte or Kind.Int32 or Kind.String))
                {
                    problem ??= "map keys are bytes, ints or strings";
                    return null;
                }
                KindModel? value = KindOf(named.TypeArguments[1], out problem);
                // Maps may be nested as values, so Dictionary<int, Dictionary<byte, string>> is a
                // Map whose Element is a Map.
                if (value == null || value.Kind is Kind.List or Kind.BufferAccess)
                {
                    problem ??= "map values cannot be lists or buffer slices";
                    return null;
                }
                return new KindModel(Kind.Map, typeName, Element: value, Key: key);
            }
        }

        if (named.TypeKind == TypeKind.Class && EffectiveMarker(named) != null)
        {
            if (named.IsAbstract)
            {
                problem = "an abstract record can only be held by a polymorphic field";
                return null;
            }
            // HasNoFields looks only at field declarations and builds no model of the nested
            // class, so records that refer to each other cause no endless recursion.
            return new KindModel(Kind.Record, typeName, StaticClass: StaticClassOf(named), Empty: HasNoFields(named));
        }
        return null;
    }
}
