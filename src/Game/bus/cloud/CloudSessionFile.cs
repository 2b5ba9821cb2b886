using System.Text.Json;
using Engine;

namespace Game.Bus.Cloud;

/// <summary>
/// The signed-in session kept across launches: account id, name, the bearer token and the service it belongs to.
/// The file is readable by its owner only (the token is a credential); a damaged or foreign file counts as signed out.
/// </summary>
public sealed class CloudSessionFile
{
    private readonly string? _path;

    /// <param name="path">The file; none keeps the session for this process only.</param>
    public CloudSessionFile(string? path) => _path = path;

    public sealed record Saved(string Service, string AccountId, string Name, string Token);

    private Saved? _memory;

    /// <summary>The kept session for this service (none when signed out or kept for another service).</summary>
    public Saved? Load(string service)
    {
        Saved? s = _memory;
        if (s is null && _path is not null)
        {
            try
            {
                if (File.Exists(_path)) s = JsonSerializer.Deserialize<Saved>(File.ReadAllText(_path));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Warning($"The kept sign-in could not be read ({e.GetType().Name}); signed out");
            }
        }
        if (s is null || s.Service != service || !CloudPaths.IsAccountKey(s.AccountId) || string.IsNullOrEmpty(s.Token)) return null;
        return _memory = s;
    }

    public void Save(Saved session)
    {
        _memory = session;
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            string temp = _path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options)) JsonSerializer.Serialize(f, session);
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sign-in is kept for this run only: {e.Message}");
        }
    }

    public void Clear()
    {
        _memory = null;
        if (_path is null) return;
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The kept sign-in could not be removed: {e.Message}"); }
    }
}
