/*
 * Checks battle music, camera shake and the crowd focus of the follow camera. The music tests that
 * use their own table put it in place before the battle starts, then run the host past the start
 * time and ask the music source which clip it holds. One test goes a layer lower and records what
 * the audio backend is told to start. The camera tests start no battle: they build a FollowCamera,
 * act on it and read the noise gain or the static physics focus.
 */
using Engine;
using Game.Bus.Battle;

namespace Game.Tests.Battle;

public class BattleMusicTests : BattleSceneFixture
{
    /// <summary>
    /// Half a second long, so a wait of two seconds can tell a looping clip from one that played
    /// once.
    /// </summary>
    private const string Tone = """{"duration":0.5,"notes":[{"start":0,"length":0.4,"freq":440}]}""";

    /// <summary>
    /// Puts one music row in place of the shipped table and gives the three clip names it may use a
    /// tone. The JSON is spliced in as an element of dataGroups, so it must be a complete object.
    /// Call it before StartBattle.
    /// </summary>
    private void Row(string json)
    {
        AudioLibrary.RegisterLoader();
        foreach (var name in new[] { "n1", "n2", "b1" }) AudioLibrary.Override(name, Tone);
        Resources.Override("DefaultData/Collection/StageMusic", """{"class":"StageMusicCollection","dataGroups":[""" + json + "]}");
    }

    /// <summary>
    /// Null both when there is no music source and when the source holds no clip.
    /// </summary>
    private static string? Playing => BattleShell.MusicSource()?.clip?.name;

    /// <summary>
    /// In these rows type 0 marks normal music and type 1 boss music. The normal list is n1, n2, so
    /// the step after n2 goes back to n1 and passes over b1.
    /// </summary>
    [Fact]
    public void SequentialList_StartsAfterTheDelay_LoopsEachClip_AndWrapsToTheFirst()
    {
        Row("""{"stageId":"Stage1","startTime":3,"isRandom":false,"musicList":[{"bgmList":"n1","type":0},{"bgmList":"n2","type":0},{"bgmList":"b1","type":1}]}""");
        StartBattle();
        // 2.9 s and then 3.1 s: the two reads stand on either side of the start time of 3 s.
        Host.RunFor(2.9f);
        Assert.Null(Playing);
        Host.RunFor(0.2f);
        Assert.Equal("n1", Playing);
        Assert.True(BattleShell.MusicSource()!.loop);
        // Four lengths of the tone later the same clip is still on, so the list does not move on
        // while a clip loops.
        Host.RunFor(2f);
        Assert.Equal("n1", Playing);

        // A looping clip does not end by itself; stopping the source is what makes the list take
        // its next clip.
        BattleShell.MusicSource()!.Stop();
        Host.Step(2);
        Assert.Equal("n2", Playing);
        BattleShell.MusicSource()!.Stop();
        Host.Step(2);
        Assert.Equal("n1", Playing);

        BattleMusicManager.PlayBossMusic();
        Host.Step();
        Assert.Equal("b1", Playing);
        // The normal list must have stopped, not just be covered by the boss clip.
        Assert.False(BattleMusicManager.NormalPlayer!.IsRunning);
    }

    [Fact]
    public void The_shipped_stages_play_their_battle_music_and_switch_to_the_boss_clip()
    {
        // This test uses the shipped table and never calls Row, so it registers the loader itself
        // before it asks for clips.
        AudioLibrary.RegisterLoader();
        // Every clip the music table names is made from a recipe.
        foreach (var row in Game.Bus.Config.DataManager.StageMusic!.dataGroups!)
            foreach (var entry in row.musicList ?? [])
                Assert.True(Resources.Load<AudioClip>(BattleMusicManager.MusicFolder + entry.bgmList) is not null,
                    $"StageMusic row {row.stageId}: clip \"{entry.bgmList}\" has no recipe");

        StartBattle();
        // The wait follows the start time in the table, so retiming the stage does not break the
        // test; renaming its clips does.
        Host.RunFor(BattleMusicManager.StageMusic.startTime + 0.2f);
        Assert.Equal("battle_1", Playing);
        BattleMusicManager.PlayBossMusic();
        Host.Step();
        Assert.Equal("boss_1", Playing);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A random list of one clip has only one possible pick, and it plays without looping. A row
    /// with boss clips only, or a row for another stage, leaves the battle silent; the loop flag is
    /// then not looked at.
    /// </summary>
    [Theory]
    [InlineData("""{"stageId":"Stage1","startTime":0,"isRandom":true,"musicList":[{"bgmList":"n1","type":0}]}""", "n1", false)]
    [InlineData("""{"stageId":"Stage1","startTime":0,"isRandom":true,"musicList":[{"bgmList":"b1","type":1}]}""", null, false)]
    [InlineData("""{"stageId":"Other","startTime":0,"isRandom":false,"musicList":[{"bgmList":"n1","type":0}]}""", null, false)]
    public void RandomOrMissingRows(string row, string? expected, bool loops)
    {
        Row(row);
        StartBattle();
        Host.RunFor(0.2f);
        Assert.Equal(expected, Playing);
        if (expected is not null) Assert.Equal(loops, BattleShell.MusicSource()!.loop);
    }

    /// <summary>
    /// With no type 1 entry to switch to, the boss call must leave both the clip and the running
    /// normal list alone.
    /// </summary>
    [Fact]
    public void BossMusic_WithoutBossClips_KeepsTheNormalMusic()
    {
        Row("""{"stageId":"Stage1","startTime":0,"isRandom":false,"musicList":[{"bgmList":"n1","type":0}]}""");
        StartBattle();
        Host.RunFor(0.2f);
        BattleMusicManager.PlayBossMusic();
        Host.Step();
        Assert.Equal("n1", Playing);
        Assert.True(BattleMusicManager.NormalPlayer!.IsRunning);
    }
}

/// <summary>The boss music through the whole chain: the stage director spawns the final boss and the audio device is told to play its clip.</summary>
public class BossMusicFlowTests : BattleSceneFixture
{
    private const string Tone = """{"duration":0.5,"notes":[{"start":0,"length":0.4,"freq":440}]}""";

    /// <summary>An audio device that writes down what it was told to start.</summary>
    private sealed class ListeningDevice : IAudioBackend
    {
        public readonly List<string> Started = new();
        public bool IsAvailable => true;
        public string Name => "listening";
        /// <summary>
        /// Adds a name at each call, repeats included, so the list keeps the order of the starts.
        /// </summary>
        public void Play(int voice, AudioClip clip, float volume, bool loop) => Started.Add(clip.name);
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPaused(int voice, bool paused) { }
        public void Update() { }
        public void Unload(AudioClip clip) { }
        public void Dispose() { }
    }

    [Fact]
    public void The_final_boss_appearing_in_a_battle_starts_the_boss_music_on_the_audio_device()
    {
        var device = new ListeningDevice();
        // The backend is static and outlives the test, so the former one is put back in the
        // finally block even when an assertion fails.
        var previous = Audio.Backend;
        Audio.Backend = device;
        try
        {
            // Stage1 plays "n1", then "b1" for its final boss, who comes at 6 s instead of near the end.
            AudioLibrary.RegisterLoader();
            AudioLibrary.Override("n1", Tone);
            AudioLibrary.Override("b1", Tone);
            Resources.Override("DefaultData/Collection/StageMusic", """{"class":"StageMusicCollection","dataGroups":[{"stageId":"Stage1","startTime":0,"isRandom":false,"musicList":[{"bgmList":"n1","type":0},{"bgmList":"b1","type":1}]}]}""");
            // Edits the loaded spawn table before the battle starts: the final boss becomes the
            // only entry of the only stage. First throws if Stage1 has no final boss.
            var spawn = Game.Bus.Config.DataManager.StageSpawn!;
            var row = spawn.GetById("Stage1");
            var boss = row.details!.First(d => d.enemyType == Game.Core.EnumBase.EnemyTypes.FinalBoss);
            boss.startTimeSpawn = 6;
            row.details = [boss];
            spawn.dataGroups = [row];

            // The battle starts with its normal music.
            StartAndLand();
            // Half a second is far short of the boss's 6 s, so b1 in the list here would mean that
            // the boss music started early.
            Host.RunFor(0.5f);
            Assert.Contains("n1", device.Started);
            Assert.DoesNotContain("b1", device.Started);

            // The boss is announced (its sound), then appears and the boss music starts.
            Assert.True(Host.RunUntil(() => device.Started.Contains("b1"), 400), "boss music never started: " + string.Join(",", device.Started));
            Assert.Contains(Game.Core.EnumBase.Sounds.sfx_ingame_boss_appear, Game.Bus.Shell.SoundManager.Played);
            // The device list keeps b1 once it is added; this checks that the source still holds
            // the clip.
            Assert.Equal("b1", BattleShell.MusicSource()!.clip!.name);
            Assert.Empty(Errors);
        }
        finally { Audio.Backend = previous; }
    }
}

public class CameraShakeTests : BattleSceneFixture
{
    /// <summary>
    /// Hands a new camera to the static shake manager, so that later Shake calls act on the noise
    /// returned here. The noise is read only after SetupCamera.
    /// </summary>
    private CameraNoise Setup()
    {
        var follow = new GameObject("Follow").AddComponent<FollowCamera>();
        CameraShakeManager.SetupCamera(follow);
        return follow.Noise!;
    }

    [Fact]
    public void WithoutFading_TheGainHoldsForTheDurationThenDrops()
    {
        var noise = Setup();
        AsGameCode(() => CameraShakeManager.Shake(1f, 0.5f, false));
        Assert.Equal(1f, noise.AmplitudeGain);
        // 0.45 s and then 0.55 s, on either side of the duration of 0.5 s: the gain stays at full
        // strength, then drops to zero in one go.
        Host.RunFor(0.45f);
        Assert.Equal(1f, noise.AmplitudeGain);
        Host.RunFor(0.1f);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    /// <summary>
    /// Each of the first five frames must be strictly lower than the one before, so a gain that
    /// holds even for one frame fails. The 0.6 s after that outlast the whole shake.
    /// </summary>
    [Fact]
    public void WithFading_TheGainFallsEachFrameToZero()
    {
        var noise = Setup();
        AsGameCode(() => CameraShakeManager.Shake(1f, 0.5f, true));
        float last = noise.AmplitudeGain;
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            Assert.True(noise.AmplitudeGain < last);
            last = noise.AmplitudeGain;
        }
        Host.RunFor(0.6f);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    /// <summary>
    /// Read straight after the call, with no frame in between: a zero or negative duration must not
    /// raise the gain even for a moment.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoDuration_NoShake(float duration)
    {
        var noise = Setup();
        CameraShakeManager.Shake(1f, duration, false);
        Assert.Equal(0f, noise.AmplitudeGain);
    }
}

public class FollowCameraFocusTests : BattleSceneFixture
{
    [Fact]
    public void The_camera_focuses_the_crowd_on_its_view_and_a_margin_and_lets_go_when_disabled()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var hero = new GameObject("Hero").transform;
        hero.position = new System.Numerics.Vector3(4f, -2f, 0f);
        var follow = new GameObject("Follow").AddComponent<FollowCamera>();
        follow.Follow = hero;
        follow.Target = cam;
        follow.OrthographicSize = 8f;
        follow.Apply();
        // The half height is the orthographic size, 8, so the view is 16 high; the width is read
        // from the camera. The margin is added on all four sides. With a width of 20 and a margin
        // of 3 the focus would start at (-9, -13) and measure 26 by 22.
        float width = cam.viewSize.X, margin = FollowCamera.CrowdFocusMargin;
        Assert.Equal(new Rect(4f - width * 0.5f - margin, -2f - 8f - margin, width + 2f * margin, 16f + 2f * margin), Physics2D.crowdFocus);

        // The focus is static, so it would outlive this camera if disabling did not clear it.
        follow.enabled = false;
        Assert.Null(Physics2D.crowdFocus);
    }
}
