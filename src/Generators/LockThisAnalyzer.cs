using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Generators;

/// <summary>
/// Reports a lock on an object that code outside the type can lock too: <c>lock (this)</c>, a lock on a public
/// field (of public types, so reachable from any assembly) and a lock on a <c>typeof(...)</c> (one type object per
/// type for the whole process). An outsider's lock
/// on the same object can stall or deadlock the type's own threads; a private lock object cannot be reached from
/// outside. There is no symbol to ban for these, so this check reads the lock statements themselves.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LockThisAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor LockOnThis = new(
        "SKYLOCK001", "Lock on this",
        "'lock (this)' can be taken by any holder of the object; lock a private object instead",
        "Reliability", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor LockOnPublicField = new(
        "SKYLOCK002", "Lock on a public field",
        "'lock ({0})' locks a public field, which any code can lock too; lock a private object instead",
        "Reliability", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor LockOnType = new(
        "SKYLOCK003", "Lock on a type object",
        "'lock ({0})' locks the process's one object for the type, which any code can lock too; lock a private object instead",
        "Reliability", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(LockOnThis, LockOnPublicField, LockOnType);

    /// <summary>Whether code of any assembly can reach the field: public, and declared in public types all the way out.</summary>
    static bool isPublic(IFieldSymbol field)
    {
        for (ISymbol? symbol = field; symbol is IFieldSymbol or INamedTypeSymbol; symbol = symbol.ContainingSymbol)
        {
            if (symbol.DeclaredAccessibility != Accessibility.Public) return false;
        }

        return true;
    }

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(operation =>
        {
            IOperation locked = ((ILockOperation)operation.Operation).LockedValue;
            while (locked is IConversionOperation conversion) locked = conversion.Operand;
            DiagnosticDescriptor? refused = locked switch
            {
                IInstanceReferenceOperation { ReferenceKind: InstanceReferenceKind.ContainingTypeInstance } => LockOnThis,
                IFieldReferenceOperation field when isPublic(field.Field) => LockOnPublicField,
                ITypeOfOperation => LockOnType,
                _ => null,
            };
            if (refused != null) operation.ReportDiagnostic(Diagnostic.Create(refused, locked.Syntax.GetLocation(), locked.Syntax.ToString()));
        }, OperationKind.Lock);
    }
}
