namespace Skyrend;

/// <summary>
/// The live client of a local match as the server beside it in the same process sees it. The two run in worlds of
/// their own, so their bodies never meet; the client's own bodies still advance with every physics advance of the
/// server, by the same time, as they would in a process that ran both in one physics world. The composition joins the
/// two when it builds a local match.
/// </summary>
public interface ICombinedClient
{
    /// <summary>
    /// With the server's physics advance (after its own bodies moved, before it reads them back): the client puts its
    /// own bodies in place, advances its world's physics by <paramref name="deltaTimeSeconds"/> (nothing for 0) and takes
    /// back what the advance did to them, all in its own world.
    /// </summary>
    void stepPhysics(float deltaTimeSeconds);

    /// <summary>
    /// Whether this client shows, or has shown, the server's own states of vehicles and missiles instead of its
    /// replicas (a developer setting): once it has, its frames may still hold some, so the server writes none of its
    /// states again for the rest of the match. A client that shows only its replicas never touches the server's.
    /// </summary>
    bool mayShowServerStates { get; }

    /// <summary>The server beside this client goes (it is destroyed): the client forgets it and shows its replicas again.</summary>
    void leaveCombinedServer(ICombinedServer server);
}
