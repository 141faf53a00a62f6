namespace Platform;

/// <summary>
/// Which nested records of the instance a diff is read into may be written over by that read. A nested record is a
/// value shared by reference (copies of a record are shallow), so only its holder's caller can tell that nothing
/// else holds the one its target has: the reader asks before it writes a changed nested record into the target's,
/// and reads a new one otherwise.
/// </summary>
public interface INestedRecordTargets
{
    /// <summary>Whether <paramref name="nested"/>, a nested record of the instance being read into, is held by nobody else.</summary>
    bool mayWrite(object nested);

    /// <summary>
    /// Another instance of <paramref name="refused"/>'s class that nobody holds, for the read to go into instead of the
    /// nested record it may not write (one the instance being read into let go of earlier, say); null for none.
    /// </summary>
    object? freeInstead(object refused);
}
