namespace Engine;

/// <summary>A sound as 16-bit PCM samples, interleaved when there is more than one channel.</summary>
public sealed class AudioClip : EngineObject
{
    private string _name;

    public AudioClip(string name, short[] samples, int frequency = AudioLibrary.DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        _name = name;
        this.samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>A clip with no sound, for a missing resource: playing it is harmless.</summary>
    public static AudioClip Empty(string name) => new(name, Array.Empty<short>());

    public override string name { get => _name; set => _name = value; }

    public short[] samples { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int sampleCount => samples.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)sampleCount / frequency;

    /// <summary>Whatever the audio back end made of this clip (uploaded sound), owned by that back end.</summary>
    public object? BackendData { get; set; }

    /// <summary>The clip as a RIFF/WAVE file (16-bit PCM), for back ends that load files from memory.</summary>
    public byte[] ToWav()
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(frequency); w.Write(frequency * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
        return bytes;
    }
}
