namespace Skyrend;

/// <summary>
/// The live client of a local match as the server beside it in the same process sees it: the client's own bodies
/// take part in the server's physics advance, so the server calls it just before and just after every advance.
/// The composition joins the two when it builds a local match.
/// </summary>
public interface ICombinedClient
{
    /// <summary>Just before the server's physics advance: the client puts its own bodies in place.</summary>
    void beforePhysics();

    /// <summary>Just after the server's physics advance: the client takes back what the advance did to its bodies.</summary>
    void afterPhysics();

    /// <summary>
    /// Whether this client shows, or has shown, the server's own states of vehicles and missiles instead of its
    /// replicas (a developer setting): once it has, its frames may still hold some, so the server writes none of its
    /// states again for the rest of the match. A client that shows only its replicas never touches the server's.
    /// </summary>
    bool mayShowServerStates { get; }

    /// <summary>The server beside this client goes (it is destroyed): the client forgets it and shows its replicas again.</summary>
    void leaveCombinedServer(ICombinedServer server);
}
