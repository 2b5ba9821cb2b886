using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Services;

/// <summary>Accounts and sessions: PBKDF2 password hashes with a salt per account, bearer tokens kept only as hashes.</summary>
public sealed partial class GameStore
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    private const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int TokenBytes = 32;

    // Signing in under an unknown name still pays for one hash, so the answer's timing does not tell names apart.
    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    /// <summary>Creates an account and signs it in.</summary>
    public AuthResult SignUp(string name, string password)
    {
        if (!StoreIds.IsAccountName(name)) return new AuthResult(AuthOutcome.InvalidName, null);
        if (!IsPasswordShape(password)) return new AuthResult(AuthOutcome.InvalidPassword, null);
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Hash(password, salt, Iterations);
        string id = Guid.NewGuid().ToString("N");
        return Write(c =>
        {
            using (var exists = c.CreateCommand())
            {
                exists.CommandText = "SELECT 1 FROM accounts WHERE name = $n";
                exists.Parameters.AddWithValue("$n", name);
                if (exists.ExecuteScalar() is not null) return new AuthResult(AuthOutcome.NameTaken, null);
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "INSERT INTO accounts(id, name, password_hash, salt, iterations, created) VALUES($i, $n, $h, $s, $it, $c)";
                cmd.Parameters.AddWithValue("$i", id);
                cmd.Parameters.AddWithValue("$n", name);
                cmd.Parameters.AddWithValue("$h", hash);
                cmd.Parameters.AddWithValue("$s", salt);
                cmd.Parameters.AddWithValue("$it", Iterations);
                cmd.Parameters.AddWithValue("$c", Stamp());
                cmd.ExecuteNonQuery();
            }
            return new AuthResult(AuthOutcome.Ok, NewSession(c, id, name));
        });
    }

    /// <summary>Checks the password and opens a new session; a wrong name and a wrong password answer alike.</summary>
    public AuthResult SignIn(string name, string password)
    {
        if (!StoreIds.IsAccountName(name) || !IsPasswordShape(password)) return new AuthResult(AuthOutcome.WrongCredentials, null);
        var row = Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, password_hash, salt, iterations FROM accounts WHERE name = $n";
            cmd.Parameters.AddWithValue("$n", name);
            using var r = cmd.ExecuteReader();
            return r.Read() ? (Id: r.GetString(0), Name: r.GetString(1), Hash: (byte[])r.GetValue(2), Salt: (byte[])r.GetValue(3), Iter: r.GetInt32(4)) : default;
        });
        if (row.Id is null)
        {
            _ = Hash(password, DummySalt, Iterations);
            return new AuthResult(AuthOutcome.WrongCredentials, null);
        }
        if (!CryptographicOperations.FixedTimeEquals(Hash(password, row.Salt, row.Iter), row.Hash))
            return new AuthResult(AuthOutcome.WrongCredentials, null);
        return new AuthResult(AuthOutcome.Ok, Write(c => NewSession(c, row.Id, row.Name)));
    }

    /// <summary>The account a bearer token belongs to; none for an unknown, forged or signed-out token.</summary>
    public AccountInfo? ResolveToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        byte[] key = TokenHash(token);
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT a.id, a.name, a.created FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = $t";
            cmd.Parameters.AddWithValue("$t", key);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new AccountInfo(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(2))) : null;
        });
    }

    /// <summary>Ends the session of this token (nothing when it is unknown).</summary>
    public void SignOut(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return;
        byte[] key = TokenHash(token);
        Write(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM sessions WHERE token_hash = $t";
            cmd.Parameters.AddWithValue("$t", key);
            return cmd.ExecuteNonQuery();
        });
    }

    public AccountInfo? FindAccount(string accountId)
    {
        if (!StoreIds.IsId(accountId)) return null;
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, created FROM accounts WHERE id = $i";
            cmd.Parameters.AddWithValue("$i", accountId);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new AccountInfo(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(2))) : null;
        });
    }

    private static bool IsPasswordShape(string? password) =>
        password is not null && password.Length >= MinPasswordLength && password.Length <= MaxPasswordLength;

    private Session NewSession(SqliteConnection c, string accountId, string name)
    {
        string token = Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO sessions(token_hash, account_id, created) VALUES($t, $a, $c)";
        cmd.Parameters.AddWithValue("$t", TokenHash(token));
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$c", Stamp());
        cmd.ExecuteNonQuery();
        return new Session(accountId, name, token);
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
