using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Battle;

/// <summary>A fresh engine with the shipped tables, the battle's hooks at their defaults and a log of opened screens.</summary>
public abstract class BattleSceneFixture : IDisposable
{
    protected const string HomeScene = "HomeScene";
    protected readonly HeadlessHost Host;
    protected readonly List<EnumBase.Features> Opened = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    protected BattleSceneFixture()
    {
        Host = new HeadlessHost();
        BattleFixture.ClearStatics();
        // The wallet knows its currencies from start-up on; the revive offer prices in them.
        Game.Bus.Player.MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        var open = BattleShell.InitFeature;
        BattleShell.InitFeature = f =>
        {
            Opened.Add(f);
            return open(f);
        };
        _sink = Log.AddSink(e => { lock (_log) _log.Add(e); });
    }

    protected IEnumerable<string> Errors => _log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    protected static BattleNormalController Scene => (BattleNormalController)BattleBaseController.Current!;

    protected static PlayerController Hero => BattleBaseController.PlayerController!;

    protected static StageInfo Stage => BattleBaseController.StageInfo!;

    /// <summary>When set, the battle runs with no waves: only the scripted events of the test happen.</summary>
    protected bool QuietStage;

    /// <summary>When set, the stage director is in place (crates, re-placement, the hero's body) but starts no waves.</summary>
    protected bool NoWaves;

    /// <summary>Home, then the battle start from home, up to the battle scene's first frame.</summary>
    protected void StartBattle()
    {
        // The battle on its own: loaded straight, without the shell's loading screen; the shell knows the scene it is in.
        BattleServices.ChangeScene = static scene =>
        {
            Game.Bus.Shell.GameSystems.CurrentScene = scene;
            SceneManager.LoadSceneAsync(scene.ToString());
        };
        if (QuietStage) QuietStageDirector.DirectorFactory = null;
        else if (NoWaves && QuietStageDirector.DirectorFactory is { } make)
            QuietStageDirector.DirectorFactory = go =>
            {
                var director = make(go);
                if (director is SpawnEnemyManager spawner) spawner._spawnEnemy = false;
                return director;
            };
        SceneManager.Register(HomeScene, _ => new GameObject("Home"));
        SceneManager.LoadScene(HomeScene);
        BattleManager.GotoNormalBattle(true);
        Host.Step(2);
        Assert.True(BattleBaseController.Current is not null, "battle did not start in " + SceneManager.GetActiveScene().name + ": " + string.Join(" | ", _log.Select(e => e.Message)));
    }

    /// <summary>A started battle with the hero landed and the touch block over.</summary>
    protected void StartAndLand()
    {
        StartBattle();
        Host.RunFor(BattleBaseController.TouchBlockSeconds + 0.1f);
    }

    /// <summary>Runs as game code inside a frame, so awaits resume on the engine's loop.</summary>
    protected void AsGameCode(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    protected int OpenedCount(EnumBase.Features feature) => Opened.Count(f => f == feature);

    public void Dispose()
    {
        _sink.Dispose();
        BattleFixture.ClearStatics();
        GC.SuppressFinalize(this);
    }
}
