namespace Platform;

/// <summary>
/// The first record of a replay stream: the contents of the string library that the recorded messages were
/// written with. It is written without a string library, so that a player can read it before it has one.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ReplayHeader
{
    public List<string> allStringLibraryContents = null!;

    /// <summary>The header's full encoding, every text inline.</summary>
    public static Serialization.BufferAccess writeTo(byte[] buffer, int bufferPosition, ReplayHeader header) =>
        Serialization.serialize_buffer(buffer, bufferPosition, header, false, null);

    /// <summary>Reads a header written by <see cref="writeTo"/>.</summary>
    public static ReplayHeader readFrom(ExtendedBinaryReader reader) =>
        Platform_ReplayHeader_StaticSerialization.read(reader, false, null);
}
