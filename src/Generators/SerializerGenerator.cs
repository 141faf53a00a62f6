using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators;

/// <summary>
/// Writes the serializer of every class that carries <c>UseStaticSerialization</c> or derives from one that
/// does, and one module per assembly that registers them all at start-up.
/// </summary>
[Generator]
public sealed class SerializerGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<RecordModel> marked = context.SyntaxProvider.ForAttributeWithMetadataName(
            RecordModelBuilder.MarkerName,
            static (node, _) => node is TypeDeclarationSyntax,
            static (syntax, _) => RecordModelBuilder.Build((INamedTypeSymbol)syntax.TargetSymbol));

        IncrementalValuesProvider<RecordModel> inheriting = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
            static (syntax, cancel) => BuildInheriting(syntax, cancel))
            .Where(static model => model != null)
            .Select(static (model, _) => model!);

        IncrementalValueProvider<(ImmutableArray<RecordModel> Marked, ImmutableArray<RecordModel> Inheriting)> all =
            marked.Collect().Combine(inheriting.Collect());
        // Hand-written code of the assembly that names a generated static class's member keeps that member visible.
        IncrementalValueProvider<ImmutableArray<(string Class, string Member)>> named = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => NamedGeneratedMember(node) != null,
            static (syntax, _) => NamedGeneratedMember(syntax.Node)!.Value)
            .Collect();
        IncrementalValueProvider<string> assemblyName = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        // A project that takes only some of the generators names them in the build property SkyrendGenerators.
        IncrementalValueProvider<bool> enabled = context.AnalyzerConfigOptionsProvider.Select(static (options, _) =>
            !options.GlobalOptions.TryGetValue("build_property.SkyrendGenerators", out string? names) || names.Length == 0 ||
            names.Contains("Serializers"));
        // An assembly whose records other assemblies' records derive from or carry keeps their statics at the records' access.
        IncrementalValueProvider<bool> open = context.AnalyzerConfigOptionsProvider.Select(static (options, _) =>
            options.GlobalOptions.TryGetValue("build_property.SkyrendSerializersUsedByOtherAssemblies", out string? value)
            && string.Equals(value, "true", System.StringComparison.OrdinalIgnoreCase));

        context.RegisterSourceOutput(all.Combine(assemblyName).Combine(enabled).Combine(open.Combine(named)), static (output, everything) =>
        {
            var enabledInput = everything.Left;
            if (!enabledInput.Right)
            {
                return;
            }
            var input = enabledInput.Left;
            var records = new SortedDictionary<string, RecordModel>(System.StringComparer.Ordinal);
            foreach (RecordModel record in input.Left.Marked.Concat(input.Left.Inheriting))
            {
                records[record.FullName] = record;
            }

            var emitted = records.Values.Where(static r => !r.HasErrors).ToList();
            Dictionary<string, RecordSurface> surfaces = RecordSurface.Of(emitted, everything.Right.Left, everything.Right.Right);
            var registered = new List<RecordModel>();
            foreach (RecordModel record in records.Values)
            {
                foreach (DiagnosticInfo diagnostic in record.Diagnostics)
                {
                    output.ReportDiagnostic(diagnostic.ToDiagnostic());
                }
                if (record.HasErrors)
                {
                    continue;
                }
                output.AddSource(record.Prefix + ".g.cs", SerializerEmitter.EmitRecord(record, surfaces[record.FullName]));
                if (!record.IsAbstract)
                {
                    registered.Add(record);
                }
            }
            if (registered.Count > 0)
            {
                output.AddSource("SerializerModule.g.cs", ModuleEmitter.Emit(input.Right, registered));
            }
        });
    }

    /// <summary>
    /// A member access or qualified name whose left side names a generated static class (its last identifier ends
    /// with "_StaticSerialization"), as that class's name and the member's.
    /// </summary>
    private static (string Class, string Member)? NamedGeneratedMember(SyntaxNode node)
    {
        (ExpressionSyntax Left, SimpleNameSyntax Right)? parts = node switch
        {
            MemberAccessExpressionSyntax access => (access.Expression, access.Name),
            QualifiedNameSyntax qualified => (qualified.Left, qualified.Right),
            _ => null,
        };
        if (parts == null)
        {
            return null;
        }
        SimpleNameSyntax? left = parts.Value.Left switch
        {
            SimpleNameSyntax simple => simple,
            MemberAccessExpressionSyntax access => access.Name,
            QualifiedNameSyntax qualified => qualified.Right,
            AliasQualifiedNameSyntax alias => alias.Name,
            _ => null,
        };
        string? name = left?.Identifier.ValueText;
        return name != null && name.EndsWith(StaticSuffix, System.StringComparison.Ordinal)
            ? (name, parts.Value.Right.Identifier.ValueText)
            : null;
    }

    private const string StaticSuffix = "_StaticSerialization";

    /// <summary>A class without a marker of its own whose base type is serializable.</summary>
    private static RecordModel? BuildInheriting(GeneratorSyntaxContext syntax, CancellationToken cancel)
    {
        if (syntax.SemanticModel.GetDeclaredSymbol(syntax.Node, cancel) is not INamedTypeSymbol type
            || RecordModelBuilder.OwnMarker(type) != null
            || RecordModelBuilder.EffectiveMarker(type.BaseType) == null)
        {
            return null;
        }
        // A partial class is built once, from its first declaration.
        if (type.DeclaringSyntaxReferences.Length > 1 && type.DeclaringSyntaxReferences[0].GetSyntax(cancel) != syntax.Node)
        {
            return null;
        }
        return RecordModelBuilder.Build(type);
    }
}
