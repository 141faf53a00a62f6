namespace Skyrend;

/// <summary>An area effect the server applies every step. Stand-in until area effects are built.</summary>
public class ServerManagedAreaEffect;
