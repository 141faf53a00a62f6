using System.Security.Cryptography;

namespace Platform;

/// <summary>
/// Proof that a datagram comes from the holder of a connection. The server gives each connection a fresh secret
/// inside its confirmation; from then on the client ends every container it sends with the first
/// <see cref="tagLength"/> bytes of HMAC-SHA256 over the container's bytes, keyed with that secret. Address, port
/// and connection id are in every datagram a player sends, so they prove nothing: a datagram without a valid tag
/// may carry only what a client sends before it holds the secret.
/// </summary>
public static class ConnectionAuthenticator
{
    public const int secretLength = 32;
    public const int tagLength = 16;

    /// <summary>A fresh secret from the system's cryptographic source; it never reaches a log line.</summary>
    public static byte[] newSecret() => RandomNumberGenerator.GetBytes(secretLength);

    /// <summary>Writes the tag of the <paramref name="length"/> bytes at 0 right after them; returns the new length.</summary>
    public static int appendTag(byte[] secret, byte[] buffer, int length)
    {
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, buffer.AsSpan(0, length), mac);
        mac[..tagLength].CopyTo(buffer.AsSpan(length, tagLength));
        return length + tagLength;
    }

    /// <summary>True when the last <see cref="tagLength"/> bytes of the region are the tag of the bytes before them.</summary>
    public static bool hasValidTag(byte[] secret, byte[] data, int position, int length)
    {
        if (length < sizeof(long) + tagLength) return false;
        int body = length - tagLength;
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, data.AsSpan(position, body), mac);
        return CryptographicOperations.FixedTimeEquals(mac[..tagLength], data.AsSpan(position + body, tagLength));
    }
}
