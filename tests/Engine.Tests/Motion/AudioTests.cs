/*
 * Renders sounds from recipes and plays them through a silent back end that counts voices, plays
 * and stops, so playback is checked without a sound device. Recipes reach the library as JSON
 * overrides or go straight to Synth.Render. Sources then take voices from the back end while
 * host.Step moves time on in 0.1 s frames. The back end and the volumes are static, so the
 * playback tests call Silent after creating their host to start from known values.
 */
using Engine;

namespace Engine.Tests.Motion;

public class AudioTests
{
    /// <summary>
    /// The notes end at 0.2 s and 0.4 s, but the stated duration of 0.5 s sets how long a voice
    /// sounds. The playback tests step six frames, 0.6 s, to get past it.
    /// </summary>
    private const string Blip = """
    { "sampleRate": 22050, "duration": 0.5,
      "notes": [ { "wave": "square", "freq": 440, "freqEnd": 880, "length": 0.2 },
                 { "wave": "noise", "start": 0.1, "length": 0.3, "volume": 0.3 } ] }
    """;

    /// <summary>
    /// Installs a fresh back end, so its counters start anew, and puts the three static volumes
    /// back to 1 so that a level set by another test does not carry over.
    /// </summary>
    private static SilentAudioBackend Silent()
    {
        var b = new SilentAudioBackend();
        Audio.Backend = b;
        Audio.MasterVolume = Audio.MusicVolume = Audio.EffectsVolume = 1f;
        return b;
    }

    /// <summary>
    /// The count is rate times duration: 22050 * 0.5 and 44100 * 0.25 both give 11025. Samples stay
    /// within plus and minus 32767, so the lowest 16-bit value, -32768, does not occur.
    /// </summary>
    [Theory]
    [InlineData(22050, 0.5f, 11025)]
    [InlineData(44100, 0.25f, 11025)]
    [InlineData(8000, 1.0f, 8000)]
    public void A_synthesized_clip_has_the_expected_sample_count(int rate, float duration, int samples)
    {
        var clip = Synth.Render("x", new SoundRecipe
        {
            SampleRate = rate, Duration = duration,
            Notes = { new NoteRecipe { Wave = "sine", Freq = 440, Length = duration } },
        });
        Assert.Equal(samples, clip.sampleCount);
        Assert.Equal(duration, clip.length, 4);
        Assert.Contains(clip.samples, s => s != 0);
        Assert.All(clip.samples, s => Assert.InRange((int)s, -32767, 32767));
    }

    [Fact]
    public void Recipes_are_deterministic_and_patterns_lay_notes_on_a_grid()
    {
        // The recipe contains a noise note, so equal samples mean that the noise repeats from one
        // rendering to the next. The two loads also show that the name works with and without the
        // "Sounds/" prefix.
        AudioLibrary.Override("t_blip", Blip);
        var a = AudioLibrary.Load("Sounds/t_blip")!;
        AudioLibrary.Override("t_blip", Blip);
        var b = AudioLibrary.Load("t_blip")!;
        Assert.Equal(a.samples, b.samples);

        // A dot is a rest of one step and ":2" holds a note for two, so the pattern has 1 + 1 + 2
        // + 1 = 5 steps. At 0.25 s each, played twice, that is 2.5 s, and the clip takes its
        // length from the pattern because no duration is given.
        var loop = Synth.Render("loop", new SoundRecipe
        {
            Patterns = { new PatternRecipe { Wave = "triangle", Step = 0.25f, Notes = "C4 . E4:2 G4", Repeat = 2 } },
        });
        Assert.Equal(2.5f, loop.length, 2);
        Assert.Equal(440f, Synth.NoteFrequency("A4"), 3);
        Assert.Equal(261.6256f, Synth.NoteFrequency("C4"), 2);
        Assert.Equal(Synth.NoteFrequency("C#4"), Synth.NoteFrequency("Db4"), 3);
    }

    /// <summary>
    /// The rows are an unknown wave, a recipe without notes, an excessive duration that also has no
    /// notes, a note name that does not exist, and JSON cut off in the middle. Each gives null and
    /// exactly one logged error.
    /// </summary>
    [Theory]
    [InlineData("""{ "notes": [ { "wave": "kazoo", "freq": 440 } ] }""")]
    [InlineData("""{ "notes": [] }""")]
    [InlineData("""{ "duration": 500, "notes": [] }""")]
    [InlineData("""{ "patterns": [ { "notes": "H9" } ] }""")]
    [InlineData("""{ "notes": [ { "freq": 440 """)]
    public void Bad_recipes_are_logged_and_give_no_clip(string json)
    {
        _ = new HeadlessHost();
        AudioLibrary.Override("t_bad", json);
        int errors = Log.ErrorCount;
        Assert.Null(AudioLibrary.Load("t_bad"));
        Assert.Equal(errors + 1, Log.ErrorCount);
        AudioLibrary.Override("t_bad", null);
    }

    [Fact]
    public void Sources_play_through_the_silent_back_end_and_stop_by_themselves_in_real_time()
    {
        var host = new HeadlessHost(0.1f);
        var backend = Silent();
        AudioLibrary.Override("t_blip", Blip);
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Resources.Load<AudioClip>("Sounds/t_blip");
        Assert.NotNull(src.clip);
        src.Play();
        src.PlayOneShot(src.clip, 0.5f);
        Assert.True(src.isPlaying);
        // The main clip and the one-shot each hold a voice of their own. Both must be given back
        // once 0.6 s of real time has passed the 0.5 s clip.
        Assert.Equal(2, backend.ActiveVoices);
        Time.timeScale = 0; // sound keeps real time
        host.Step(6);
        Assert.False(src.isPlaying);
        Assert.Equal(0, backend.ActiveVoices);

        // Twenty frames are four lengths of the clip, so only looping can keep it playing.
        // Deactivating the object stops the sound at once, without a step.
        src.loop = true;
        src.Play();
        host.Step(20);
        Assert.True(src.isPlaying);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    /// <summary>
    /// Voices are reused, so a source may still remember one that now belongs to another. These
    /// steps check that such a stale voice neither makes the source look as if it were playing nor
    /// lets it stop the new owner's sound.
    /// </summary>
    [Fact]
    public void A_voice_that_ended_and_sounds_again_for_another_source_is_not_the_first_sources()
    {
        var host = new HeadlessHost(0.1f);
        var backend = Silent();
        AudioLibrary.Override("t_blip", Blip);
        var clip = Resources.Load<AudioClip>("Sounds/t_blip")!;
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.clip = b.clip = clip;
        a.Play();
        a.PlayOneShot(clip);
        host.Step(6); // both of a's voices ended and went back to the system
        b.Play();
        b.PlayOneShot(clip);
        Assert.False(a.isPlaying);
        a.Stop(); // must not stop b's voices, even where they are a's old ones
        Assert.True(b.isPlaying);
        Assert.Equal(2, backend.ActiveVoices);
        // b holds two voices here and a takes a third. Stopping a must bring the count back to b's
        // two.
        a.Play(); // a's own new voice: b keeps its own
        host.Step(1);
        a.Stop();
        Assert.True(b.isPlaying);
        Assert.Equal(2, backend.ActiveVoices);

        // a's ended main voice sounding again as a's own one-shot is not a's main clip playing.
        b.Stop();
        a.Play();
        host.Step(6);
        // One voice is active, yet isPlaying is false: it speaks only for the main clip, not for
        // one-shots.
        a.PlayOneShot(clip);
        Assert.Equal(1, backend.ActiveVoices);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_flood_of_one_shots_keeps_only_the_newest_sounding_and_leaves_the_main_clip_alone()
    {
        var host = new HeadlessHost(0.1f);
        var backend = Silent();
        AudioLibrary.Override("t_blip", Blip);
        var clip = Resources.Load<AudioClip>("Sounds/t_blip")!;
        var sys = host.Runtime.GetSystem<AudioSystem>();
        var a = new GameObject("a").AddComponent<AudioSource>();
        var b = new GameObject("b").AddComponent<AudioSource>();
        a.clip = clip;
        a.loop = true;
        a.Play();

        // The shots alternate between two sources, so the limit proves to be shared across the
        // system and not kept per source. The looping main clip does not count towards it, hence
        // the + 1. Each shot beyond the limit stops one earlier voice, which gives 500 -
        // MaxOneShots stops.
        for (int i = 0; i < 500; i++) (i % 2 == 0 ? a : b).PlayOneShot(clip);

        Assert.True(a.isPlaying);
        Assert.Equal(sys.MaxOneShots + 1, sys.VoiceCount);
        Assert.Equal(sys.MaxOneShots + 1, backend.ActiveVoices);
        Assert.Equal(500 - sys.MaxOneShots, backend.StopCount);

        // The shots end as usual; a stop stops only what is still this source's.
        host.Step(6);
        // The one-shots have run out and only a's loop is left. After b's new shot there are two
        // voices, and a.Stop leaves b's alone.
        Assert.Equal(1, backend.ActiveVoices);
        b.PlayOneShot(clip);
        a.Stop();
        Assert.Equal(1, backend.ActiveVoices);
    }

    [Fact]
    public void Calls_are_harmless_without_clips_or_device_and_volumes_mix()
    {
        var host = new HeadlessHost(0.1f);
        var backend = Silent();
        var src = new GameObject("s").AddComponent<AudioSource>();
        // No clip, a null one-shot and an empty clip must all pass without an exception, and the
        // play count of zero shows that none of them reached the back end.
        src.Play();
        src.PlayOneShot(null);
        src.Stop();
        src.Pause();
        src.clip = AudioClip.Empty("none");
        src.Play();
        host.Step(2);
        Assert.False(src.isPlaying);
        Assert.Equal(0, backend.PlayCount);

        src.clip = Synth.Render("c", new SoundRecipe { Duration = 1, Notes = { new NoteRecipe { Freq = 300, Length = 1 } } });
        src.group = AudioGroup.Music;
        src.volume = 0.5f;
        Audio.MusicVolume = 0.5f;
        src.Play();
        // The level sent is source volume times group volume times master volume: 0.5 * 0.5 * 1 =
        // 0.25.
        Assert.Equal(0.25f, backend.LastVolume, 4);
        // The fade takes 0.2 s and three frames pass it. That LastVolume also reaches 0 shows that
        // a volume change is passed on to a voice already playing.
        src.DOFade(0f, 0.2f).SetUpdate(true);
        host.Step(3);
        Assert.Equal(0f, src.volume);
        Assert.Equal(0f, backend.LastVolume);
        Audio.MusicVolume = 1f;
    }

    [Fact]
    public void Crossfade_swaps_music_sources_on_real_time_even_when_paused()
    {
        var host = new HeadlessHost(0.1f);
        Silent();
        var a = Synth.Render("a", new SoundRecipe { Duration = 2, Notes = { new NoteRecipe { Freq = 300, Length = 2 } } });
        var b = Synth.Render("b", new SoundRecipe { Duration = 2, Notes = { new NoteRecipe { Freq = 400, Length = 2 } } });
        // Both fades run with game time stopped, so they can only finish on real time.
        Time.timeScale = 0;
        Audio.CrossfadeMusic(a, 0.5f);
        host.Step(6);
        var first = Audio.CurrentMusic!;
        Assert.Equal("a", first.clip!.name);
        Assert.Equal(1f, first.volume);
        Audio.CrossfadeMusic(b, 0.5f);
        host.Step(6);
        // The first clip is 2 s long and only 1.2 s have passed, so it was the crossfade that
        // stopped it, not its own end.
        Assert.False(first.isPlaying);
        Assert.Equal("b", Audio.CurrentMusic!.clip!.name);
        Assert.Equal(1f, Audio.CurrentMusic.volume);
    }

    [Fact]
    public void An_unavailable_back_end_is_replaced_by_silence()
    {
        Audio.Backend = new Unavailable();
        Assert.IsType<SilentAudioBackend>(Audio.Backend);
    }

    /// <summary>
    /// Playback calls throw, so a test fails if the rejected back end is still used for sound.
    /// Unload and Dispose do nothing, so it can be released without harm.
    /// </summary>
    private sealed class Unavailable : IAudioBackend
    {
        public bool IsAvailable => false;
        public string Name => "none";
        public void Play(int voice, AudioClip clip, float volume, bool loop) => throw new InvalidOperationException();
        public void Stop(int voice) => throw new InvalidOperationException();
        public void SetVolume(int voice, float volume) => throw new InvalidOperationException();
        public void SetPaused(int voice, bool paused) => throw new InvalidOperationException();
        public void Update() => throw new InvalidOperationException();
        public void Unload(AudioClip clip) { }
        public void Dispose() { }
    }
}
