using Platform;

namespace Skyrend;

/// <summary>
/// Marks aircraft controls steered with the axis cursor. It holds nothing: its presence is the whole message, so its
/// full form is empty.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AxisCursorInput
{
}
