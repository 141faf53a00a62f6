using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Where the client frame went over the last 20 frames: the shares of network reading, message processing, state
/// update and state interpolation, in percent of the whole frame, for the HUD's instrument panel.
/// </summary>
public class ClientFrameBreakdownStats
{
    public const int sampleCount = 20;

    public readonly FloatRingBuffer netReadPercent = new(sampleCount, 0f);
    public readonly FloatRingBuffer messageProcessPercent = new(sampleCount, 0f);
    public readonly FloatRingBuffer stateUpdatePercent = new(sampleCount, 0f);
    public readonly FloatRingBuffer stateInterpolationPercent = new(sampleCount, 0f);

    public void update(float netRead, float messageProcess, float stateUpdate, float stateInterpolation)
    {
        netReadPercent.add(netRead);
        messageProcessPercent.add(messageProcess);
        stateUpdatePercent.add(stateUpdate);
        stateInterpolationPercent.add(stateInterpolation);
    }

    /// <summary>Average and maximum of each share, tab-separated; empty until 20 frames were measured.</summary>
    public string getHudString()
    {
        if (!netReadPercent.isFull()) return "";
        var text = new StringBuilder();
        append(text, "NR%:(", netReadPercent);
        append(text, ")\tMP%:(", messageProcessPercent);
        append(text, ")\tSU%:(", stateUpdatePercent);
        append(text, ")\tSI%:(", stateInterpolationPercent);
        return text.Append(')').ToString();
    }

    static void append(StringBuilder text, string label, FloatRingBuffer samples) =>
        text.Append(label).Append(samples.getAverage().ToString("F1", CultureInfo.InvariantCulture)).Append(" | ")
            .Append(samples.getMax().ToString("F1", CultureInfo.InvariantCulture));
}
