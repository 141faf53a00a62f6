namespace Skyrend;

public partial class ServerLocalVehicleState
{
    // Stand-in members until the server's vehicle record is built: its tag set and the hook the server calls when
    // the vehicle's scene objects go away.

    /// <summary>The vehicle's tags.</summary>
    public readonly HashSet<string> tags = new(StringComparer.Ordinal);

    /// <summary>The vehicle is gone from the server: its scene objects go away.</summary>
    public void onDestroyed()
    {
    }
}
