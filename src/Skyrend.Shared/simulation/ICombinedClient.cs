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

    /// <summary>The server beside this client goes (it is destroyed): the client forgets it and shows its replicas again.</summary>
    void leaveCombinedServer(ICombinedServer server);
}
