/*
 * Checks the sign-in nonce helpers: a random string drawn from a 64-character alphabet, and its
 * SHA-256 hash as text. The byte source is passed in, so the drawing can be traced with fixed
 * bytes.
 */
using OrbitPop.Game.Online;

namespace OrbitPop.Game.Tests.Online;

public sealed class NonceTests
{
    [Fact]
    public void RandomStringTakesBytesBelowSixtyFourAsAlphabetIndexesAndSkipsTheRest()
    {
        Assert.Equal(64, NonceGenerator.Charset.Length);
        Assert.DoesNotContain('W', NonceGenerator.Charset);
        Assert.Equal(64, NonceGenerator.Charset.Distinct().Count());

        // Batches of 16 bytes: 0, 63, 64 (skipped), 255 (skipped), 10, 35 ... then the next batch.
        var batches = 0;
        // Stands in for the random source. The first batch yields 0, _, A and a, as 64, 255 and
        // the filler 200 are all skipped; the second yields only its last byte, 61, which is "-".
        void Fill(byte[] bytes)
        {
            Assert.Equal(16, bytes.Length);
            Array.Fill(bytes, (byte)200);
            if (batches++ == 0) (bytes[0], bytes[1], bytes[2], bytes[3], bytes[4], bytes[5]) = (0, 63, 64, 255, 10, 35);
            else bytes[15] = 61;
        }
        // 35 is "a", not "Z": the alphabet has no capital W.
        Assert.Equal("0_Aa-", NonceGenerator.GenerateRandomString(5, Fill));
        Assert.Equal(2, batches);

        var nonce = NonceGenerator.GenerateRandomString(32);
        Assert.Equal(32, nonce.Length);
        Assert.All(nonce, c => Assert.Contains(c, NonceGenerator.Charset));
        // A length of zero is refused with an exception instead of giving an empty nonce.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NonceGenerator.GenerateRandomString(0));
        Assert.StartsWith("Expected nonce to have positive length", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "é" is two bytes in UTF-8, so hashing the text in another encoding would fail that row.
    /// </summary>
    [Theory]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("é", "4a99557e4033c3539de2eb65472017cad5f9557f7a0625a09f1c3f6e2ba69c4c")]
    public void NonceHashIsLowerCaseSha256OfTheUtf8Text(string raw, string expected)
    {
        Assert.Equal(expected, NonceGenerator.GenerateSHA256NonceFromRawNonce(raw));
    }
}
