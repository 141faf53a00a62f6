namespace Skyrend;

// Stand-in, to be replaced by the AI dispatch: a place where a team's aircraft rearm.
public sealed class RearmLocation;
