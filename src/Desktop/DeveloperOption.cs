using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// The developer setting: "--developer" on the command line, or "developer": true in settings.json of the user's
/// data folder. Off for everyone else; with it off no tester tool can be reached.
/// </summary>
public static class DeveloperOption
{
    public const string SettingsFile = "settings.json";

    public static bool IsOn(HostOptions options) => options.Get(HostCommandLine.Developer) || FromSettings(SettingsPath());

    public static string SettingsPath() => Path.Combine(Path.GetDirectoryName(Preferences.DefaultPath(GameStart.AppFolder))!, SettingsFile);

    /// <summary>The key of a settings file; a missing or unreadable file leaves the setting off (and says why when it is unreadable).</summary>
    public static bool FromSettings(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("developer", out var v) && v.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{path} could not be read ({e.Message}); the developer setting stays off");
            return false;
        }
    }
}
