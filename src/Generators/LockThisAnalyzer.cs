using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Generators;

/// <summary>
/// Reports <c>lock (this)</c>. Any holder of a reference to the object can take the same lock, so a caller's
/// lock can stall or deadlock the object's own threads; a private lock object cannot be reached from outside.
/// There is no symbol to ban for it, so this check reads the lock statements themselves.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LockThisAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor LockOnThis = new(
        "SKYLOCK001", "Lock on this",
        "'lock (this)' can be taken by any holder of the object; lock a private object instead",
        "Reliability", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(LockOnThis);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(operation =>
        {
            IOperation locked = ((ILockOperation)operation.Operation).LockedValue;
            while (locked is IConversionOperation conversion) locked = conversion.Operand;
            if (locked is IInstanceReferenceOperation { ReferenceKind: InstanceReferenceKind.ContainingTypeInstance })
                operation.ReportDiagnostic(Diagnostic.Create(LockOnThis, locked.Syntax.GetLocation()));
        }, OperationKind.Lock);
    }
}
