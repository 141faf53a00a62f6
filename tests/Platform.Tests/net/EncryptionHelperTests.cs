/*
 * Pins AESDecryptBytes to a known AES-256 CBC vector and to its exceptions. The input is the
 * 16-byte IV followed by the cipher text, and the plain text returns without padding.
 */
using System.Security.Cryptography;

namespace Platform.Tests.Net;

public class EncryptionHelperTests
{
    // The first CBC-AES256 block of NIST SP 800-38A F.2.5, followed by the cipher block of its PKCS#7 padding.
    const string key = "603DEB1015CA71BE2B73AEF0857D77811F352C073B6108D72D9810A30914DFF4";
    const string iv = "000102030405060708090A0B0C0D0E0F";
    const string cipherText = "F58C4C04D6E5F1BA779EABFB5F7BFBD6485A5C81519CF378FA36D42B8547EDC0";

    [Fact]
    public void DecryptsWithTheVectorBeforeTheCipherText() =>
        Assert.Equal("6BC1BEE22E409F96E93D7E117393172A",
            Convert.ToHexString(EncryptionHelper.AESDecryptBytes(Convert.FromHexString(iv + cipherText), Convert.FromHexString(key))));

    [Fact]
    public void AWrongKeyLengthAShortInputOrAWrongKeyRaise()
    {
        // Sixteen bytes would be a valid AES-128 key, yet the helper accepts only 32.
        Assert.Throws<ArgumentException>(() => EncryptionHelper.AESDecryptBytes(Convert.FromHexString(iv + cipherText), new byte[16]));
        // Eight bytes cannot even hold the IV.
        Assert.Throws<CryptographicException>(() => EncryptionHelper.AESDecryptBytes(new byte[8], Convert.FromHexString(key)));
        // A wrong key of the right length shows up only as broken padding after decryption.
        Assert.ThrowsAny<CryptographicException>(() =>
            EncryptionHelper.AESDecryptBytes(Convert.FromHexString(iv + cipherText), new byte[32]));
    }
}
