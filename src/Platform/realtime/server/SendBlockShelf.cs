namespace Platform;

/// <summary>
/// The byte blocks of a server's sent state encodings and broadcast messages, kept by length: a block is lent for
/// one send and given back once the recording and every client's messenger have copied it, so a send whose length
/// the shelf has seen allocates nothing.
/// </summary>
sealed class SendBlockShelf
{
    readonly ByteBlockShelf blocks = new();

    /// <summary>A block of exactly <paramref name="written"/>'s length (kept or new) holding its bytes.</summary>
    public byte[] lend(Serialization.BufferAccess written)
    {
        byte[] block = blocks.take(written.length) ?? new byte[written.length];
        written.asSpan().CopyTo(block);
        return block;
    }

    /// <summary>Takes back a lent block that nobody holds any more.</summary>
    public void giveBack(byte[] block) => blocks.give(block);
}
