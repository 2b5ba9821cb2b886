/*
 * Runs the home scene's start-up work and checks the back key each frame. Start passes each job to
 * Step, which records its name and then runs it, so StartupTrace shows the order of the latest
 * arrival. The trace is static and is cleared at the beginning of Start. The social methods stand
 * apart from this sequence and only write to the log.
 */
using Engine;
using Game.Bus.Player;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>The home scene: its start-up steps run in a fixed order at every arrival.</summary>
public class HomeSceneController : Component
{
    public List<string> _bgmHome = new() { "bgm_home" };

    /// <summary>Address of the social network's picture service (a setting).</summary>
    public static string PictureServiceAddress { get; set; } = "https://graph.example.invalid";

    /// <summary>The steps in the order they ran at the last arrival.</summary>
    public static List<string> StartupTrace { get; } = new();

    protected override void Start()
    {
        StartupTrace.Clear();
        Step("CheckNotifInHome", CheckNotifInHome);
        Step("FirstConfigData", GameSystems.FirstConfigData);
        Step("ActiveFeatureSequense", GameSystems.ActiveFeatureSequense);
        Step("CheckShowRating", RatingManager.CheckShowRating);
        // Saves what the steps above have changed; changes made by later steps are not part of
        // this save.
        Step("SaveAllData", PlayerManager.SaveAllData);
        Step("SaveRecoveryNotice", SaveNotices.ShowRecoveryOnce);
        Step("CloudStoreResetNotice", SaveNotices.ShowCloudStoreResetOnce);
        Step("PlayMusic", () =>
        {
            SoundManager.UpdateVolumes();
            if (_bgmHome.Count > 0) SoundManager.PlayMusic(Resources.Load<AudioClip>("BackgroundMusic/" + _bgmHome[Engine.Random.Range(0, _bgmHome.Count)]), true);
        });
        // Started without waiting, so the following steps cannot count on the mails being there.
        Step("GetMails", static () => MailBoxManager.GetMails(false, true, false).Forget());
        Step("ValidPackageWhenOpenGame", Shop.AllCharacterPackageManager.ValidPackageWhenOpenGame);
        Step("Collection_HaveHero", () =>
        {
            // Loops over a copy, so a change to the owned heroes during a call cannot break the
            // enumeration.
            foreach (int hero in PlayerData.InventoryData.HeroIdOwned.ToArray()) PlayerManager.Collection_HaveHero(hero);
        });
        Step("InitBattleStat", static () => Battle.CharacterManager.Instance.InitBattleStat());
    }

    private static void Step(string name, Action step)
    {
        // Recorded before the run, so a step that throws is in the trace too. The exception is
        // logged and the next step still runs.
        StartupTrace.Add(name);
        try { step(); }
        catch (Exception e) { Log.Exception(e, "home start-up step " + name); }
    }

    public void CheckNotifInHome() => Lab.SearchingLabManager.ValidLabWhenOpenGame();

    protected override void Update() => HomeBackKey.Check();

    public void LoginFacebook() => Log.Info("social login requested (public_profile, email)");

    public void AuthCallback(bool loggedIn, string? userId, IEnumerable<string>? permissions)
    {
        if (!loggedIn) { Log.Info("User cancelled login"); return; }
        Log.Info("social user " + userId);
        foreach (var p in permissions ?? []) Log.Info("granted " + p);
    }

    public System.Collections.IEnumerator DownloadProfilePicture(string userId)
    {
        string url = PictureServiceAddress + "/" + userId + "/picture?width=240&height=240&type=square&redirect=true";
        Log.Info("picture request " + url);
        yield return null;
        Log.Info("waiting 0");
    }
}
