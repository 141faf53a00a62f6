namespace Skyrend;

/// <summary>
/// Lets one participant per frame, in turn, do an expensive step. Every participant calls <see cref="check"/> each
/// frame in a stable order; <see cref="reset"/> closes the frame. When participants leave, the turn wraps to the first.
/// </summary>
public class SequencedSpread
{
    /// <summary>Position of the last sequenced check of this frame; −1 before the first.</summary>
    public int index = -1;

    /// <summary>Position whose turn it is this frame.</summary>
    public int resetCounter;

    /// <summary>True when this participant runs this frame. An "always" participant runs without taking a place in the sequence.</summary>
    public bool check(bool alwaysUpdate, bool firstUpdate)
    {
        if (alwaysUpdate)
        {
            return true;
        }

        index++;
        return firstUpdate || index == resetCounter;
    }

    /// <summary>Called once per frame after all checks: the turn moves on, back to the first after the last participant.</summary>
    public void reset()
    {
        int checkCount = index + 1;
        resetCounter = resetCounter + 1 < checkCount ? resetCounter + 1 : 0;
        index = -1;
    }
}
