namespace Skyrend.HUD;

/// <summary>A number's text and its unit's text, kept apart so labels can size the unit on its own.</summary>
public readonly record struct LocalizedUnit(string localizedValue, string localizedUnit)
{
    public string fullString => localizedValue + localizedUnit;
}
