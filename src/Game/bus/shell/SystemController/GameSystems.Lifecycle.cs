using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

public partial class GameSystems
{
    private Runtime? _lifecycleRuntime;

    public static void RegisterNextDayCallback(Action callback)
    {
        if (!_nextDayCallback.Contains(callback)) _nextDayCallback.Add(callback);
    }

    public static void RemoveNextDayCallback(Action callback) => _nextDayCallback.Remove(callback);

    public static IReadOnlyList<Action> NextDayCallbacks => _nextDayCallback;

    /// <summary>The last second of the current local day (23:59:59), in Unix seconds.</summary>
    public static long GetNextDayTime()
    {
        var now = Time.Now;
        var last = new DateTimeOffset(now.Year, now.Month, now.Day, 23, 59, 59, now.Offset);
        return last.ToUnixTimeSeconds();
    }

    /// <summary>
    /// Runs the new-day callbacks in the last second of every local day and saves. After a run it waits until the
    /// next day has begun, so the callbacks fire once per day. The wait follows the wall clock, so it goes on while paused.
    /// </summary>
    private static async Task ActiveCallbackNextDay(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                long target = GetNextDayTime();
                await EngineTask.WaitUntil(() => Time.Now.ToUnixTimeSeconds() >= target, token);
                var firedOn = Time.Now.Date;
                RunNextDayCallbacks();
                await EngineTask.WaitUntil(() => Time.Now.Date > firedOn, token);
            }
        }
        catch (OperationCanceledException) { }
    }

    public static void RunNextDayCallbacks()
    {
        foreach (var callback in _nextDayCallback.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, "new-day callback"); }
        }
        ShellHooks.SaveAllData();
    }

    private void HookApplicationLifecycle()
    {
        var rt = Runtime.Current;
        _lifecycleRuntime = rt;
        rt.FocusChanged += OnFocusChanged;
        rt.ApplicationPaused += OnApplicationPause;
        rt.ApplicationQuitting += OnApplicationQuit;
    }

    // On the desktop, losing the window's focus is going to the background.
    private void OnFocusChanged(bool focused) => OnApplicationPause(!focused);

    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Game.Bus.Battle.BattlePause.Release(Game.Bus.Battle.PauseHold.FocusLoss);
            return;
        }
        if (CurrentScene == EnumBase.Scenes.BattleScene && ShellHooks.CurrentBattle?.Invoke() is { } battle)
        {
            TrackingUtils.FirebaseBattleQuit(battle.BattleId, battle.StageId, TimeManager.Instance.CurrentSecond - battle.StartSecond,
                battle.HeroId, battle.Weapons);
            // A running battle scene pauses itself (once, whichever hook runs first); a battle without one gets the
            // hold and the pause screen from here.
            if (!battle.BattleEnded)
            {
                if (Game.Bus.Battle.BattleBaseController.Current is not null) Game.Bus.BattleUi.BattleUiScreens.PauseOnFocusLoss();
                else if (Game.Bus.Battle.BattlePause.Hold(Game.Bus.Battle.PauseHold.FocusLoss)) InitFeature(EnumBase.Features.BattlePause);
            }
        }
        ShellHooks.SaveAllData();
    }

    public void OnApplicationQuit()
    {
        ShellHooks.KillAllTweens?.Invoke();
        ShellHooks.SaveAllData();
    }

    /// <summary>
    /// Pushes the profile, and only after the push succeeded wipes the device and restarts. A failed push keeps
    /// every record, gives touch back and tells the player.
    /// </summary>
    public async Task OnLogout()
    {
        if (!HaveInternet())
        {
            ShowSimpleMessage("#internet_required");
            return;
        }
        ShowSimpleMessage("#waiting_for_logout");
        EnableTouch(false);
        bool pushed;
        try { pushed = await ShellHooks.PushBackup(); }
        catch (Exception e)
        {
            Log.Exception(e, "logout backup push");
            pushed = false;
        }
        if (!pushed)
        {
            ShowSimpleMessage("#sync_data_fail");
            EnableTouch(true);
            return;
        }
        Prefs.DeleteAll();
        Prefs.Save();
        ShellHooks.SignOut?.Invoke();
        await EngineTask.DelayRealtime(3f);
        RestartApplicationAndroid();
    }

    /// <summary>Wipes every record without a restart.</summary>
    public static void ClearAllData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        ShellHooks.Run(ShellHooks.ClearPlayerData, "player data wipe");
        PlayerData.ClearCache();
        SetHeroBaseStats();
    }
}
