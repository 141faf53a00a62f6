using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators;

/// <summary>
/// Compiles the Lua binding table lines of an assembly into call thunks, emitted into the assembly that writes
/// the lines. A line the generator cannot read or a member it cannot compile is a build error naming it; there
/// is no slower path to fall back on.
/// </summary>
[Generator]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValueProvider<ImmutableArray<InvocationExpressionSyntax>> invocations = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => LuaBindingReader.IsCandidate(node),
            static (syntax, _) => (InvocationExpressionSyntax)syntax.Node)
            .Collect();

        context.RegisterSourceOutput(context.CompilationProvider.Combine(invocations), static (output, input) =>
        {
            var lines = new List<LuaBindingLine>();
            var diagnostics = new List<Diagnostic>();
            foreach (InvocationExpressionSyntax invocation in input.Right)
            {
                LuaBindingReader.Read(input.Left, invocation, lines, diagnostics);
            }
            if (lines.Count > 0)
            {
                string text = LuaThunkEmitter.Emit(input.Left, lines, diagnostics);
                output.AddSource("LuaThunks.g.cs", text);
            }
            foreach (Diagnostic diagnostic in diagnostics)
            {
                output.ReportDiagnostic(diagnostic);
            }
        });
    }
}
