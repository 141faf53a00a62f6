using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators;

/// <summary>
/// Writes the serializer pair of every class that carries <c>UseStaticSerialization</c> or derives from one
/// that does, and one module per assembly that registers them all at start-up.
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
        IncrementalValueProvider<string> assemblyName = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        // A project that takes only some of the generators names them in the build property SkyrendGenerators.
        IncrementalValueProvider<bool> enabled = context.AnalyzerConfigOptionsProvider.Select(static (options, _) =>
            !options.GlobalOptions.TryGetValue("build_property.SkyrendGenerators", out string? names) || names.Length == 0 ||
            names.Contains("Serializers"));

        context.RegisterSourceOutput(all.Combine(assemblyName).Combine(enabled), static (output, enabledInput) =>
        {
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
                output.AddSource(record.Prefix + ".g.cs", SerializerEmitter.EmitRecord(record));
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
