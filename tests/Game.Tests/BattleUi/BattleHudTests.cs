/*
 * Builds the HUD parts on a headless host without a battle scene and checks what they show for
 * given events, stage hooks and stage data. The constructor clears the static battle state,
 * installs a fresh stage record and starts collecting log entries; Dispose undoes this for the
 * next test. Hud builds from whatever is in place at that moment, so a test sets its culture or
 * stage row first. After that it emits an event or calls a hook, and steps the host where the
 * change needs a frame or a wait.
 */
using System.Globalization;
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;

namespace Game.Tests.BattleUi;

/// <summary>The HUD on its own: a battle record, the shipped texts, no scene.</summary>
public sealed class BattleHudTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;
    /// <summary>
    /// Captured when the test object is created, before a test can switch the culture, so Dispose
    /// can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public BattleHudTests()
    {
        _host = new HeadlessHost();
        BattleFixture.ClearStatics();
        StageHooks.Reset();
        // Set after the clearing above, so the new record is the one the HUD finds.
        BattleBaseController.StageInfo = new StageInfo { StageId = "Stage1" };
        // Locked because log entries may arrive from another thread, and a List does not support
        // concurrent adds.
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
    }

    public void Dispose()
    {
        _sink.Dispose();
        CultureInfo.CurrentCulture = _culture;
        StageHooks.Reset();
        BattleFixture.ClearStatics();
    }

    /// <summary>
    /// The step after the build gives the parts their first frame, so a test reads them in their
    /// starting state.
    /// </summary>
    private BattleHudParts Hud()
    {
        var hud = BattleHudScreen.Build();
        _host.Step();
        return hud;
    }

    /// <summary>
    /// The same record the HUD's counters work on, so a value assigned here shows up with the next
    /// matching event.
    /// </summary>
    private static StageInfo Stage => BattleBaseController.StageInfo!;

    [Fact]
    public void Counters_FollowTheirEvents_InTheCulturesGroupedFormat()
    {
        // A culture of its own: the counters must use the device's separators, not a fixed one.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Possible only on the clone, as the invariant culture itself is read-only.
        culture.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = culture;
        Stage.GoldBonus = 25;
        var hud = Hud();
        var kills = hud.Kills._killedText!;
        var gold = hud.Gold._goldText!;
        Assert.Equal("0", kills.text);
        // The gold counter starts at "0" whatever the record holds, and shows the bonus from the first gold on.
        Assert.Equal("0", gold.text);

        EventBus.Emit("BattleEnemyKilled");
        EventBus.Emit("BattleEnemyKilled");
        EventBus.Emit("BattleEnemyKilledByExplode", 12);
        // Two single kills and an explosion of 12 make 14. The record is already right here,
        // within Emit, while the text needs a frame.
        Assert.Equal(14, Stage.EnemiesKilled);
        // The counter's text follows at the end of the frame.
        _host.Step();
        Assert.Equal("14", kills.text);

        // One below the target, so the next kill makes 1234 and brings in the group separator.
        Stage.EnemiesKilled = 1233;
        EventBus.Emit("BattleEnemyKilled");
        _host.Step();
        Assert.Equal("1.234", kills.text);

        Stage.GoldBonus = 12500;
        // Carries no amount: the text comes from the record, and it changes within the event,
        // without the frame that the kill counter needs.
        EventBus.Emit("BattleBonusGolds");
        Assert.Equal("12.500", gold.text);
    }

    [Fact]
    public void BossBar_TakesTheBossFromTheStageHook_AndFollowsItsHealth()
    {
        var hud = Hud();
        var bar = hud.Boss._bossHPBar!;
        StageHooks.SetupBossHealth(800f, "Boss1");
        Assert.Equal((800f, 800f), (bar.maxValue, bar.value));
        Assert.Equal(TextFormatting.GetLocalize("#boss1_name"), hud.Boss._hpPercent!.text);

        StageHooks.UpdateBossHealth(350f);
        Assert.Equal(350f, bar.value);
        // 350 of 800 is 0.4375, compared to four decimals.
        Assert.Equal(350f / 800f, bar.normalizedValue, 4);
        // Damage beyond the remaining health must leave the bar at 0, not below.
        StageHooks.UpdateBossHealth(-40f);
        Assert.Equal(0f, bar.value);

        // A second boss starts its own full bar.
        StageHooks.SetupBossHealth(200f, "Boss1");
        Assert.Equal((200f, 200f), (bar.maxValue, bar.value));
    }

    [Fact]
    public void BossHooks_WithNoHudAlive_DoNothing()
    {
        var hud = Hud();
        // Destroyed at once and not at the end of the frame, so the static hooks below are called
        // with the HUD already gone.
        EngineObject.DestroyImmediate(hud.Root);
        StageHooks.SetupBossHealth(100f, "Boss1");
        StageHooks.UpdateBossHealth(10f);
        Assert.DoesNotContain(_log, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The boss event carries the enemy type, which picks the text; the final wave event has no
    /// argument, so its None is only a filler.
    /// </summary>
    [Theory]
    [InlineData("BattleBossApper", EnumBase.EnemyTypes.MiniBoss, "#mini_boss_apper")]
    [InlineData("BattleBossApper", EnumBase.EnemyTypes.FinalBoss, "#final_boss_apper")]
    [InlineData("BattleFinalWaveApper", EnumBase.EnemyTypes.None, "#final_wave_appear")]
    public void Banner_ShowsItsTextOnce_ThenHidesAfterItsHold(string eventName, EnumBase.EnemyTypes type, string key)
    {
        var hud = Hud();
        var root = hud.Banner._notiRoot!.gameObject;
        Assert.False(root.activeSelf);

        if (eventName == "BattleBossApper") EventBus.Emit(eventName, type);
        else EventBus.Emit(eventName);
        _host.Step();
        Assert.True(root.activeSelf);
        Assert.Equal(TextFormatting.GetLocalize(key), hud.Banner._notiText!.text);

        // Stops 0.2 s before pop and hold are over, where the banner must still show; the next 0.6
        // s ends about 0.4 s past them. The last 5 s catch a banner that comes back.
        _host.RunFor(BattleNotiBossController.PopSeconds + BattleNotiBossController.HoldSeconds - 0.2f);
        Assert.True(root.activeSelf);
        _host.RunFor(0.6f);
        Assert.False(root.activeSelf);
        _host.RunFor(5f);
        Assert.False(root.activeSelf);
    }

    /// <summary>
    /// Replaces the stage data with a single row and must run before Hud, which reads it while
    /// building. The goals are passed as raw JSON array text; with the double dollar sign, single
    /// braces stay JSON and double ones insert values.
    /// </summary>
    private static void StageRow(string goals, int totalTime) => Resources.Override("DefaultData/Collection/StageConfigs/StageInfo",
        $$"""{"class":"StageInfoCollection","dataGroups":[{"stageId":"Stage1","index":0,"mapId":"Map1","stageName":"#stage1_name","winConditions":{{goals}},"totalTime":{{totalTime}}}]}""");

    [Fact]
    public void StageCard_ListsKnownGoalsInOrder_SkipsUnknownOnes_AndSpellsTheTimeLimit()
    {
        StageRow("[2, 0, 9, 4]", 610);
        var card = Hud().StartCard;
        Assert.Equal(TextFormatting.GetLocalize("#stage1_name"), card._mapName!.text);
        // Each goal's line ends in a line break, the last one included.
        Assert.Equal(TextFormatting.GetLocalize("#survivor") + "\n" + TextFormatting.GetLocalize("#destroy_the_ruins") + "\n", card._goalsContent!.text);
        Assert.True(card._conditionImg[4]!.activeSelf);
        Assert.False(card._conditionImg[3]!.activeSelf);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("unknown goal 9"));
        Assert.True(card._timeObject!.activeSelf);
        // 610 seconds are 10 minutes and 10 seconds, one digit per text: 1, 0, 1, 0.
        Assert.Equal(["1", "0", "1", "0"], card._timeText.Select(t => t.text));
    }

    [Fact]
    public void StageCard_WithoutATimeLimit_HidesTheTimeBlock_AndLeavesTheDigits()
    {
        // A total time of -1 means no limit; it must not reach the digits, which keep their "0".
        StageRow("[3]", -1);
        var card = Hud().StartCard;
        Assert.False(card._timeObject!.activeSelf);
        Assert.True(card._conditionImg[3]!.activeSelf);
        Assert.All(card._timeText, t => Assert.Equal("0", t.text));
    }

    [Fact]
    public void StageCard_FadesAwayByItself()
    {
        var card = Hud().StartCard;
        _host.RunFor(BattleToastStart.ShowSeconds - 0.2f);
        Assert.True(card.gameObject.activeSelf);
        // Ends 0.8 s past ShowSeconds, which leaves room for the fade before the card is switched
        // off.
        _host.RunFor(1f);
        Assert.False(card.gameObject.activeSelf);
    }
}
