using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Shell;

namespace Desktop;

/// <summary>
/// "--battle": the composed game, then a jump straight into a battle through the battle start of home. "--autoplay" (the default of a
/// smoke run, unless "--no-autoplay" or a "--screen" test is given) lets a scripted player fight it;
/// "--battle-time &lt;seconds&gt;" fast-forwards the battle clock to that time before the run is shown and measured.
/// </summary>
public static class BattleStart
{
    public static void Start(HostOptions options)
    {
        // The shell starts as the splash would start it: its start-up sequence, a new player's defaults.
        _ = GameSystems.Instance;
        if (GameSystems.IsNewPlayer()) GameSystems.FirstConfigData();

        bool autoplay = options.Get(HostCommandLine.AutoPlay)
            || (options.Smoke && !options.Get(HostCommandLine.NoAutoPlay) && !options.Has(HostCommandLine.Screen));
        if (autoplay) AutoPlay.Install();
        WeaponsOption.Install(options.Get(HostCommandLine.Weapons));
        if (options.Get(HostCommandLine.BattleTime) is { } seconds) FastForwardTo(seconds);
        BattleManager.GotoNormalBattle(true);
    }

    private static void FastForwardTo(float seconds)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var bound = new BattleFastForward(seconds);
        bool done = false;
        DesktopHost.FastForward = () =>
        {
            if (done) return false;
            float now = BattleBaseController.StageInfo?.TotalTime ?? 0f;
            bool ended = BattleBaseController.BattleEnded && BattleBaseController.Current is not null;
            var open = BattleUiScreens.OpenScreens;
            string? stop = bound.Check(now, Time.timeAsDouble, started.Elapsed.TotalSeconds, ended, open.Count > 0 ? open[^1].GetType().Name : null);
            if (stop is null) return true;
            done = true;
            Console.WriteLine($"Fast-forward: {stop}");
            return false;
        };
    }
}
