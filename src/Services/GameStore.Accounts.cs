using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Services;

/// <summary>
/// Accounts and sessions: PBKDF2 password hashes with a salt per account, bearer tokens kept only as hashes. Sessions
/// slide: each use keeps one alive for <see cref="StoreLimits.SessionLifetime"/>, and an account keeps at most
/// <see cref="StoreLimits.SessionsPerAccount"/>. Wrong passwords slow down further tries of that name (a back-off, so
/// the owner still gets in once it passes), and one address may make only so many accounts an hour. The counts live
/// in the store, so every process on it applies the same ones.
/// </summary>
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

    /// <summary>
    /// Creates an account and signs it in. <paramref name="address"/> (the caller's network address, none in-process)
    /// is allowed <see cref="StoreLimits.SignUpsPerAddress"/> new accounts per <see cref="StoreLimits.SignUpWindow"/>.
    /// </summary>
    public AuthResult SignUp(string name, string password, string? address = null)
    {
        if (!StoreIds.IsAccountName(name)) return new AuthResult(AuthOutcome.InvalidName, null);
        if (!IsPasswordShape(password)) return new AuthResult(AuthOutcome.InvalidPassword, null);
        string? key = address is null ? null : "signup:" + address;
        // Checked before the hash, so a refused address costs the server nothing.
        if (key is not null && Read(c => SignUpWait(c, key)) is { } early) return new AuthResult(AuthOutcome.TryLater, null, early);
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Hash(password, salt, Iterations);
        string id = Guid.NewGuid().ToString("N");
        return Write(c =>
        {
            if (key is not null && SignUpWait(c, key) is { } wait) return new AuthResult(AuthOutcome.TryLater, null, wait);
            using (var exists = c.CreateCommand())
            {
                exists.CommandText = "SELECT 1 FROM accounts WHERE " + _sql.NameIs;
                exists.Add("@n", name);
                if (exists.ExecuteScalar() is not null) return new AuthResult(AuthOutcome.NameTaken, null);
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "INSERT INTO accounts(id, name, password_hash, salt, iterations, created) VALUES(@i, @n, @h, @s, @it, @c)";
                cmd.Add("@i", id);
                cmd.Add("@n", name);
                cmd.Add("@h", hash);
                cmd.Add("@s", salt);
                cmd.Add("@it", Iterations);
                cmd.Add("@c", Stamp());
                cmd.ExecuteNonQuery();
            }
            if (key is not null) CountSignUp(c, key);
            return new AuthResult(AuthOutcome.Ok, NewSession(c, id, name));
        });
    }

    /// <summary>
    /// Checks the password and opens a new session; a wrong name and a wrong password answer alike. While the name is
    /// in its back-off the password is not checked at all: <see cref="AuthOutcome.TryLater"/> with the wait left.
    /// </summary>
    public AuthResult SignIn(string name, string password)
    {
        if (!StoreIds.IsAccountName(name) || !IsPasswordShape(password)) return new AuthResult(AuthOutcome.WrongCredentials, null);
        // Names compare without case, so "Alice" and "alice" share one back-off; unknown names get one as well, so
        // the answers never tell which names exist.
        string key = "signin:" + name.ToLowerInvariant();
        // Each try is counted as a failure before the password is checked (and forgotten when it is right), so
        // tries sent at once meet the back-off too, instead of all passing the check before the first one fails.
        var (row, wait) = Write(c =>
        {
            if (SignInWait(c, key) is { } w) return (default, w);
            CountFailure(c, key);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, password_hash, salt, iterations FROM accounts WHERE " + _sql.NameIs;
            cmd.Add("@n", name);
            using var r = cmd.ExecuteReader();
            var found = r.Read() ? (Id: r.GetString(0), Name: r.GetString(1), Hash: (byte[])r.GetValue(2), Salt: (byte[])r.GetValue(3), Iter: r.GetInt32(4)) : default;
            return (found, (TimeSpan?)null);
        });
        if (wait is { } later) return new AuthResult(AuthOutcome.TryLater, null, later);
        bool right;
        if (row.Id is null)
        {
            _ = Hash(password, DummySalt, Iterations);
            right = false;
        }
        else right = CryptographicOperations.FixedTimeEquals(Hash(password, row.Salt, row.Iter), row.Hash);
        if (!right) return new AuthResult(AuthOutcome.WrongCredentials, null);
        return new AuthResult(AuthOutcome.Ok, Write(c =>
        {
            ForgetThrottle(c, key);
            return NewSession(c, row.Id!, row.Name);
        }));
    }

    /// <summary>
    /// The account a bearer token belongs to; none for an unknown, forged, signed-out or expired token. A use keeps
    /// the session alive (its time is written at most every few minutes, not on every request).
    /// </summary>
    public AccountInfo? ResolveToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return null;
        byte[] key = TokenHash(token);
        long now = Stamp();
        var found = Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT a.id, a.name, a.created, s.last_used FROM sessions s JOIN accounts a ON a.id = s.account_id " +
                              "WHERE s.token_hash = @t AND s.last_used >= @cutoff";
            cmd.Add("@t", key);
            cmd.Add("@cutoff", now - LifetimeSeconds);
            using var r = cmd.ExecuteReader();
            return r.Read() ? (Account: new AccountInfo(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(2))), Used: r.GetInt64(3)) : default;
        });
        if (found.Account is null) return null;
        if (now - found.Used >= RefreshSeconds)
        {
            Write(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "UPDATE sessions SET last_used = @n WHERE token_hash = @t";
                cmd.Add("@n", now);
                cmd.Add("@t", key);
                return cmd.ExecuteNonQuery();
            });
        }
        return found.Account;
    }

    /// <summary>Ends the session of this token (nothing when it is unknown).</summary>
    public void SignOut(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128) return;
        byte[] key = TokenHash(token);
        Write(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM sessions WHERE token_hash = @t";
            cmd.Add("@t", key);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Removes expired sessions and spent throttles (the server runs it now and then; opening a store does too).</summary>
    public int PruneExpired()
    {
        long now = Stamp();
        return Write(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM sessions WHERE last_used < @cutoff; DELETE FROM throttles WHERE expires < @now";
            cmd.Add("@cutoff", now - LifetimeSeconds);
            cmd.Add("@now", now);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Sessions the account holds now, expired ones included until they are pruned.</summary>
    public int SessionCount(string accountId) => Read(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sessions WHERE account_id = @a";
        cmd.Add("@a", accountId);
        return (int)(cmd.Long() ?? 0);
    });

    public AccountInfo? FindAccount(string accountId)
    {
        if (!StoreIds.IsId(accountId)) return null;
        return Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, created FROM accounts WHERE id = @i";
            cmd.Add("@i", accountId);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new AccountInfo(r.GetString(0), r.GetString(1), DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(2))) : null;
        });
    }

    private static bool IsPasswordShape(string? password) =>
        password is not null && password.Length >= MinPasswordLength && password.Length <= MaxPasswordLength;

    private long LifetimeSeconds => Math.Max(1, (long)Limits.SessionLifetime.TotalSeconds);

    // A session's time of use is written again only after this much, so reads stay reads.
    private long RefreshSeconds => Math.Clamp(LifetimeSeconds / 10, 1, 300);

    // Opens a session and, in the same transaction, drops this account's expired sessions and all but its most
    // recently used ones past the limit: a sign-in loop cannot grow the table. Times are whole seconds, so ties go to
    // the later row.
    private Session NewSession(DbConnection c, string accountId, string name)
    {
        string token = Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));
        long now = Stamp();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "INSERT INTO sessions(token_hash, account_id, created, last_used) VALUES(@t, @a, @c, @c)";
            cmd.Add("@t", TokenHash(token));
            cmd.Add("@a", accountId);
            cmd.Add("@c", now);
            cmd.ExecuteNonQuery();
        }
        using (var prune = c.CreateCommand())
        {
            prune.CommandText = "DELETE FROM sessions WHERE account_id = @a AND (last_used < @cutoff OR token_hash NOT IN " +
                                $"(SELECT token_hash FROM sessions WHERE account_id = @a ORDER BY last_used DESC, {_sql.SessionOrder} DESC LIMIT @keep))";
            prune.Add("@a", accountId);
            prune.Add("@cutoff", now - LifetimeSeconds);
            prune.Add("@keep", Math.Max(1, Limits.SessionsPerAccount));
            prune.ExecuteNonQuery();
        }
        return new Session(accountId, name, token);
    }

    // ---- throttles: one row per key (a sign-in name, a sign-up address) ----

    private TimeSpan? SignInWait(DbConnection c, string key)
    {
        long now = Stamp();
        return Throttle(c, key) is { } t && t.WaitUntil > now ? TimeSpan.FromSeconds(t.WaitUntil - now) : null;
    }

    // Past the free failures each wrong password doubles the wait before the next try, up to the longest wait.
    private void CountFailure(DbConnection c, string key)
    {
        long now = Stamp();
        long count = (Throttle(c, key)?.Count ?? 0) + 1;
        long over = count - Limits.FreeSignInFailures;
        long longest = Math.Max(1, (long)Limits.LongestSignInWait.TotalSeconds);
        long wait = over <= 0 ? 0 : Math.Min(longest, 1L << (int)Math.Min(over, 30));
        // The failures are forgotten a day after the last one.
        SetThrottle(c, key, count, now, now + wait, now + Math.Max(longest, 86_400));
    }

    private TimeSpan? SignUpWait(DbConnection c, string key)
    {
        long now = Stamp();
        if (Throttle(c, key) is not { } t || t.Since + WindowSeconds <= now || t.Count < Limits.SignUpsPerAddress) return null;
        return TimeSpan.FromSeconds(t.Since + WindowSeconds - now);
    }

    private void CountSignUp(DbConnection c, string key)
    {
        long now = Stamp();
        var t = Throttle(c, key);
        bool fresh = t is null || t.Value.Since + WindowSeconds <= now;
        long since = fresh ? now : t!.Value.Since;
        SetThrottle(c, key, fresh ? 1 : t!.Value.Count + 1, since, 0, since + WindowSeconds);
    }

    private long WindowSeconds => Math.Max(1, (long)Limits.SignUpWindow.TotalSeconds);

    private static (long Count, long Since, long WaitUntil)? Throttle(DbConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count, since, wait_until FROM throttles WHERE key = @k";
        cmd.Add("@k", key);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : null;
    }

    private static void SetThrottle(DbConnection c, string key, long count, long since, long waitUntil, long expires)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO throttles(key, count, since, wait_until, expires) VALUES(@k, @n, @s, @w, @e) " +
                          "ON CONFLICT(key) DO UPDATE SET count = excluded.count, since = excluded.since, wait_until = excluded.wait_until, expires = excluded.expires";
        cmd.Add("@k", key);
        cmd.Add("@n", count);
        cmd.Add("@s", since);
        cmd.Add("@w", waitUntil);
        cmd.Add("@e", expires);
        cmd.ExecuteNonQuery();
    }

    private static void ForgetThrottle(DbConnection c, string key)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM throttles WHERE key = @k";
        cmd.Add("@k", key);
        cmd.ExecuteNonQuery();
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static byte[] TokenHash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
