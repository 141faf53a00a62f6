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
/// Keeps the game's code in pieces a reader can hold: a method of more than <see cref="MaxMethodLines"/> lines or
/// more than <see cref="MaxParameters"/> parameters (SKYSIZE001), and a type of more than <see cref="MaxTypeLines"/>
/// lines, its partial declarations summed (SKYSIZE002), are reported. Generated code is not counted. The offenders
/// still to be split are listed, one documentation id a line after the assembly's name ("Platform
/// T:Platform.NativeServerRealtimeSimulation"), in the additional file <c>oversized.txt</c>; a listed one passes,
/// and a listed one that is no longer over a limit is reported (SKYSIZE003), so the list shrinks as the code does.
/// A project without the list (tests, benchmarks) is not checked. Like every warning of the game's projects, these
/// fail the build.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SizeAnalyzer : DiagnosticAnalyzer
{
    public const string ListFileName = "oversized.txt";
    public const int MaxMethodLines = 100;
    public const int MaxParameters = 8;
    public const int MaxTypeLines = 1500;

    public static readonly DiagnosticDescriptor OversizedMethod = new(
        "SKYSIZE001", "Method too long or with too many parameters",
        "'{0}' has {1}; split it, or pass the values that travel together as one record",
        "Design", DiagnosticSeverity.Warning, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor OversizedType = new(
        "SKYSIZE002", "Type too long",
        "'{0}' has {1} lines, its partial declarations summed (at most 1500); split it into types of its own",
        "Design", DiagnosticSeverity.Warning, isEnabledByDefault: true, customTags: WellKnownDiagnosticTags.CompilationEnd);

    public static readonly DiagnosticDescriptor StaleListEntry = new(
        "SKYSIZE003", "Stale entry in the list of oversized code",
        "'{0}' is listed in " + ListFileName + " but is no longer over a size limit in {1}; take it off the list",
        "Design", DiagnosticSeverity.Warning, isEnabledByDefault: true, customTags: WellKnownDiagnosticTags.CompilationEnd);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(OversizedMethod, OversizedType, StaleListEntry);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            string assembly = start.Compilation.AssemblyName ?? "";
            HashSet<string>? listed = AssemblyListFile.read(start.Options.AdditionalFiles, ListFileName, assembly, start.CancellationToken);
            if (listed == null) return;
            var seen = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
            start.RegisterSymbolAction(symbolContext =>
            {
                var method = (IMethodSymbol)symbolContext.Symbol;
                if (method.IsImplicitlyDeclared) return;
                var faults = new List<string>(2);
                int lines = method.DeclaringSyntaxReferences.Select(r => r.GetSyntax(symbolContext.CancellationToken))
                    .Where(s => s is BaseMethodDeclarationSyntax or AccessorDeclarationSyntax && !isGenerated(s.SyntaxTree))
                    .Select(lineCount).DefaultIfEmpty(0).Max();
                if (lines > MaxMethodLines) faults.Add(lines + " lines (at most 100)");
                if (method.Parameters.Length > MaxParameters) faults.Add(method.Parameters.Length + " parameters (at most 8)");
                if (faults.Count == 0) return;
                string id = method.GetDocumentationCommentId() ?? method.ToDisplayString();
                if (listed.Contains(id))
                {
                    seen.TryAdd(id, 0);
                    return;
                }

                symbolContext.ReportDiagnostic(Diagnostic.Create(OversizedMethod, method.Locations.FirstOrDefault(), id, string.Join(" and ", faults)));
            }, SymbolKind.Method);
            start.RegisterSymbolAction(symbolContext =>
            {
                var type = (INamedTypeSymbol)symbolContext.Symbol;
                int lines = type.DeclaringSyntaxReferences.Select(r => r.GetSyntax(symbolContext.CancellationToken))
                    .Where(s => !isGenerated(s.SyntaxTree)).Sum(lineCount);
                if (lines <= MaxTypeLines) return;
                string id = type.GetDocumentationCommentId() ?? type.ToDisplayString();
                if (listed.Contains(id))
                {
                    seen.TryAdd(id, 0);
                    return;
                }

                symbolContext.ReportDiagnostic(Diagnostic.Create(OversizedType, type.Locations.FirstOrDefault(), id, lines));
            }, SymbolKind.NamedType);
            start.RegisterCompilationEndAction(end =>
            {
                foreach (string id in listed.Where(id => !seen.ContainsKey(id)).OrderBy(id => id, StringComparer.Ordinal))
                {
                    end.ReportDiagnostic(Diagnostic.Create(StaleListEntry, Location.None, id, assembly));
                }
            });
        });
    }

    /// <summary>The lines a declaration spans, from its first token (attributes included, comments before it not) to its last.</summary>
    static int lineCount(SyntaxNode node)
    {
        FileLinePositionSpan span = node.GetLocation().GetLineSpan();
        return span.EndLinePosition.Line - span.StartLinePosition.Line + 1;
    }

    /// <summary>Whether a tree is a generator's output, which nobody reads or splits by hand.</summary>
    static bool isGenerated(SyntaxTree tree)
    {
        string path = tree.FilePath.Replace('\\', '/');
        return path.EndsWith(".g.cs", StringComparison.OrdinalIgnoreCase) || path.IndexOf("/generated/", StringComparison.Ordinal) >= 0;
    }
}
