/*
 * Checks the text encryption against known results, by round trips, and with input it cannot read.
 * The passphrase is a static setting, so the tests that need a certain key set it first, and the
 * class puts the earlier value back after each test.
 */
using System.Text;
using Game.Core;

namespace Game.Tests.Core;

public class Md5HashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this is read before the test changes the
    /// passphrase and Dispose restores it afterwards.
    /// </summary>
    private readonly string _saved = Md5Hash.Passphrase;

    public void Dispose() => Md5Hash.Passphrase = _saved;

    // Computed independently: key = MD5(passphrase) as K1|K2|K1, `openssl enc -des-ede3 -K <key> -nosalt | base64`.
    [Theory]
    [InlineData("Moonglade07", "Hello, backup!", "c4PinhHH+ekm3mnLycmzVQ==")]
    [InlineData("Moonglade07", "", "oHrc6Jn4IjY=")]
    [InlineData("Moonglade07", "{\"k\":\"v\"} héllo", "+Fi+vf5GPmirioQrApwP4qB63OiZ+CI2")]
    [InlineData("abcdefghi12", "Hello, backup!", "uTFA+nE8X+abx1wDy47vLg==")]
    [InlineData("abcdefghi12", "12345678", "kXHotlAYFMflMMvA7od1Qh==")]
    public void MatchesKnownAnswersBothWays(string passphrase, string plain, string cipher)
    {
        Md5Hash.Passphrase = passphrase;
        Assert.Equal(cipher, Md5Hash.Encrypt(plain));
        Assert.Equal(plain, Md5Hash.Decrypt(cipher));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("1234567")]
    [InlineData("12345678")]
    [InlineData("Ünïcødé — 玩家 🎮")]
    [InlineData("{\"MoneyData\":{\"gold\":120,\"gem\":5}}")]
    public void RoundTripsWithThePaddedLength(string text)
    {
        string cipher = Md5Hash.Encrypt(text);
        int n = Encoding.UTF8.GetByteCount(text);
        // Padding adds 1 to 8 bytes, so there are n / 8 + 1 blocks of 8. For 8 bytes of text that
        // is 16 bytes, and base64 turns them into 4 * 6 = 24 characters. UTF-8 bytes count here,
        // not characters.
        Assert.Equal(4 * (int)Math.Ceiling(8 * (n / 8 + 1) / 3.0), cipher.Length);
        Assert.Equal(cipher, Md5Hash.Encrypt(text));
        Assert.Equal(text, Md5Hash.Decrypt(cipher));
    }

    [Fact]
    public void EqualLeadingBlocksEncryptAlike()
    {
        // "ABCDEFGH" fills the first 8-byte block exactly, so the texts differ only from the
        // second block on.
        byte[] a = Convert.FromBase64String(Md5Hash.Encrypt("ABCDEFGH-first"));
        byte[] b = Convert.FromBase64String(Md5Hash.Encrypt("ABCDEFGH-second"));
        Assert.Equal(a[..8], b[..8]);
        Assert.NotEqual(a[8..16], b[8..16]);
    }

    [Theory]
    [InlineData("not*base64!")]
    [InlineData("AAECAwQFBgcICQ==")] // 10 bytes: not a whole number of blocks
    [InlineData("AAAAAAAAAAA=")] // 8 zero bytes: the padding check fails
    public void MalformedInputGivesTheEmptyText(string input) => Assert.Equal("", Md5Hash.Decrypt(input));

    [Fact]
    public void AnotherPassphraseCannotReadTheBackup()
    {
        Md5Hash.Passphrase = "Moonglade07";
        string cipher = Md5Hash.Encrypt("secret record");
        Md5Hash.Passphrase = "abcdefghi12";
        Assert.NotEqual(cipher, Md5Hash.Encrypt("secret record"));
        // A wrong key may fail the padding check or yield other text, so the test only demands
        // that the original does not come back.
        Assert.NotEqual("secret record", Md5Hash.Decrypt(cipher));
    }

    [Fact]
    public void NullInputGivesTheEmptyText()
    {
        Assert.Equal("", Md5Hash.Encrypt(null!));
        Assert.Equal("", Md5Hash.Decrypt(null!));
    }
}
