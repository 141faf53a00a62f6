namespace Skyrend;

/// <summary>Always in force.</summary>
public sealed class AlwaysOnCondition : GameCondition
{
}
