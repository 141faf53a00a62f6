namespace Skyrend;

/// <summary>Which equipped module a launch of a module configuration should use, or why none can.</summary>
public abstract class SelectAvailableEquippedModuleResult
{
    public sealed class Available(EquippedModuleInfo selectedEquippedModuleInfo) : SelectAvailableEquippedModuleResult
    {
        public readonly EquippedModuleInfo selectedEquippedModuleInfo = selectedEquippedModuleInfo;
    }

    public sealed class NotAvailable(ActivateModuleResultStatus result) : SelectAvailableEquippedModuleResult
    {
        public readonly ActivateModuleResultStatus result = result;
    }
}
