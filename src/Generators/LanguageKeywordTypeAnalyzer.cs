using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Generators;

/// <summary>
/// Reports a framework type name where the language has a keyword for it (<c>Int32</c> for <c>int</c>, <c>String</c> for
/// <c>string</c>), in declarations and in member access alike. The IDE's own rule for this (IDE0049) is never run by the
/// command-line build, so a setting of its severity holds nothing; this check does what it would.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LanguageKeywordTypeAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor FrameworkTypeName = new(
        "SKYTYPE001", "Framework type name instead of the language keyword",
        "'{0}' names the type the keyword '{1}' names; write '{1}'",
        "Style", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly ImmutableDictionary<SpecialType, string> keywords = new Dictionary<SpecialType, string>
    {
        [SpecialType.System_Boolean] = "bool", [SpecialType.System_Byte] = "byte", [SpecialType.System_SByte] = "sbyte",
        [SpecialType.System_Char] = "char", [SpecialType.System_Decimal] = "decimal", [SpecialType.System_Double] = "double",
        [SpecialType.System_Single] = "float", [SpecialType.System_Int16] = "short", [SpecialType.System_UInt16] = "ushort",
        [SpecialType.System_Int32] = "int", [SpecialType.System_UInt32] = "uint", [SpecialType.System_Int64] = "long",
        [SpecialType.System_UInt64] = "ulong", [SpecialType.System_Object] = "object", [SpecialType.System_String] = "string",
    }.ToImmutableDictionary();

    // Asked before the semantic model: almost no identifier is one of these names.
    static readonly ImmutableHashSet<string> frameworkNames = ImmutableHashSet.Create(StringComparer.Ordinal,
        "Boolean", "Byte", "SByte", "Char", "Decimal", "Double", "Single", "Int16", "UInt16", "Int32", "UInt32", "Int64", "UInt64", "Object", "String");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(FrameworkTypeName);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxNodeAction(node =>
        {
            var name = (IdentifierNameSyntax)node.Node;
            if (!frameworkNames.Contains(name.Identifier.ValueText) || isExempt(name)) return;
            if (node.SemanticModel.GetSymbolInfo(name, node.CancellationToken).Symbol is not INamedTypeSymbol type) return;
            if (!keywords.TryGetValue(type.SpecialType, out string? keyword)) return;
            // System.Int32 is reported once, on the whole qualified name (in a type or in an expression).
            SyntaxNode reportedNode = name.Parent is QualifiedNameSyntax qualified && qualified.Right == name ? qualified
                : name.Parent is MemberAccessExpressionSyntax access && access.Name == name ? access
                : name;
            node.ReportDiagnostic(Diagnostic.Create(FrameworkTypeName, reportedNode.GetLocation(), reportedNode.ToString(), keyword));
        }, SyntaxKind.IdentifierName);
    }

    /// <summary>A name that must stay one: the argument of nameof, a cref in a documentation comment, a using alias's target.</summary>
    static bool isExempt(IdentifierNameSyntax name)
    {
        for (SyntaxNode? node = name.Parent; node != null; node = node.Parent)
        {
            if (node is CrefSyntax or UsingDirectiveSyntax) return true;
            if (node is InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.ValueText: "nameof" } }) return true;
            if (node is StatementSyntax or MemberDeclarationSyntax) return false;
        }

        return false;
    }
}
