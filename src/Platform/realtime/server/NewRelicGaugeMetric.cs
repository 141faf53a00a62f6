namespace Platform;

/// <summary>One gauge metric with its attributes, as the Lua app hands metrics to the host.</summary>
public class NewRelicGaugeMetric
{
    public string? name;
    public double value;
    public Dictionary<string, string> stringAttributes = new(StringComparer.Ordinal);
    public Dictionary<string, string> booleanAttributes = new(StringComparer.Ordinal);
    public Dictionary<string, double> numberAttributes = new(StringComparer.Ordinal);
}
