using Engine;

namespace Game.Bus.Shell;

/// <summary>The testers' device ids, read once per run from a sheet with a header line.</summary>
public static class GameTesting
{
    /// <summary>Where the sheet lives; empty means no tester list (the local build's default).</summary>
    public static string DeviceSheetLink { get; set; } = "";

    private static List<string> devicesId = new();

    public static IReadOnlyList<string> DevicesId => devicesId;

    public static async Task InitTestDevices()
    {
        string text;
        try
        {
            text = await Platform.Downloader.DownloadTextAsync(DeviceSheetLink);
        }
        catch (Exception e)
        {
            Log.Error("Tester device list not loaded: " + e.Message);
            return;
        }
        // Sheets exported on some systems end lines with CR-LF: trim so ids still match.
        var lines = text.Split('\n').Select(l => l.Trim()).ToList();
        lines.RemoveAt(0);
        lines.RemoveAll(l => l.Length == 0);
        devicesId = lines;
        foreach (var id in devicesId) Log.Debug("tester device " + id);
    }

    public static bool IsTestDevice(string deviceId) => devicesId.Contains(deviceId, StringComparer.Ordinal);

    public static bool IsTestDevice() => IsTestDevice(Platform.Device.DeviceUniqueIdentifier);

    public static void Reset() => devicesId = new();
}
