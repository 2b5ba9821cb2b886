/*
 * Turns a recipe of notes and patterns into a finished clip, computed sample by sample. Render
 * first has Expand flatten each pattern into plain notes, then settles the length, and only then
 * allocates the float buffer into which AddNote sums the notes one after another. AddNote takes
 * pitches from NoteFrequency and loudness from Envelope. No state outlives a call: the buffer and
 * the noise generator are local to Render and handed down. Recipe values that are checked and
 * rejected surface as FormatException.
 */
namespace Engine;

/// <summary>Renders sound recipes to 16-bit PCM in plain C#.</summary>
public static class Synth
{
    private const int MaxSeconds = 120;

    public static AudioClip Render(string name, SoundRecipe recipe)
    {
        int rate = recipe.SampleRate;
        if (rate < 4000 || rate > 96000) throw new FormatException($"sampleRate {rate} is outside 4000..96000");
        // Copied because Expand appends to this list, which would otherwise grow the recipe's own
        // notes on each render.
        var notes = new List<NoteRecipe>(recipe.Notes);
        float patternEnd = 0;
        foreach (var p in recipe.Patterns) patternEnd = MathF.Max(patternEnd, Expand(p, notes));

        // Without a set duration a clip lasts to its last note, or to the end of its patterns' grid
        // (rests included), so a pattern loops seamlessly.
        float end = recipe.Duration;
        if (end <= 0)
        {
            end = patternEnd;
            foreach (var n in notes) end = MathF.Max(end, n.Start + n.Length);
        }
        if (!float.IsFinite(end) || end <= 0) throw new FormatException("the recipe has no duration and no notes");
        if (end > MaxSeconds) throw new FormatException($"duration {end} s is longer than {MaxSeconds} s");

        int count = (int)MathF.Round(end * rate);
        var mix = new float[count];
        // Noise is drawn from the recipe's own seed, apart from the game's draws: a sound is the same on every run
        // and making one never moves Engine.Random's sequence.
#pragma warning disable RS0030
        var rng = new System.Random(recipe.Seed);
#pragma warning restore RS0030
        // One generator serves the whole list, so noise notes depend on order: adding or moving
        // one changes the draws of those after it. The recipe's own notes come before those of its
        // patterns.
        foreach (var n in notes) AddNote(mix, rate, n, rng);

        float gain = recipe.Volume;
        var pcm = new short[count];
        for (int i = 0; i < count; i++)
        {
            // Soft clip so loud layers saturate instead of wrapping.
            float s = MathF.Tanh(mix[i] * gain);
            // Tanh stays within -1..1, so the product stays within ±32767 and the cast cannot
            // overflow.
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return new AudioClip(name, pcm, rate, 1);
    }

    /// <summary>
    /// Appends the pattern's sounding notes and returns the time at which its grid ends, trailing
    /// rests included. With step 0.25 and gate 0.5, "C4:2 ." adds one note of 0.25 s and moves the
    /// time on by 0.75 s.
    /// </summary>
    private static float Expand(PatternRecipe p, List<NoteRecipe> into)
    {
        if (p.Step <= 0) throw new FormatException("a pattern needs a positive step");
        var tokens = p.Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        float t = p.Start;
        // A repeat of zero or less still plays the pattern once.
        for (int r = 0; r < Math.Max(1, p.Repeat); r++)
            foreach (var tok in tokens)
            {
                int steps = 1;
                string pitch = tok;
                int colon = tok.IndexOf(':');
                if (colon >= 0)
                {
                    pitch = tok[..colon];
                    if (!int.TryParse(tok[(colon + 1)..], out steps) || steps < 1) throw new FormatException($"bad hold in '{tok}'");
                }
                float len = steps * p.Step;
                if (pitch is not ("." or "-"))
                    into.Add(new NoteRecipe
                    {
                        Start = t, Length = len * Math.Clamp(p.Gate, 0.05f, 1f), Note = pitch,
                        Wave = p.Wave, Volume = p.Volume, Duty = p.Duty, Attack = p.Attack, Decay = p.Decay,
                        Sustain = p.Sustain, Release = p.Release, Vibrato = p.Vibrato, VibratoRate = p.VibratoRate,
                    });
                // Advances by the full held steps, not the gated length, so a short gate leaves a
                // gap without shifting later notes.
                t += len;
            }
        return t;
    }

    /// <summary>"A4" = 440 Hz; sharps with '#', flats with 'b'; octave -1..9.</summary>
    public static float NoteFrequency(string note)
    {
        if (string.IsNullOrWhiteSpace(note) || note.Length < 2) throw new FormatException($"bad note '{note}'");
        // Semitones from A within the same octave, since octaves change at C. "Bb3" gives 2 - 1 -
        // 12 = -11, about 233.1 Hz.
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"bad note '{note}'"),
        };
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note[i..], out int octave) || octave < -1 || octave > 9) throw new FormatException($"bad octave in '{note}'");
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    private static void AddNote(float[] mix, int rate, NoteRecipe n, System.Random rng)
    {
        // A note name wins over a numeric frequency.
        float f0 = n.Note is { Length: > 0 } name ? NoteFrequency(name) : n.Freq;
        string wave = n.Wave.ToLowerInvariant();
        if (wave != "noise" && (f0 <= 0 || f0 > rate / 2f)) throw new FormatException($"frequency {f0} Hz is out of range");
        float f1 = n.FreqEnd > 0 ? n.FreqEnd : f0;
        if (n.Length <= 0 || n.Start < 0) return;

        int first = (int)(n.Start * rate);
        int len = (int)(n.Length * rate);
        // A set duration may end before the note does; the rest is cut off.
        int last = Math.Min(mix.Length, first + len);
        double phase = 0;
        float held = 0;
        int holdLeft = 0;
        for (int i = first; i < last; i++)
        {
            float t = (i - first) / (float)rate;
            float u = len > 1 ? (i - first) / (float)(len - 1) : 0f;
            float f = f0 + (f1 - f0) * u;
            if (n.Vibrato != 0) f *= MathF.Pow(2f, n.Vibrato * MathF.Sin(2f * MathF.PI * n.VibratoRate * t) / 12f);
            // Phase is accumulated per sample rather than computed from the time, so sweeps and
            // vibrato bend the pitch without jumps in the wave.
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (wave)
            {
                case "sine": s = MathF.Sin(2f * MathF.PI * p); break;
                case "square": s = p < Math.Clamp(n.Duty, 0.05f, 0.95f) ? 1f : -1f; break;
                case "saw": s = 2f * p - 1f; break;
                case "triangle": s = 1f - 4f * MathF.Abs(p - 0.5f); break;
                case "noise":
                    // Sample-and-hold noise: the frequency (when given) sets how often it changes.
                    if (holdLeft-- <= 0)
                    {
                        held = (float)(rng.NextDouble() * 2 - 1);
                        // Counts the further samples that repeat this value: at rate 44100 and
                        // 4410 Hz it is 9, so each draw lasts 10 samples. Without a frequency
                        // every sample is drawn anew.
                        holdLeft = f > 0 ? Math.Max(0, (int)(rate / f) - 1) : 0;
                    }
                    s = held;
                    break;
                default: throw new FormatException($"unknown wave '{n.Wave}'");
            }
            mix[i] += s * n.Volume * Envelope(n, t, n.Length);
        }
    }

    /// <summary>
    /// Attack climbs to 1, decay falls to the sustain level, and release fades to zero inside the
    /// note's length, not after it. A zero attack or decay skips its branch, and with it the
    /// division by zero.
    /// </summary>
    private static float Envelope(ToneRecipe n, float t, float length)
    {
        float a = MathF.Max(0f, n.Attack), d = MathF.Max(0f, n.Decay), r = MathF.Max(0f, n.Release);
        float sustain = Math.Clamp(n.Sustain, 0f, 1f);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f - (1f - sustain) * ((t - a) / d);
        else level = sustain;
        float releaseStart = length - r;
        // Scales whatever level was reached, so release may overlap attack or decay. With length
        // 1, release 0.2 and sustain 0.5, the level at 0.9 s is 0.25.
        if (r > 0 && t > releaseStart) level *= MathF.Max(0f, (length - t) / r);
        return level;
    }
}
