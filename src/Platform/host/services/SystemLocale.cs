using System.Globalization;

namespace Platform;

/// <summary>The device's locale settings, read afresh on every call.</summary>
public static class SystemLocale
{
    /// <summary>The ISO 639-1 language code of the device's culture, for example "en".</summary>
    public static string getLanguage() => CultureInfo.CurrentCulture.TwoLetterISOLanguageName;

    /// <summary>The ISO 3166 region code, for example "US"; empty for a culture without a region.</summary>
    public static string getRegion() => regionOrNull()?.TwoLetterISORegionName ?? "";

    /// <summary>The culture's identifier, for example "en-US".</summary>
    public static string getLanguageID() => CultureInfo.CurrentCulture.Name;

    public static string getCurrencyCode() => regionOrNull()?.ISOCurrencySymbol ?? "";

    public static string getCurrencySymbol() => CultureInfo.CurrentCulture.NumberFormat.CurrencySymbol;

    static RegionInfo? regionOrNull()
    {
        var name = CultureInfo.CurrentCulture.Name;
        if (name.Length == 0)
        {
            return null;
        }

        try
        {
            return new RegionInfo(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
