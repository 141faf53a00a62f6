namespace Skyrend;

/// <summary>The mission objectives the client has seen completed.</summary>
public sealed class ClientCompletedObjectiveTracker
{
}
