namespace Skyrend;

/// <summary>Whether the pilot asks for afterburner and the vehicle has fuel for it.</summary>
public sealed class IsUsingAfterburnerCondition : GameCondition
{
}
