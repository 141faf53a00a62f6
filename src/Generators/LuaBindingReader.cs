/*
 * Turns calls found in source into LuaBindingLine entries, without running the code that makes
 * them. LuaBindingGenerator filters syntax nodes with IsCandidate, which looks at names alone, and
 * hands each survivor to Read, which checks the real symbol. Read appends to the caller's line
 * list, or adds an Unreadable diagnostic to the caller's other list; calls that are not binding
 * calls are dropped without a word. Names follows constants, lists and references recursively,
 * with ValueOf finding what a field or property stands for. The collected lines then go to
 * LuaThunkEmitter.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators;

/// <summary>One line of a Lua binding table as written in source: a type with a member, its constructors, or a handle.</summary>
internal sealed class LuaBindingLine
{
    public LuaBindingLine(INamedTypeSymbol type, string kind, string? member, Location location)
    {
        Type = type;
        Kind = kind;
        Member = member;
        Location = location;
    }

    public INamedTypeSymbol Type { get; }

    /// <summary>"member", "constructor" or "handle".</summary>
    public string Kind { get; }

    /// <summary>
    /// Null for constructor and handle lines, set for each member line.
    /// </summary>
    public string? Member { get; }

    /// <summary>
    /// The whole call's location. Lines that come from one call share it: a bindMembers call with
    /// three names gives three lines at the same place.
    /// </summary>
    public Location Location { get; }
}

/// <summary>
/// Reads the calls that write binding table lines (<c>LuaBinding.member</c>, <c>constructor</c>, <c>handle</c> and
/// <c>LuaBindingTable.bindMembers</c>): the type must be a <c>typeof</c>, and the member names constants or lists
/// of constants (inline, or a field or property whose value is such a list, spreads included), so that the
/// whole table is known when the assembly compiles.
/// </summary>
internal static class LuaBindingReader
{
    /// <summary>
    /// Compared with the containing type's display string, namespace included. If the type is
    /// renamed or moved and this is not, its calls are skipped without a diagnostic.
    /// </summary>
    public const string BindingType = "Platform.LuaBinding";
    public const string TableType = "Platform.LuaBindingTable";

    /// <summary>
    /// Runs on syntax nodes without a semantic model, so it must stay cheap. An unrelated method
    /// called member passes here and is dropped in Read. A method name added to Read must be added
    /// here too, or its calls never get there.
    /// </summary>
    public static bool IsCandidate(SyntaxNode node) =>
        node is InvocationExpressionSyntax invocation && CalledName(invocation.Expression) is "member" or "constructor" or "handle" or "bindMembers" or "bindPublicFields";

    private static string? CalledName(ExpressionSyntax expression) => expression switch
    {
        MemberAccessExpressionSyntax access => access.Name.Identifier.ValueText,
        IdentifierNameSyntax name => name.Identifier.ValueText,
        _ => null,
    };

    public static void Read(Compilation compilation, InvocationExpressionSyntax invocation, List<LuaBindingLine> lines, List<Diagnostic> diagnostics)
    {
        SemanticModel model = compilation.GetSemanticModel(invocation.SyntaxTree);
        // A call that does not resolve to a single method has no symbol here and is passed over.
        if (model.GetSymbolInfo(invocation).Symbol is not IMethodSymbol method)
        {
            return;
        }
        string container = method.ContainingType.ToDisplayString();
        // The is-pattern takes in all three names before the && applies, so the container must
        // match for each of them.
        bool isLine = container == BindingType && method.Name is "member" or "constructor" or "handle";
        bool isList = container == TableType && method.Name == "bindMembers";
        bool isFields = container == TableType && method.Name == "bindPublicFields";
        if (!isLine && !isList && !isFields)
        {
            return;
        }
        SeparatedSyntaxList<ArgumentSyntax> arguments = invocation.ArgumentList.Arguments;
        if (arguments.Count == 0)
        {
            return;
        }
        // The table's own helpers pass their parameters on; the lines are read where the helpers are called.
        if (model.GetSymbolInfo(arguments[0].Expression).Symbol is IParameterSymbol)
        {
            return;
        }
        Location location = invocation.GetLocation();
        // An array type such as typeof(int[]) is not a named type, so it is reported here as well.
        if (arguments[0].Expression is not TypeOfExpressionSyntax typeOf || model.GetTypeInfo(typeOf.Type).Type is not INamedTypeSymbol type)
        {
            diagnostics.Add(Diagnostic.Create(LuaDiagnostics.Unreadable, location, FirstLine(invocation), "the type must be written as typeof(...)"));
            return;
        }
        if (isFields)
        {
            ITypeSymbol? fieldType = null;
            // The second argument is an optional filter: with it only fields of exactly that type
            // are taken, without it the type of a field does not matter. Any type is accepted
            // here, arrays included.
            if (arguments.Count > 1)
            {
                if (arguments[1].Expression is not TypeOfExpressionSyntax fieldTypeOf || model.GetTypeInfo(fieldTypeOf.Type).Type is not { } named)
                {
                    diagnostics.Add(Diagnostic.Create(LuaDiagnostics.Unreadable, location, FirstLine(invocation), "the field type must be written as typeof(...)"));
                    return;
                }
                fieldType = named;
            }
            foreach (string name in PublicFields(type, fieldType))
            {
                lines.Add(new LuaBindingLine(type, "member", name, location));
            }
            return;
        }
        // The method name itself becomes the line's Kind, and arguments after the type are not
        // looked at.
        if (isLine && method.Name != "member")
        {
            lines.Add(new LuaBindingLine(type, method.Name, null, location));
            return;
        }
        // Collected apart from lines because Names may have added some entries before it fails; an
        // unreadable call then adds no line at all.
        var names = new List<string>();
        // Names are kept in written order: bindMembers(typeof(X), "A", "B") gives A, then B. With
        // no argument after the type, All holds for the empty sequence and names stays empty.
        bool readable = arguments.Count == 2 && !IsStringConstant(model, arguments[1].Expression)
            ? Names(compilation, model, arguments[1].Expression, names, 0)
            : arguments.Skip(1).All(argument => Names(compilation, model, argument.Expression, names, 0));
        // A member call must yield exactly one name, so one without a name is reported here, while
        // a bindMembers call with an empty list is readable and adds nothing.
        if (!readable || (isLine && names.Count != 1))
        {
            diagnostics.Add(Diagnostic.Create(LuaDiagnostics.Unreadable, location, FirstLine(invocation),
                "member names must be constants, or lists of constants the generator can read"));
            return;
        }
        foreach (string name in names)
        {
            lines.Add(new LuaBindingLine(type, "member", name, location));
        }
    }

    /// <summary>The public fields of a type as the run-time list of public fields has them: its own, static and
    /// instance, then the instance fields it inherits.</summary>
    private static IEnumerable<string> PublicFields(INamedTypeSymbol type, ITypeSymbol? fieldType)
    {
        var names = new List<string>();
        // Goes from the type itself up through its bases, so its own fields come first. If B has a
        // static Z and its base A an instance X and a static Y, all public, the result is Z, X.
        for (INamedTypeSymbol? current = type; current != null; current = current.BaseType)
        {
            bool inherited = !SymbolEqualityComparer.Default.Equals(current, type);
            foreach (IFieldSymbol field in current.GetMembers().OfType<IFieldSymbol>())
            {
                // Constants count as static, so inherited ones are left out too. The name check
                // lists a field once when a derived type hides one of the same name. The default
                // comparer ignores nullable annotations, so a string filter also matches a string?
                // field.
                if (field.DeclaredAccessibility == Accessibility.Public && !field.IsImplicitlyDeclared && !(inherited && field.IsStatic) &&
                    (fieldType == null || SymbolEqualityComparer.Default.Equals(field.Type, fieldType)) && !names.Contains(field.Name))
                {
                    names.Add(field.Name);
                }
            }
        }
        return names;
    }

    /// <summary>
    /// Keeps the diagnostic message to one line when a call spans several; Trim also removes the
    /// carriage return left by a Windows line ending.
    /// </summary>
    private static string FirstLine(InvocationExpressionSyntax invocation) => invocation.ToString().Split('\n')[0].Trim();

    private static bool IsStringConstant(SemanticModel model, ExpressionSyntax expression) =>
        model.GetConstantValue(expression) is { HasValue: true, Value: string };

    /// <summary>Adds the names an expression stands for; false when it is not a list the generator can read.</summary>
    private static bool Names(Compilation compilation, SemanticModel model, ExpressionSyntax expression, List<string> names, int depth)
    {
        // Every list, spread or reference goes one level deeper. A field or property that leads
        // back to itself would otherwise recurse without end; depth 16 is still read, 17 makes the
        // call unreadable.
        if (depth > 16)
        {
            return false;
        }
        // Tested before the syntax forms, so nameof, joined constants and const fields are taken
        // by value. This also covers a const from a referenced assembly, which has no source for
        // ValueOf to find.
        if (model.GetConstantValue(expression) is { HasValue: true, Value: string constant })
        {
            names.Add(constant);
            return true;
        }
        switch (expression)
        {
            case CollectionExpressionSyntax collection:
                foreach (CollectionElementSyntax element in collection.Elements)
                {
                    ExpressionSyntax? inner = element switch
                    {
                        ExpressionElementSyntax item => item.Expression,
                        SpreadElementSyntax spread => spread.Expression,
                        _ => null,
                    };
                    // A spread is read like a nested list, so its names land in place: ["A", ..
                    // Others] gives A, then the names of Others. The first unreadable element ends
                    // the reading.
                    if (inner == null || !Names(compilation, model, inner, names, depth + 1))
                    {
                        return false;
                    }
                }
                return true;
            case ArrayCreationExpressionSyntax { Initializer: { } initializer }:
                return initializer.Expressions.All(e => Names(compilation, model, e, names, depth + 1));
            case ImplicitArrayCreationExpressionSyntax { Initializer: { } implicitInitializer }:
                return implicitInitializer.Expressions.All(e => Names(compilation, model, e, names, depth + 1));
            case IdentifierNameSyntax or MemberAccessExpressionSyntax:
                ExpressionSyntax? value = ValueOf(model.GetSymbolInfo(expression).Symbol);
                // The value may stand in another source file, and a semantic model answers only
                // for its own syntax tree, so the model is fetched anew for that tree.
                return value != null && Names(compilation, compilation.GetSemanticModel(value.SyntaxTree), value, names, depth + 1);
            default:
                return false;
        }
    }

    /// <summary>The expression a field or property in source is initialized with or returns.</summary>
    private static ExpressionSyntax? ValueOf(ISymbol? symbol)
    {
        // A symbol from a compiled assembly has no declaring syntax, and one declared in several
        // parts has more than one; neither gives a single expression to read.
        if (symbol is not (IFieldSymbol or IPropertySymbol) || symbol.DeclaringSyntaxReferences.Length != 1)
        {
            return null;
        }
        // Only an initializer or an expression body is followed. A property with a get block, or a
        // field set only in a constructor, gives null and so makes the line unreadable.
        return symbol.DeclaringSyntaxReferences[0].GetSyntax() switch
        {
            VariableDeclaratorSyntax { Initializer: { } field } => field.Value,
            PropertyDeclarationSyntax { ExpressionBody: { } body } => body.Expression,
            PropertyDeclarationSyntax { Initializer: { } initializer } => initializer.Value,
            _ => null,
        };
    }
}

/// <summary>
/// All descriptors are errors, so a line that cannot be bound fails the build. The ids do not
/// follow the order of declaration; check them all before adding one.
/// </summary>
internal static class LuaDiagnostics
{
    private const string category = "LuaBindings";

    /// <summary>
    /// Takes two arguments, the first line of the call and the reason.
    /// </summary>
    public static readonly DiagnosticDescriptor Unreadable = new(
        "SKYLUA001", "Lua binding line cannot be read",
        "The Lua binding line '{0}' cannot be read when compiling: {1}",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NoMember = new(
        "SKYLUA002", "Lua binding names no public member",
        "Lua binding names no public member: {0}",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NeedsUnsafe = new(
        "SKYLUA004", "Lua call thunks need unsafe code",
        "The Lua call thunks of {0} are unmanaged entry points: set AllowUnsafeBlocks in its project",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotCompilable = new(
        "SKYLUA003", "Lua binding cannot be compiled",
        "Lua binding {0} cannot be compiled: {1}",
        category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
