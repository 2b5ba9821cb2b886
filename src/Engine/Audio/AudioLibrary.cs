using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Sounds are made, not shipped: each clip is a small JSON recipe (content/Audio/&lt;name&gt;.json)
/// synthesized into 16-bit PCM the first time it is asked for.
/// </summary>
public static class AudioLibrary
{
    public const int DefaultSampleRate = 22050;

    private static readonly Dictionary<string, AudioClip?> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_overrides = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static string? s_folder;
    private static bool s_registered;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Folder of the recipes (content/Audio by default).</summary>
    public static string Folder
    {
        get => s_folder ??= Path.Combine(Resources.ContentRoot, "Audio");
        set { s_folder = Path.GetFullPath(value); Clear(); }
    }

    /// <summary>Makes <c>Resources.Load&lt;AudioClip&gt;("Sounds/x")</c> (any folder) find the recipe "x".</summary>
    public static void RegisterLoader()
    {
        if (s_registered) return;
        s_registered = true;
        Resources.RegisterLoader<AudioClip>(Load);
    }

    /// <summary>Serves a recipe text in place of a file (tests); null removes it.</summary>
    public static void Override(string name, string? json)
    {
        lock (s_lock)
        {
            if (json is null) s_overrides.Remove(name); else s_overrides[name] = json;
            s_cache.Remove(name);
        }
    }

    public static void Clear()
    {
        lock (s_lock) s_cache.Clear();
    }

    /// <summary>Recipe names in the folder and among the overrides.</summary>
    public static IReadOnlyList<string> Names()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(Folder))
            foreach (var f in Directory.EnumerateFiles(Folder, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
        lock (s_lock) foreach (var k in s_overrides.Keys) names.Add(k);
        return names.ToArray();
    }

    /// <summary>The clip of a recipe by name or resource path (the last path segment is the name); null when missing or bad.</summary>
    public static AudioClip? Load(string pathOrName)
    {
        if (string.IsNullOrWhiteSpace(pathOrName)) return null;
        string name = pathOrName.Replace('\\', '/').TrimEnd('/');
        name = name[(name.LastIndexOf('/') + 1)..];
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^5];
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var cached)) return cached;
            var clip = Build(name);
            s_cache[name] = clip;
            return clip;
        }
    }

    private static AudioClip? Build(string name)
    {
        string? json = s_overrides.TryGetValue(name, out var o) ? o : ReadFile(name);
        if (json is null) return null;
        try
        {
            var recipe = JsonSerializer.Deserialize<SoundRecipe>(json, JsonOptions)
                ?? throw new FormatException("the recipe is empty");
            return Synth.Render(name, recipe);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or OverflowException)
        {
            Log.Error($"Sound recipe '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    private static string? ReadFile(string name)
    {
        // Names come from game data: keep them to plain file names inside the folder.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..")) return null;
        string file = Path.Combine(Folder, name + ".json");
        if (!File.Exists(file)) return null;
        try { return File.ReadAllText(file); }
        catch (IOException e)
        {
            Log.Error($"Sound recipe '{name}' could not be read: {e.Message}");
            return null;
        }
    }
}

/// <summary>A sound recipe: layered notes and note patterns mixed into one clip.</summary>
public sealed class SoundRecipe
{
    public int SampleRate { get; set; } = AudioLibrary.DefaultSampleRate;

    /// <summary>Length in seconds; 0 means "until the last note ends". Loops should set it.</summary>
    public float Duration { get; set; }

    /// <summary>Overall gain applied after mixing.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Seed of the noise generator, so a recipe always gives the same samples.</summary>
    public int Seed { get; set; } = 1;

    public List<NoteRecipe> Notes { get; set; } = new();

    public List<PatternRecipe> Patterns { get; set; } = new();
}

/// <summary>One tone: waveform, pitch (with a sweep), envelope and placement.</summary>
public class ToneRecipe
{
    /// <summary>sine, square, saw, triangle or noise.</summary>
    public string Wave { get; set; } = "sine";

    public float Volume { get; set; } = 0.5f;

    /// <summary>Pulse width of the square wave (0..1).</summary>
    public float Duty { get; set; } = 0.5f;

    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.05f;

    /// <summary>Level held after the decay, 0..1 of the peak.</summary>
    public float Sustain { get; set; } = 0.7f;

    public float Release { get; set; } = 0.05f;

    /// <summary>Vibrato depth in semitones and rate in Hz.</summary>
    public float Vibrato { get; set; }
    public float VibratoRate { get; set; } = 6f;
}

public sealed class NoteRecipe : ToneRecipe
{
    public float Start { get; set; }
    public float Length { get; set; } = 0.2f;

    /// <summary>Frequency in Hz, or use <see cref="Note"/> ("A4", "C#5").</summary>
    public float Freq { get; set; }
    public string? Note { get; set; }

    /// <summary>Frequency at the end of the note (a sweep); 0 keeps the pitch.</summary>
    public float FreqEnd { get; set; }
}

/// <summary>A row of notes on a step grid: "C4 E4 G4:2 . A4" (":n" holds n steps, "." rests).</summary>
public sealed class PatternRecipe : ToneRecipe
{
    public float Start { get; set; }

    /// <summary>Seconds per step.</summary>
    public float Step { get; set; } = 0.25f;

    public string Notes { get; set; } = "";

    /// <summary>Times the row is played back to back.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>Fraction of each note's steps that sounds (the rest is silence before the next).</summary>
    public float Gate { get; set; } = 0.9f;
}
