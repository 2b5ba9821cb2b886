using System.Diagnostics;
using System.Globalization;

namespace Desktop;

/// <summary>
/// A stopwatch log of the start-up, in seconds from the process's start: the runtime's own start (to Main), then
/// each phase the host marks. A smoke run prints it, so a slow start shows where its time went.
/// </summary>
internal static class StartupTimeline
{
    private static readonly long s_mainAt = Stopwatch.GetTimestamp();
    private static readonly DateTime s_mainAtUtc = DateTime.UtcNow;
    private static readonly List<(string Phase, double At)> s_marks = new();

    /// <summary>Seconds since Main was entered.</summary>
    public static double SinceMain => Stopwatch.GetElapsedTime(s_mainAt).TotalSeconds;

    /// <summary>Seconds from the process's start to Main (the runtime's start); 0 when the system does not tell.</summary>
    public static double RuntimeStart
    {
        get
        {
            try { return Math.Max(0, (s_mainAtUtc - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
        }
    }

    /// <summary>Touches the static clock so Main's entry is the zero of the marks.</summary>
    public static void Start() => s_marks.Clear();

    /// <summary>The phase ended now; the first mark of a phase counts.</summary>
    public static void Mark(string phase)
    {
        if (!s_marks.Exists(m => m.Phase == phase)) s_marks.Add((phase, SinceMain));
    }

    /// <summary>A phase another thread ended at a <see cref="Stopwatch.GetTimestamp"/> (none when 0).</summary>
    public static void MarkAt(string phase, long timestamp)
    {
        if (timestamp == 0 || s_marks.Exists(m => m.Phase == phase)) return;
        s_marks.Add((phase, Stopwatch.GetElapsedTime(s_mainAt, timestamp).TotalSeconds));
    }

    /// <summary>"runtime 0.08 s, window 0.25 s, ..." (each phase's end, from the process's start, in time order).</summary>
    public static string Describe()
    {
        double offset = RuntimeStart;
        var parts = new List<string> { string.Create(CultureInfo.InvariantCulture, $"runtime {offset:0.00} s") };
        foreach (var (p, at) in s_marks.OrderBy(m => m.At)) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{p} {offset + at:0.00} s"));
        return string.Join(", ", parts);
    }
}
