using System.Globalization;

namespace Tests.Shared;

/// <summary>
/// Runs code under cultures whose number formats differ from the invariant one: de-DE writes a comma decimal
/// mark, sv-SE and fa-IR a Unicode minus sign, fa-IR its own NaN.
/// </summary>
internal static class Cultures
{
    public static readonly string[] differing = ["de-DE", "sv-SE", "fa-IR"];

    /// <summary>Every differing culture paired with every name: the rows of a table test.</summary>
    public static TheoryData<string, string> crossedWith(IEnumerable<string> names)
    {
        var data = new TheoryData<string, string>();
        foreach (string culture in differing)
            foreach (string name in names) data.Add(culture, name);
        return data;
    }

    /// <summary>The result of <paramref name="run"/> with <paramref name="culture"/> as the current culture, which is
    /// restored afterwards.</summary>
    public static T under<T>(string culture, Func<T> run)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return run();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
