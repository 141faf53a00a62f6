using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;

namespace Generators.Tests;

/// <summary>Finds the places where a log or error text formats a value with the current culture.</summary>
internal static class CultureTextFinder
{
    public static IEnumerable<string> find(Compilation compilation)
    {
        var places = new SortedSet<string>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                foreach (IOperation text in texts(model, node))
                    foreach (IOperation offender in cultureFormatted(text))
                        places.Add(describe(offender));
            }
        }
        return places;
    }

    /// <summary>The log and error texts that start at <paramref name="node"/>.</summary>
    static IEnumerable<IOperation> texts(SemanticModel model, SyntaxNode node)
    {
        if (node is MethodDeclarationSyntax { Identifier.Text: "ToString", ParameterList.Parameters.Count: 0 } method
            && method.Modifiers.Any(SyntaxKind.OverrideKeyword)
            && model.GetOperation(method) is { } body)
        {
            yield return body;
            yield break;
        }

        switch (model.GetOperation(node))
        {
            case IObjectCreationOperation creation when isException(creation.Type):
                foreach (IArgumentOperation argument in creation.Arguments)
                {
                    // An out-of-range argument's value is appended to the message with the current culture.
                    if (argument.Parameter?.Name == "actualValue" || argument.Parameter?.Type.SpecialType == SpecialType.System_String)
                        yield return argument;
                }
                break;
            case IInvocationOperation call when isException(call.TargetMethod.ReturnType) || isLog(call):
                foreach (IArgumentOperation argument in call.Arguments)
                    yield return argument;
                break;
        }
    }

    static bool isException(ITypeSymbol? type)
    {
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
            if (isSystem(t, "Exception")) return true;
        return false;
    }

    /// <summary>A log call: the engine's log, a log class's method (NetLog.error), a method or a delegate named
    /// log... (logError, logCallback), or a console write.</summary>
    static bool isLog(IInvocationOperation call)
    {
        IMethodSymbol method = call.TargetMethod;
        if (method.ContainingType.Name.EndsWith("Log", StringComparison.Ordinal) || logName(method.Name)) return true;
        if (method.MethodKind == MethodKind.DelegateInvoke)
        {
            ISymbol? target = receiver(call.Instance) switch
            {
                IFieldReferenceOperation field => field.Field,
                IPropertyReferenceOperation property => property.Property,
                IParameterReferenceOperation parameter => parameter.Parameter,
                ILocalReferenceOperation local => local.Local,
                _ => null,
            };
            if (target != null && logName(target.Name)) return true;
        }
        return isConsoleWrite(call);
    }

    /// <summary>What a call is made on; for <c>callback?.Invoke()</c>, the callback.</summary>
    static IOperation? receiver(IOperation? instance)
    {
        if (instance is not IConditionalAccessInstanceOperation) return instance;
        for (IOperation? parent = instance.Parent; parent != null; parent = parent.Parent)
            if (parent is IConditionalAccessOperation access) return access.Operation;
        return null;
    }

    static bool logName(string name) =>
        name.Length >= 3 && (name[0] == 'l' || name[0] == 'L') && name[1] == 'o' && name[2] == 'g'
        && (name.Length == 3 || char.IsUpper(name[3]));

    /// <summary>A write to the console: Console.Write*, or a write to Console.Out or Console.Error.</summary>
    static bool isConsoleWrite(IInvocationOperation call)
    {
        if (!call.TargetMethod.Name.StartsWith("Write", StringComparison.Ordinal)) return false;
        string type = call.TargetMethod.ContainingType.ToDisplayString();
        return type == "System.Console"
            || type == "System.IO.TextWriter" && call.Instance is IPropertyReferenceOperation { Property.ContainingType: { } owner }
                && owner.ToDisplayString() == "System.Console";
    }

    /// <summary>An argument given as a value of its own type, as the reader sees it, before any boxing.</summary>
    static IOperation unconverted(IOperation value) => value is IConversionOperation { IsImplicit: true } conversion ? conversion.Operand : value;

    /// <summary>Values whose text depends on the culture: numbers, vectors and other formattables, and unknown objects.</summary>
    static bool formattable(ITypeSymbol? type)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            type = nullable.TypeArguments[0];
        if (type == null || type.TypeKind == TypeKind.Enum) return false;
        if (type.SpecialType is SpecialType.System_Object) return true;
        if (type.SpecialType is SpecialType.System_String or SpecialType.System_Char or SpecialType.System_Boolean) return false;
        return type.AllInterfaces.Any(i => isSystem(i, "IFormattable"));
    }

    /// <summary>The operands inside <paramref name="text"/> that are formatted with the current culture.</summary>
    static IEnumerable<IOperation> cultureFormatted(IOperation text)
    {
        foreach (IOperation operation in text.DescendantsAndSelf())
        {
            switch (operation)
            {
                case IInterpolatedStringOperation interpolated when !withProvider(interpolated):
                    foreach (IInterpolatedStringContentOperation part in interpolated.Parts)
                    {
                        IOperation? hole = part switch
                        {
                            IInterpolationOperation plain => plain.Expression,
                            IInterpolatedStringAppendOperation { AppendCall: IInvocationOperation { Arguments.Length: > 0 } append }
                                when append.TargetMethod.Name == "AppendFormatted" => append.Arguments[0].Value,
                            _ => null,
                        };
                        if (hole != null && formattable(unconverted(hole).Type)) yield return hole;
                    }
                    break;
                case IBinaryOperation { OperatorKind: BinaryOperatorKind.Add, Type.SpecialType: SpecialType.System_String } concatenation:
                    foreach (IOperation side in new[] { concatenation.LeftOperand, concatenation.RightOperand })
                        if (formattable(unconverted(side).Type)) yield return side;
                    break;
                case IInvocationOperation { TargetMethod.Name: "ToString", TargetMethod.Parameters.Length: 0, Instance: { } instance }
                    when formattable(instance.Type) && instance.Type!.SpecialType != SpecialType.System_Object:
                    yield return operation;
                    break;
                case IInvocationOperation { TargetMethod: { Name: "Format", ContainingType.SpecialType: SpecialType.System_String } format }
                    when !format.Parameters.Any(p => isSystem(p.Type, "IFormatProvider")):
                    yield return operation;
                    break;
                // A value handed over as it is, which the callee formats with the current culture: an out-of-range
                // argument's value, a number written to the console, the arguments of a console format.
                case IArgumentOperation { Parameter.Name: "actualValue" } actual when formattable(unconverted(actual.Value).Type):
                    yield return actual.Value;
                    break;
                case IArgumentOperation { Parent: IInvocationOperation call } written
                    when isConsoleWrite(call) && written.Parameter?.Type.SpecialType != SpecialType.System_String
                        && formattable(unconverted(written.Value).Type):
                    yield return written.Value;
                    break;
            }
        }
    }

    /// <summary>Whether an interpolation is formatted by a call that is given a format provider.</summary>
    static bool withProvider(IOperation interpolated)
    {
        for (IOperation? parent = interpolated.Parent; parent != null; parent = parent.Parent)
        {
            if (parent is IInvocationOperation call)
                return call.TargetMethod.Parameters.Any(p => isSystem(p.Type, "IFormatProvider"))
                    || call.TargetMethod is { Name: "Invariant", ContainingType.Name: "FormattableString" };
            if (parent is not (IArgumentOperation or IConversionOperation or IInterpolatedStringHandlerCreationOperation)) return false;
        }
        return false;
    }

    static bool isSystem(ITypeSymbol type, string name) =>
        type.Name == name && type.ContainingNamespace is { Name: "System", ContainingNamespace.IsGlobalNamespace: true };

    static string describe(IOperation operation)
    {
        FileLinePositionSpan span = operation.Syntax.GetLocation().GetLineSpan();
        return span.Path + ":" + (span.StartLinePosition.Line + 1) + ": " + operation.Syntax;
    }
}
