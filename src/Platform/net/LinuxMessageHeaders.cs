using System.Runtime.InteropServices;

namespace Platform;

/// <summary>struct iovec: one buffer of a message.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct IoVector
{
    public IntPtr baseAddress;
    public nuint length;
}

/// <summary>struct msghdr of 64-bit Linux: a message's address, its buffers, its control data and flags.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MessageHeader
{
    public IntPtr name;
    public uint nameLength;
    public IntPtr vectors;
    public nuint vectorCount;
    public IntPtr control;
    public nuint controlLength;
    public int flags;
}

/// <summary>struct mmsghdr of 64-bit Linux: a message of a batch and the bytes it carried.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MultipleMessageHeader
{
    public MessageHeader header;
    public uint length;
}
