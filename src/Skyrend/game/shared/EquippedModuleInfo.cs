namespace Skyrend;

/// <summary>One module a vehicle carries, at its slot.</summary>
public class EquippedModuleInfo
{
}
