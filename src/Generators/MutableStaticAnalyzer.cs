using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Generators;

/// <summary>
/// Refuses mutable static state in the game's assemblies: a static field that is not readonly or const, a static
/// auto-property with a setter, a field-like static event. Such state is shared by every match and every test in the
/// process; a match's state belongs to its world. A static that is process-wide on purpose carries
/// <c>[ProcessWide("why")]</c>. The statics that are still to move into a world are listed, one documentation id a
/// line after the assembly's name ("Engine F:Engine.Time.frameCount"), in the additional file
/// <c>mutable-statics.txt</c>; the list only shrinks: a listed static that no longer exists is reported too, so the
/// list stays the true count of what is left. A project without the list (tests, benchmarks) is not checked.
/// Every marked one is reported too, as information (SKYSTATE003, with its reason), so that the build's log lists
/// what stays process-wide and how much of it there is, and so is every marked readonly static: the one reference to
/// an object that owns a device or service (the window's input devices, the audio device's listener) and keeps its
/// state. <c>.ci/process-wide-statics</c> prints the list and the counts.
/// A <c>[ThreadStatic]</c> field counts like any other: two worlds stepped on one thread share it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class MutableStaticAnalyzer : DiagnosticAnalyzer
{
    public const string ListFileName = "mutable-statics.txt";

    public static readonly DiagnosticDescriptor MutableStatic = new(
        "SKYSTATE001", "Mutable static state",
        "'{0}' is mutable static state ({1}), shared by every match in the process; keep it in the world, make it readonly, or mark it [ProcessWide(\"why\")]",
        "Design", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor StaleListEntry = new(
        "SKYSTATE002", "Stale entry in the list of mutable statics",
        "'{0}' is listed in " + ListFileName + " but is no longer mutable static state of {1}; take it off the list",
        "Design", DiagnosticSeverity.Error, isEnabledByDefault: true, customTags: WellKnownDiagnosticTags.CompilationEnd);

    public static readonly DiagnosticDescriptor ProcessWide = new(
        "SKYSTATE003", "Process-wide static state",
        "'{0}' is process-wide ({1}): {2}",
        "Design", DiagnosticSeverity.Info, isEnabledByDefault: true);

    /// <summary>How the report names a marked readonly static: the reference to an object that holds process-wide state.</summary>
    public const string readonlyHolderKind = "a readonly static holding process-wide state";

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(MutableStatic, StaleListEntry, ProcessWide);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            string assembly = start.Compilation.AssemblyName ?? "";
            // Only the game's own projects carry the list; tests and benchmarks may keep statics of their own.
            HashSet<string>? listed = AssemblyListFile.read(start.Options.AdditionalFiles, ListFileName, assembly, start.CancellationToken);
            if (listed == null) return;
            var seen = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
            start.RegisterSymbolAction(symbolContext =>
            {
                ISymbol symbol = symbolContext.Symbol;
                string? kind = mutableStaticKind(symbol);
                if (kind == null)
                {
                    // A readonly reference to the one object that owns a device or service is listed with its reason
                    // too, so that the report shows where the process-wide state lives, not only what can be set.
                    if (symbol is IFieldSymbol { IsStatic: true, IsReadOnly: true, IsImplicitlyDeclared: false } holder && processWideReason(holder) is { } holderWhy)
                    {
                        symbolContext.ReportDiagnostic(Diagnostic.Create(ProcessWide, holder.Locations.FirstOrDefault(),
                            holder.GetDocumentationCommentId() ?? holder.ToDisplayString(), readonlyHolderKind, holderWhy));
                    }

                    return;
                }
                string id = symbol.GetDocumentationCommentId() ?? symbol.ToDisplayString();
                if (processWideReason(symbol) is { } why)
                {
                    symbolContext.ReportDiagnostic(Diagnostic.Create(ProcessWide, symbol.Locations.FirstOrDefault(), id, kind, why));
                    return;
                }

                if (listed.Contains(id))
                {
                    seen.TryAdd(id, 0);
                    return;
                }

                symbolContext.ReportDiagnostic(Diagnostic.Create(MutableStatic, symbol.Locations.FirstOrDefault(), id, kind));
            }, SymbolKind.Field, SymbolKind.Property, SymbolKind.Event);
            start.RegisterCompilationEndAction(end =>
            {
                foreach (string id in listed.Where(id => !seen.ContainsKey(id)).OrderBy(id => id, StringComparer.Ordinal))
                {
                    end.ReportDiagnostic(Diagnostic.Create(StaleListEntry, Location.None, id, assembly));
                }
            });
        });
    }

    /// <summary>What makes the member mutable static state, or null when it is not.</summary>
    static string? mutableStaticKind(ISymbol symbol)
    {
        if (!symbol.IsStatic || symbol.IsImplicitlyDeclared) return null;
        switch (symbol)
        {
            case IFieldSymbol field:
                if (field.IsConst || field.IsReadOnly || field.AssociatedSymbol != null) return null;
                return "a static field that is not readonly";
            case IPropertySymbol property:
                if (property.SetMethod == null || property.SetMethod.IsInitOnly || !isAutoProperty(property)) return null;
                return "a static property with a setter that stores the value";
            case IEventSymbol evt:
                return isFieldLike(evt) ? "a static event" : null;
            default:
                return null;
        }
    }

    /// <summary>Whether the property's value lives in a backing field the compiler made: accessors without bodies.</summary>
    static bool isAutoProperty(IPropertySymbol property) =>
        property.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is PropertyDeclarationSyntax { ExpressionBody: null, AccessorList: { } accessors }
            && accessors.Accessors.All(a => a.Body == null && a.ExpressionBody == null));

    /// <summary>Whether the event keeps its handlers in a field the compiler made (no add/remove of its own).</summary>
    static bool isFieldLike(IEventSymbol evt) =>
        evt.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax);

    /// <summary>The reason the member's mark gives, or null when it carries no mark.</summary>
    static string? processWideReason(ISymbol symbol)
    {
        AttributeData? mark = symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.Name == "ProcessWideAttribute");
        if (mark == null) return null;
        return mark.ConstructorArguments.FirstOrDefault().Value as string ?? "";
    }
}
