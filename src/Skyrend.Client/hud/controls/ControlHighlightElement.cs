
namespace Skyrend.HUD;

/// <summary>The attention ping around a touch button.</summary>
public class ControlHighlightElement
{
    public bool shouldShowPing;
}
