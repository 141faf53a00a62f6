namespace Skyrend;

/// <summary>
/// A place where a team's aircraft rearm. The step hands the AI dispatch its rearm locations by team; the pilots
/// read nothing of them.
/// </summary>
internal sealed class RearmLocation;
