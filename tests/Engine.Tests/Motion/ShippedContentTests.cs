/*
 * Loads the real content folder and checks that sounds, music and animation files come through
 * without errors, and that clips export as valid wave data. ContentFolder finds the files on disk,
 * and each content test points the static folder of its library there before loading by name.
 * Failures show up as a null result or as a higher Log.ErrorCount.
 */
using Engine;

namespace Engine.Tests.Motion;

/// <summary>The recipes and animation files the game ships must all load.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// Names without the "Sounds/" prefix, which the test adds. Each needs a recipe in
    /// content/Audio, so a renamed or removed recipe fails the test by name.
    /// </summary>
    private static readonly string[] GameSounds =
    [
        "sfx_ingame_ruin_die", "sfx_ingame_hero_appear", "sfx_ingame_boss_appear", "sfx_ingame_defeat",
        "sfx_ingame_get_bosschest", "sfx_ingame_explode", "sfx_ingame_ice", "sfx_ingame_get_hp",
        "sfx_ingame_get_magnet", "sfx_ingame_levelup", "sfx_ingame_victory", "sfx_ui_buy", "sfx_ui_chest_open",
        "sfx_ui_collection", "sfx_ui_confirm", "sfx_ui_denied", "sfx_ui_open_feature_chapterSelect", "sfx_ui_select",
        "sfx_ui_upgrade", "sfx_ui_slash_splash_screen", "sfx_ui_slash_splash_screen2",
    ];

    private static string ContentFolder(string sub)
    {
        // Climbs from the folder of the test binaries until an ancestor has content/sub. It throws
        // when none does, so a missing folder cannot pass as an empty one.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", sub);
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException($"content/{sub}");
    }

    [Fact]
    public void Every_game_sound_and_both_music_loops_synthesize()
    {
        _ = new HeadlessHost();
        AudioLibrary.Folder = ContentFolder("Audio");
        int errors = Log.ErrorCount;
        foreach (var name in GameSounds)
        {
            var clip = AudioLibrary.Load("Sounds/" + name);
            Assert.True(clip is not null, name);
            Assert.InRange(clip!.length, 0.04f, 2f);
            // A peak above 1000 out of 32767 rules out a clip that renders but is practically
            // silent.
            Assert.Contains(clip.samples, s => Math.Abs((int)s) > 1000);
        }
        foreach (var music in new[] { "bgm_home", "bgm_battle" })
        {
            var clip = AudioLibrary.Load("BackgroundMusic/" + music)!;
            Assert.Equal(8f, clip.length, 2);
        }
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void Clips_export_as_a_wave_file_the_back_end_can_decode()
    {
        var clip = new AudioClip("w", [0, 1000, -1000, short.MaxValue], 22050);
        var wav = clip.ToWav();
        // The header is 44 bytes and four 16-bit samples add 8. The sample rate sits at byte 24
        // and the data size at 40, and the fourth sample starts at 44 + 3 * 2 = 50.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 50));
    }

    [Fact]
    public void Shipped_animation_files_parse()
    {
        _ = new HeadlessHost();
        SkeletonData.Folder = ContentFolder("Animation");
        foreach (var f in Directory.EnumerateFiles(SkeletonData.Folder, "*.json"))
            Assert.NotNull(SkeletonData.Load(Path.GetFileNameWithoutExtension(f)));
        // Names one clip outright, because parsing alone would not notice that it had gone
        // missing.
        Assert.NotNull(SkeletonData.Load("ui_result_win")!.FindAnimation("appear_3_star"));
    }
}
