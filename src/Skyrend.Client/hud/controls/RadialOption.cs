namespace Skyrend.HUD;

/// <summary>One choice of a radial button's fan: its element name, its hint text, its icon and what choosing it does.</summary>
internal sealed record RadialOption(string identifier, string displayName, string iconPath, Action onSelected);
