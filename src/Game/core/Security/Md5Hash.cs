using System.Security.Cryptography;
using System.Text;

namespace Game.Core;

/// <summary>
/// The cloud backup's text cipher: Triple DES (ECB, PKCS#7) keyed by the MD5 digest of a passphrase, Base64 outside.
/// Errors never escape: both operations give the empty text instead, so callers test the result.
/// </summary>
public static class Md5Hash
{
    /// <summary>Environment variable that overrides the built-in passphrase.</summary>
    public const string PassphraseVariable = "GAME_BACKUP_PASSPHRASE";

    private const string DefaultPassphrase = "Moonglade07";

    private static string? s_passphrase;

    /// <summary>
    /// The passphrase every client that shares backups must agree on: the environment variable when set, else the
    /// built-in default. Never log or show it; a backup only opens with the passphrase it was written with.
    /// </summary>
    public static string Passphrase
    {
        get => s_passphrase ??= Environment.GetEnvironmentVariable(PassphraseVariable) is { Length: > 0 } env ? env : DefaultPassphrase;
        set => s_passphrase = value;
    }

    public static string Encrypt(string strEnCrypt)
    {
        try
        {
            using var des = CreateCipher();
            return Convert.ToBase64String(des.EncryptEcb(Encoding.UTF8.GetBytes(strEnCrypt), PaddingMode.PKCS7));
        }
        catch (Exception)
        {
            return "";
        }
    }

    public static string Decrypt(string strDecypt)
    {
        try
        {
            using var des = CreateCipher();
            return Encoding.UTF8.GetString(des.DecryptEcb(Convert.FromBase64String(strDecypt), PaddingMode.PKCS7));
        }
        catch (Exception)
        {
            return "";
        }
    }

    // The 16-byte digest K1|K2 is two-key Triple DES; it is written out as the equivalent three-key K1|K2|K1,
    // which every platform's one-shot ECB accepts. Derived per call: nothing secret is kept around.
    private static TripleDES CreateCipher()
    {
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(Passphrase));
        byte[] key = new byte[24];
        digest.CopyTo(key, 0);
        Array.Copy(digest, 0, key, 16, 8);
        var des = TripleDES.Create();
        des.Key = key;
        CryptographicOperations.ZeroMemory(key);
        CryptographicOperations.ZeroMemory(digest);
        return des;
    }
}
