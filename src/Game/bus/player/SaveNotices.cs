using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>
/// What the player is told about the save file: once, on the home screen, what a damaged save lost
/// or got back; and, for as long as the disk refuses writes, a banner saying progress is not saved.
/// </summary>
public static class SaveNotices
{
    public const string RecoveryTitle = "Saved progress";
    public const string CannotSavePrefix = "progress cannot be saved: ";

    // The store the recovery was told for: a restart keeps the host's store and does not tell it again.
    private static Preferences? s_toldFor;

    /// <summary>The recovery text shown (or due) this run; null when nothing had to be mended.</summary>
    public static string? LastRecoveryText { get; private set; }

    /// <summary>Installs the banner that follows the store's save state (called once at start-up).</summary>
    public static void Install(GameObject host)
    {
        if (host.GetComponent<SaveFailureBanner>() is null) host.AddComponent<SaveFailureBanner>();
    }

    public static void Reset() => LastRecoveryText = null;

    /// <summary>Shows the recovery message box the first time the home screen asks for this save file, when there is anything to tell.</summary>
    public static void ShowRecoveryOnce()
    {
        if (ReferenceEquals(s_toldFor, Prefs.Store)) return;
        string? text = RecoveryText(Prefs.Store.LoadProblems, PlayerData.UnreadableRecords, Prefs.Store);
        if (text is null) return;
        s_toldFor = Prefs.Store;
        LastRecoveryText = text;
        Log.WarningAlways("Told the player: " + text.Replace('\n', ' '));
        GameSystems.Instance.ShowMessage(text, RecoveryTitle, true, null, null).Forget();
    }

    /// <summary>The toast of a damaged local game-services store that was set aside and made anew.</summary>
    public const string CloudStoreResetKey = "#cloud_local_reset";

    /// <summary>Tells the player, once, that the local copy of the cloud data was reset (its damaged file kept aside).</summary>
    public static void ShowCloudStoreResetOnce()
    {
        if (Game.Bus.Cloud.GameCloud.TakeLocalStoreReset() is not { } aside) return;
        Log.WarningAlways("Told the player the local game-services store was reset; the damaged file is " + aside);
        GameSystems.ShowSimpleMessage(CloudStoreResetKey);
    }

    /// <summary>The plain-words account of a load that had to mend something; null when the load was clean.</summary>
    public static string? RecoveryText(IReadOnlyList<PreferencesProblem> fileProblems, IReadOnlyList<UnreadableRecord> records, Preferences store)
    {
        var recovered = new List<string>();
        var reset = new List<string>();
        var sb = new StringBuilder();
        foreach (var p in fileProblems)
        {
            switch (p.Kind)
            {
                case PreferencesProblemKind.BothCopiesUnreadable:
                    sb.Append("Your saved progress could not be read, and neither could its previous copy. Both files were kept aside")
                      .Append(MovedNames(store)).Append(" and nothing in them was overwritten. The game starts with a new profile.\n");
                    break;
                case PreferencesProblemKind.FileFromPreviousCopy:
                    sb.Append("Your save file could not be read. It was kept aside").Append(MovedNames(store))
                      .Append(" and its previous copy was loaded: the last few changes before it may be missing.\n");
                    break;
                case PreferencesProblemKind.Recovered: Add(recovered, p.Subject); break;
                case PreferencesProblemKind.Reset: Add(reset, p.Subject); break;
            }
        }
        foreach (var r in records) Add(r.Recovered ? recovered : reset, r.Kind.ToString());
        reset.RemoveAll(recovered.Contains);
        if (recovered.Count > 0) sb.Append("Part of your save was damaged. Taken back from the previous copy: ").Append(string.Join(", ", recovered)).Append(".\n");
        if (reset.Count > 0)
            sb.Append("Could not be read from either copy and started over: ").Append(string.Join(", ", reset))
              .Append(". The damaged data was kept in the save file.\n");
        return sb.Length == 0 ? null : sb.ToString().TrimEnd('\n');
    }

    private static void Add(List<string> list, string key)
    {
        string name = Describe(key);
        if (!list.Contains(name)) list.Add(name);
    }

    private static string MovedNames(Preferences store)
    {
        var names = new[] { store.CorruptFileMovedTo, store.CorruptBackupMovedTo }.Where(n => n is not null).Select(n => Path.GetFileName(n!)).ToArray();
        return names.Length == 0 ? "" : " (" + string.Join(", ", names) + ")";
    }

    /// <summary>What a stored record holds, in the player's words.</summary>
    public static string Describe(string key) => key switch
    {
        nameof(EnumBase.PlayerDataTypes.MoneyData) => "your gold, gems and energy",
        nameof(EnumBase.PlayerDataTypes.InventoryData) => "your heroes and items",
        nameof(EnumBase.PlayerDataTypes.BattleData) => "your stage progress",
        nameof(EnumBase.PlayerDataTypes.Settings) => "your settings",
        nameof(EnumBase.PlayerDataTypes.UpgradeData) => "your upgrades",
        nameof(EnumBase.PlayerDataTypes.SkillUpgradeData) => "your weapon levels",
        nameof(EnumBase.PlayerDataTypes.AccountData) => "your account progress",
        nameof(EnumBase.PlayerDataTypes.CollectionsData) => "your quests",
        nameof(EnumBase.PlayerDataTypes.ShopData) => "your shop purchases",
        nameof(EnumBase.PlayerDataTypes.LabData) => "your lab",
        nameof(EnumBase.PlayerDataTypes.RelicData) => "your relics",
        _ => "\"" + key + "\"",
    };

    /// <summary>
    /// A banner over every screen while saving fails ("progress cannot be saved: &lt;reason&gt;"); it goes
    /// when a save succeeds. Reads one field per frame, builds its label only when first needed.
    /// </summary>
    public sealed class SaveFailureBanner : Component
    {
        private GameObject? _banner;
        private Label? _label;
        private string? _shown;

        /// <summary>The banner's text while it is up; null otherwise.</summary>
        public string? Text => _banner != null && _banner.activeSelf ? _label?.text : null;

        protected override void LateUpdate()
        {
            string? error = Prefs.Store.LastSaveError;
            if (error == _shown) return;
            _shown = error;
            if (error is null) { _banner?.SetActive(false); return; }
            EnsureBanner();
            if (_label is not null) _label.text = CannotSavePrefix + error;
            _banner?.SetActive(true);
        }

        private void EnsureBanner()
        {
            if (_banner != null) return;
            var canvas = Canvas.Create("SaveFailureBanner", ShellTemplates.OverlaySortingOrder + 1).gameObject;
            DontDestroyOnLoad(canvas);
            var bar = Ui.Rect(canvas.transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(1040, 110));
            Ui.Image(bar, HomeArt.Pill, new Color(0.55f, 0.08f, 0.1f, 0.95f));
            _label = Ui.Text(Ui.Fill(bar.transform, "Text", 14), "", 34, Palette.Text);
            _banner = canvas;
        }
    }
}
