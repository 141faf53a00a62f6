using Engine;

namespace Skyrend.HUD;

/// <summary>What an inspection row shows this frame: its text (null hides a vehicle row), a title in place of its own, and a colour in place of its default.</summary>
public sealed record InspectionLabelOutput(string? text, string? titleOverride = null, Color? color = null);
