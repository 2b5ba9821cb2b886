using Engine;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>What the battle-quit report needs from a running battle.</summary>
public readonly record struct BattleQuitInfo(string BattleId, string StageId, long StartSecond, int HeroId, IReadOnlyList<TrackedWeapon> Weapons, bool BattleEnded);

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
        PlayerManager.SaveAllData();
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
        if (CurrentScene == EnumBase.Scenes.BattleScene && RunningBattle() is { } battle)
        {
            TrackingUtils.FirebaseBattleQuit(battle.BattleId, battle.StageId, TimeManager.Instance.CurrentSecond - battle.StartSecond,
                battle.HeroId, battle.Weapons);
            // The running battle pauses itself once, whichever of its hooks and this one runs first.
            if (!battle.BattleEnded) Game.Bus.BattleUi.BattleUiScreens.PauseOnFocusLoss();
        }
        PlayerManager.SaveAllData();
    }

    public void OnApplicationQuit()
    {
        Tweens.KillAll();
        PlayerManager.SaveAllData();
    }

    /// <summary>The running battle as the pause and quit analytics read it; none outside a battle.</summary>
    public static BattleQuitInfo? RunningBattle()
    {
        var info = Game.Bus.Battle.BattleBaseController.StageInfo;
        if (Game.Bus.Battle.BattleBaseController.Current is null || info is null) return null;
        var weapons = new List<TrackedWeapon>();
        foreach (var (id, weapon) in Game.Bus.Combat.Weapons.HeroWeapons.Owned) weapons.Add(new TrackedWeapon(id, weapon.Level));
        // The report subtracts from the second of the day; counting back from now keeps a battle across midnight right.
        long start = Game.Bus.Battle.BattleContext.StartBattleTime;
        long elapsed = start == long.MaxValue ? 0 : Math.Max(0, Time.Now.ToUnixTimeSeconds() - start);
        return new BattleQuitInfo(info.BattleId, info.StageId ?? "", TimeManager.Instance.CurrentSecond - elapsed, PlayerManager.GetHeroIdSelected(), weapons,
            Game.Bus.Battle.BattleBaseController.BattleEnded);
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
        // Forced and naming no device, so every device restores that copy.
        try { pushed = await Cloud.FirebaseStorageManager.PushData("", false, false, false, true, true); }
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
        Player.LoginManager.Instance.GoogleLogout();
        await EngineTask.DelayRealtime(3f);
        RestartApplicationAndroid();
    }

    /// <summary>Wipes every record without a restart.</summary>
    public static void ClearAllData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        PlayerManager.ClearData();
        PlayerData.ClearCache();
        SetHeroBaseStats();
    }
}
