using Platform;

namespace Skyrend;

/// <summary>A cell of the map's lettered grid: a column letter and a row number.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class GridCoordinate
{
    public int x;
    public int y;

    /// <summary>The column letter (A..Z, the column clamped into that range) followed by the row.</summary>
    public override string ToString() => columnLetter(x) + y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A row index alone as players read it: counted from 1.</summary>
    public static string rowToString(int rowIndex) => (rowIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static char columnLetter(int column) => (char)('A' + Math.Clamp(column, 0, 25));
}
