using System.Globalization;
namespace Platform;

/// <summary>
/// The last <see cref="length"/> samples of a measured value, with average, minimum, maximum and spread over the
/// slots written since the last reset.
/// </summary>
public sealed class FloatRingBuffer
{
    public readonly float[] buffer;
    public readonly int length;
    /// <summary>The slot written next.</summary>
    public int nextIndex { get; private set; }
    /// <summary>The highest slot written since the last reset, -1 when none.</summary>
    public int highestIndex { get; private set; }
    /// <summary>Samples held, at most <see cref="length"/>.</summary>
    public int count { get; private set; }

    public FloatRingBuffer(int length, float defaultValue)
    {
        if (length < 1) throw new ArgumentOutOfRangeException(nameof(length), length.ToString(CultureInfo.InvariantCulture), "FloatRingBuffer length must be at least 1");
        this.length = length;
        buffer = new float[length];
        reset(defaultValue);
    }

    public void reset(float defaultValue)
    {
        nextIndex = 0;
        highestIndex = -1;
        count = 0;
        Array.Fill(buffer, defaultValue);
    }

    public void add(float value)
    {
        if (highestIndex < nextIndex) highestIndex = nextIndex;
        buffer[nextIndex] = value;
        nextIndex = nextIndex + 1 == length ? 0 : nextIndex + 1;
        count = Math.Min(length, count + 1);
    }

    public bool isFull() => count == length;

    public float getAverage()
    {
        if (highestIndex == -1) return 0f;
        float sum = 0f;
        for (int i = 0; i <= highestIndex; i++) sum += buffer[i];
        return sum / (highestIndex + 1);
    }

    /// <summary>The largest sample, never below 0 (0 when nothing was written).</summary>
    public float getMax()
    {
        float max = 0f;
        for (int i = 0; i <= highestIndex; i++) max = Math.Max(max, buffer[i]);
        return max;
    }

    public float getMin()
    {
        if (highestIndex == -1) return 0f;
        float min = buffer[0];
        for (int i = 1; i <= highestIndex; i++) min = Math.Min(min, buffer[i]);
        return min;
    }

    /// <summary>The spread of the samples: <see cref="getMax"/> minus <see cref="getMin"/>.</summary>
    public float getVariance() => getMax() - getMin();
}
