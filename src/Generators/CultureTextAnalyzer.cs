using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Generators;

/// <summary>
/// Log lines and error texts format their numbers in the invariant culture, so that they read the same on every
/// machine. The culture rules of the framework's analyzers catch a provider-less ToString or Format call; they do
/// not see a value that reaches a text through a plain interpolation or a concatenation. This analyzer reads every
/// text given to an exception, an exception factory, a log (the engine's, a log class's, a method or callback named
/// log...) or the console, and every ToString override, and reports each number, vector or other formattable value
/// in it that is formatted with the current culture.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class CultureTextAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor CultureFormattedText = new(
        "SKYTXT001", "Log or error text formats a value with the current culture",
        "'{0}' is formatted with the current culture in a log or error text; format it with the invariant culture",
        "Globalization", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(CultureFormattedText);

    public override void Initialize(AnalysisContext context)
    {
        // Generated sources write texts too (the serializers' errors); they are held to the same rule.
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.Analyze | GeneratedCodeAnalysisFlags.ReportDiagnostics);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // A value inside nested texts (a log call inside a ToString override) is reported once.
            var reported = new ConcurrentDictionary<Location, bool>();
            void report(IOperation text, Action<Diagnostic> sink)
            {
                foreach (IOperation offender in CultureFormatted(text))
                {
                    Location location = offender.Syntax.GetLocation();
                    if (reported.TryAdd(location, true))
                        sink(Diagnostic.Create(CultureFormattedText, location, offender.Syntax.ToString()));
                }
            }

            start.RegisterOperationAction(operation =>
            {
                foreach (IOperation text in Texts(operation.Operation)) report(text, operation.ReportDiagnostic);
            }, OperationKind.ObjectCreation, OperationKind.Invocation);

            start.RegisterSyntaxNodeAction(node =>
            {
                if (node.Node is MethodDeclarationSyntax { Identifier.Text: "ToString", ParameterList.Parameters.Count: 0 } method
                    && method.Modifiers.Any(SyntaxKind.OverrideKeyword)
                    && node.SemanticModel.GetOperation(method, node.CancellationToken) is { } body)
                    report(body, node.ReportDiagnostic);
            }, SyntaxKind.MethodDeclaration);
        });
    }

    /// <summary>The log and error texts that <paramref name="operation"/> hands over.</summary>
    private static IEnumerable<IOperation> Texts(IOperation operation)
    {
        switch (operation)
        {
            case IObjectCreationOperation creation when IsException(creation.Type):
                foreach (IArgumentOperation argument in creation.Arguments)
                {
                    // An out-of-range argument's value is appended to the message with the current culture.
                    if (argument.Parameter?.Name == "actualValue" || argument.Parameter?.Type.SpecialType == SpecialType.System_String)
                        yield return argument;
                }
                break;
            case IInvocationOperation call when IsException(call.TargetMethod.ReturnType) || IsLog(call):
                foreach (IArgumentOperation argument in call.Arguments)
                    yield return argument;
                break;
        }
    }

    private static bool IsException(ITypeSymbol? type)
    {
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
            if (IsSystem(t, "Exception")) return true;
        return false;
    }

    /// <summary>A log call: the engine's log, a log class's method (NetLog.error), a method or a delegate named
    /// log... (logError, logCallback), or a console write.</summary>
    private static bool IsLog(IInvocationOperation call)
    {
        IMethodSymbol method = call.TargetMethod;
        if (method.ContainingType.Name.EndsWith("Log", StringComparison.Ordinal) || LogName(method.Name)) return true;
        if (method.MethodKind == MethodKind.DelegateInvoke)
        {
            ISymbol? target = Receiver(call.Instance) switch
            {
                IFieldReferenceOperation field => field.Field,
                IPropertyReferenceOperation property => property.Property,
                IParameterReferenceOperation parameter => parameter.Parameter,
                ILocalReferenceOperation local => local.Local,
                _ => null,
            };
            if (target != null && LogName(target.Name)) return true;
        }
        return IsConsoleWrite(call);
    }

    /// <summary>What a call is made on; for <c>callback?.Invoke()</c>, the callback.</summary>
    private static IOperation? Receiver(IOperation? instance)
    {
        if (instance is not IConditionalAccessInstanceOperation) return instance;
        for (IOperation? parent = instance.Parent; parent != null; parent = parent.Parent)
            if (parent is IConditionalAccessOperation access) return access.Operation;
        return null;
    }

    private static bool LogName(string name) =>
        name.Length >= 3 && (name[0] == 'l' || name[0] == 'L') && name[1] == 'o' && name[2] == 'g'
        && (name.Length == 3 || char.IsUpper(name[3]));

    /// <summary>A write to the console: Console.Write*, or a write to Console.Out or Console.Error.</summary>
    private static bool IsConsoleWrite(IInvocationOperation call)
    {
        if (!call.TargetMethod.Name.StartsWith("Write", StringComparison.Ordinal)) return false;
        string type = call.TargetMethod.ContainingType.ToDisplayString();
        return type == "System.Console"
            || type == "System.IO.TextWriter" && call.Instance is IPropertyReferenceOperation { Property.ContainingType: { } owner }
                && owner.ToDisplayString() == "System.Console";
    }

    /// <summary>An argument given as a value of its own type, as the reader sees it, before any boxing.</summary>
    private static IOperation Unconverted(IOperation value) =>
        value is IConversionOperation { IsImplicit: true } conversion ? conversion.Operand : value;

    /// <summary>Values whose text depends on the culture: numbers, vectors and other formattables, and unknown objects.</summary>
    private static bool Formattable(ITypeSymbol? type)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            type = nullable.TypeArguments[0];
        if (type == null || type.TypeKind == TypeKind.Enum) return false;
        if (type.SpecialType is SpecialType.System_Object) return true;
        if (type.SpecialType is SpecialType.System_String or SpecialType.System_Char or SpecialType.System_Boolean) return false;
        return type.AllInterfaces.Any(i => IsSystem(i, "IFormattable"));
    }

    /// <summary>The operands inside <paramref name="text"/> that are formatted with the current culture.</summary>
    private static IEnumerable<IOperation> CultureFormatted(IOperation text)
    {
        foreach (IOperation operation in text.DescendantsAndSelf())
        {
            switch (operation)
            {
                case IInterpolatedStringOperation interpolated when !WithProvider(interpolated):
                    foreach (IInterpolatedStringContentOperation part in interpolated.Parts)
                    {
                        IOperation? hole = part switch
                        {
                            IInterpolationOperation plain => plain.Expression,
                            IInterpolatedStringAppendOperation { AppendCall: IInvocationOperation { Arguments.Length: > 0 } append }
                                when append.TargetMethod.Name == "AppendFormatted" => append.Arguments[0].Value,
                            _ => null,
                        };
                        if (hole != null && Formattable(Unconverted(hole).Type)) yield return hole;
                    }
                    break;
                case IBinaryOperation { OperatorKind: BinaryOperatorKind.Add, Type.SpecialType: SpecialType.System_String } concatenation:
                    foreach (IOperation side in new[] { concatenation.LeftOperand, concatenation.RightOperand })
                        if (Formattable(Unconverted(side).Type)) yield return side;
                    break;
                case IInvocationOperation { TargetMethod.Name: "ToString", TargetMethod.Parameters.Length: 0, Instance: { } instance }
                    when Formattable(instance.Type) && instance.Type!.SpecialType != SpecialType.System_Object:
                    yield return operation;
                    break;
                case IInvocationOperation { TargetMethod: { Name: "Format", ContainingType.SpecialType: SpecialType.System_String } format }
                    when !format.Parameters.Any(p => IsSystem(p.Type, "IFormatProvider")):
                    yield return operation;
                    break;
                // A value handed over as it is, which the callee formats with the current culture: an out-of-range
                // argument's value, a number written to the console, the arguments of a console format.
                case IArgumentOperation { Parameter.Name: "actualValue" } actual when Formattable(Unconverted(actual.Value).Type):
                    yield return actual.Value;
                    break;
                case IArgumentOperation { Parent: IInvocationOperation call } written
                    when IsConsoleWrite(call) && written.Parameter?.Type.SpecialType != SpecialType.System_String
                        && Formattable(Unconverted(written.Value).Type):
                    yield return written.Value;
                    break;
            }
        }
    }

    /// <summary>Whether an interpolation is formatted by a call that is given a format provider.</summary>
    private static bool WithProvider(IOperation interpolated)
    {
        for (IOperation? parent = interpolated.Parent; parent != null; parent = parent.Parent)
        {
            if (parent is IInvocationOperation call)
                return call.TargetMethod.Parameters.Any(p => IsSystem(p.Type, "IFormatProvider"))
                    || call.TargetMethod is { Name: "Invariant", ContainingType.Name: "FormattableString" };
            if (parent is not (IArgumentOperation or IConversionOperation or IInterpolatedStringHandlerCreationOperation)) return false;
        }
        return false;
    }

    private static bool IsSystem(ITypeSymbol type, string name) =>
        type.Name == name && type.ContainingNamespace is { Name: "System", ContainingNamespace.IsGlobalNamespace: true };
}
