using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A named moment of an animation (a shot, a footstep, "start").</summary>
public sealed class AnimationEvent
{
    public string Name { get; set; } = "";
    public float Time { get; set; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }

    /// <summary>The event's own description (the event is its own data here).</summary>
    [JsonIgnore] public AnimationEvent Data => this;
}

/// <summary>A bone position at a time of an animation, in skeleton space.</summary>
public struct BoneKey
{
    public float Time { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
}

/// <summary>One animation: length, loop default, events, bone keys and optional sprite frames.</summary>
public sealed class AnimationClipData
{
    [JsonIgnore] public string Name { get; internal set; } = "";
    public float Duration { get; set; }
    public bool Loop { get; set; }
    public List<AnimationEvent> Events { get; set; } = new();
    public Dictionary<string, List<BoneKey>> Bones { get; set; } = new();

    /// <summary>Sprite names shown one after another over the duration (or at <see cref="Fps"/>).</summary>
    public List<string> Frames { get; set; } = new();

    /// <summary>Frames per second; 0 spreads the frames evenly over the duration.</summary>
    public float Fps { get; set; }

    internal void Prepare(string name)
    {
        Name = name;
        if (!float.IsFinite(Duration) || Duration < 0) throw new FormatException($"animation '{name}' has a bad duration");
        if (Duration == 0 && Frames.Count > 0 && Fps > 0) Duration = Frames.Count / Fps;
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        foreach (var e in Events)
            if (e.Time < 0 || e.Time > Duration) throw new FormatException($"event '{e.Name}' of '{name}' lies outside 0..{Duration}");
        foreach (var keys in Bones.Values) keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The sprite to show at a time into the animation (wrapped when looping); null without frames.</summary>
    public string? FrameAt(float time, bool loop)
    {
        int n = Frames.Count;
        if (n == 0) return null;
        float frameLen = Fps > 0 ? 1f / Fps : Duration > 0 ? Duration / n : 0f;
        if (frameLen <= 0) return Frames[0];
        int i = (int)(time / frameLen);
        i = loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        return Frames[i];
    }

    internal bool TryBone(string bone, float time, out Vector2 pos)
    {
        pos = default;
        if (!Bones.TryGetValue(bone, out var keys) || keys.Count == 0) return false;
        if (time <= keys[0].Time) { pos = new(keys[0].X, keys[0].Y); return true; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float u = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
            pos = new(a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u);
            return true;
        }
        var last = keys[^1];
        pos = new(last.X, last.Y);
        return true;
    }
}

/// <summary>
/// The animation data of one character (content/Animation/&lt;name&gt;.json): bones with their rest
/// positions, animations by name, and for frame animators the clip of each integer state.
/// </summary>
public sealed class SkeletonData
{
    private static readonly Dictionary<string, SkeletonData?> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_overrides = new(StringComparer.Ordinal);
    private static string? s_folder;

    [JsonIgnore] public string Name { get; private set; } = "";

    /// <summary>Rest position of each bone, [x, y] in skeleton space.</summary>
    public Dictionary<string, float[]> Bones { get; set; } = new();

    public Dictionary<string, AnimationClipData> Animations { get; set; } = new();

    /// <summary>Frame-animator states: the "State" value (as text) to an animation name.</summary>
    public Dictionary<string, string> States { get; set; } = new();

    public static string Folder
    {
        get => s_folder ??= Path.Combine(Resources.ContentRoot, "Animation");
        set { s_folder = Path.GetFullPath(value); s_cache.Clear(); }
    }

    public AnimationClipData? FindAnimation(string name) => Animations.TryGetValue(name, out var a) ? a : null;

    public bool HasBone(string name) => Bones.ContainsKey(name) || Animations.Values.Any(a => a.Bones.ContainsKey(name));

    /// <summary>Serves a data text in place of a file (tests); null removes it.</summary>
    public static void Override(string name, string? json)
    {
        if (json is null) s_overrides.Remove(name); else s_overrides[name] = json;
        s_cache.Remove(name);
    }

    /// <summary>The data of a character, cached; null (logged) when missing or malformed.</summary>
    public static SkeletonData? Load(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (s_cache.TryGetValue(name, out var cached)) return cached;
        var data = Read(name);
        s_cache[name] = data;
        return data;
    }

    public static SkeletonData Parse(string name, string json)
    {
        var data = JsonSerializer.Deserialize<SkeletonData>(json, AudioLibrary.JsonOptions) ?? throw new FormatException("empty data");
        data.Name = name;
        foreach (var (k, v) in data.Bones)
            if (v is not { Length: >= 2 }) throw new FormatException($"bone '{k}' needs [x, y]");
        foreach (var (k, a) in data.Animations) a.Prepare(k);
        foreach (var (k, v) in data.States)
        {
            if (!int.TryParse(k, out _)) throw new FormatException($"state '{k}' is not a whole number");
            if (!data.Animations.ContainsKey(v)) throw new FormatException($"state {k} names the missing animation '{v}'");
        }
        return data;
    }

    private static SkeletonData? Read(string name)
    {
        string? json = s_overrides.TryGetValue(name, out var o) ? o : null;
        if (json is null)
        {
            if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
            {
                Log.Error($"Animation data name '{name}' is not a plain name");
                return null;
            }
            string file = Path.Combine(Folder, name + ".json");
            if (!File.Exists(file))
            {
                Log.Error($"Animation data '{name}' not found ({file})");
                return null;
            }
            try { json = File.ReadAllText(file); }
            catch (IOException e)
            {
                Log.Error($"Animation data '{name}' could not be read: {e.Message}");
                return null;
            }
        }
        try { return Parse(name, json); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Animation data '{name}' is malformed: {e.Message}");
            return null;
        }
    }

    internal Vector2 RestPosition(string bone) =>
        Bones.TryGetValue(bone, out var p) ? new Vector2(p[0], p[1]) : Vector2.Zero;
}
