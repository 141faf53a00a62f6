using System.Security.Cryptography;

namespace Platform;

/// <summary>AES decryption of byte arrays with a caller's 256-bit key.</summary>
public static class EncryptionHelper
{
    public const int keyLength = 32;
    public const int ivLength = 16;

    /// <summary>Decrypts AES-256 in CBC mode with PKCS#7 padding; the first 16 bytes of <paramref name="cryptBytes"/>
    /// are the initialisation vector, the rest the cipher text. A wrong key length, a short input or bad padding raise.</summary>
    public static byte[] AESDecryptBytes(byte[] cryptBytes, byte[] key)
    {
        if (key.Length != keyLength)
        {
            throw new ArgumentException("AESDecryptBytes needs a 256-bit key", nameof(key));
        }

        if (cryptBytes.Length < ivLength)
        {
            throw new CryptographicException("AESDecryptBytes: input shorter than its initialisation vector");
        }

        using var aes = Aes.Create();
        aes.Key = key;
        aes.IV = cryptBytes[..ivLength];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var input = new MemoryStream(cryptBytes, ivLength, cryptBytes.Length - ivLength);
        using var decrypting = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var output = new MemoryStream();
        decrypting.CopyTo(output);
        return output.ToArray();
    }
}
