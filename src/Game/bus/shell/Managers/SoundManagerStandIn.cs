using Game.Core;

namespace Game.Bus.Shell;

/// <summary>Stand-in sound player until the real one lands: records what it was asked to play.</summary>
public static class SoundManager
{
    public static readonly List<EnumBase.Sounds> Played = new();
    public static readonly List<string> MusicPlayed = new();
    public static bool IsMusicPlaying { get; private set; }

    public static void PlaySound(EnumBase.Sounds sound) => Played.Add(sound);

    public static void PlayMusic(string clip, bool isLoop)
    {
        MusicPlayed.Add(clip);
        IsMusicPlaying = true;
    }

    public static void StopMusic() => IsMusicPlaying = false;

    public static void UpdateVolumes() { }

    public static void Reset()
    {
        Played.Clear();
        MusicPlayed.Clear();
        IsMusicPlaying = false;
    }
}
