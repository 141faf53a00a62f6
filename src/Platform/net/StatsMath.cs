namespace Platform;

internal static class StatsMath
{
    /// <summary>total ÷ divisor in single precision, a divisor of 0 standing in as 0.00001.</summary>
    public static double average(int total, int divisor) => (float)total / (divisor == 0 ? 0.00001f : divisor);
}
