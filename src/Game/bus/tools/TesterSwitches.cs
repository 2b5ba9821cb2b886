using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Shell;

namespace Game.Bus.Tools;

/// <summary>The home's tester switches: made once per run, never saved.</summary>
public sealed class HomeCheatModel
{
    public bool DailyDealCheat;
    public bool RelicUpgradeCheat;
    public bool SkillUpgradeCheat;
}

/// <summary>
/// The developer setting: off unless the host turns it on (a command-line flag or the settings file). While it is off
/// no tester tool can be reached: the hidden switch counts presses but turns nothing on, and no key opens anything.
/// </summary>
public static class DeveloperSettings
{
    public static bool Enabled { get; set; }
}

/// <summary>The global tester switch and the hidden button of the settings screen that turns it on.</summary>
public static class TesterSwitch
{
    /// <summary>Presses past this count turn the switch on.</summary>
    public const int PressesToEnable = 20;

    public const string ChangedEvent = "ChangeCheatState";

    /// <summary>One press of the hidden button. True when this press turned the switch on.</summary>
    public static bool PressHidden()
    {
        GameSystems.EnableCheatCountTimes++;
        if (GameSystems.EnableCheat || GameSystems.EnableCheatCountTimes <= PressesToEnable || !DeveloperSettings.Enabled) return false;
        SetOn(true);
        return true;
    }

    /// <summary>The switch on or off, with its toast and event; on is refused while the developer setting is off.</summary>
    public static void SetOn(bool on)
    {
        if (on && !DeveloperSettings.Enabled) return;
        if (GameSystems.EnableCheat == on) return;
        GameSystems.EnableCheat = on;
        if (!on) GameSystems.EnableCheatCountTimes = 0;
        GameSystems.ShowSimpleMessage(on ? "Cheat on" : "Cheat off");
        EventBus.Emit(ChangedEvent);
    }

    /// <summary>The battle's switches, as the battle code reads them.</summary>
    public static BattleCheatModel Battle => BattleCheatModel.Current;

    /// <summary>The home's switches.</summary>
    public static HomeCheatModel Home => GameSystems.HomeCheat ??= new HomeCheatModel();

    /// <summary>The tester tools are usable now: the developer setting allows them and the switch is on.</summary>
    public static bool ToolsOpen => DeveloperSettings.Enabled && GameSystems.EnableCheat;
}

/// <summary>Connects the tester switches to the battle and home code that read them.</summary>
public static class TesterTools
{
    public static void Install()
    {
        foreach (Action build in new Action[] { BattleCheatControls.Build, Testing_SelectWeaponForBattle.BuildTestBattle })
            if (!BattleScene.ExtraBuilders.Contains(build)) BattleScene.ExtraBuilders.Add(build);
        DeveloperKeys.Install();
        BattleCheatsTemplate.Register();
        HomeCheatsTemplate.Register();
        TestWeaponPickerTemplate.Register();
        AdminController.Register();
    }

    /// <summary>No test battle armed (a restart).</summary>
    public static void Reset() => Testing_SelectWeaponForBattle.TestBattlePending = false;
}

/// <summary>
/// The pause screen's check box that hides or shows the battle's tester controls. It is there only while the tester
/// switch is on; closing the pause screen applies it.
/// </summary>
public class HideBattleCheatUIController : Component
{
    public GameObject[] AllObject = [];
    public Toggle? CheckBox;

    protected override void OnEnable()
    {
        foreach (var o in AllObject) o.SetActive(GameSystems.EnableCheat);
        CheckBox?.SetIsOnWithoutNotify(TesterSwitch.Battle.ShowCheatUI);
    }

    protected override void OnDisable()
    {
        if (CheckBox is null) return;
        TesterSwitch.Battle.ShowCheatUI = CheckBox.isOn;
        EventBus.Emit(TesterSwitch.ChangedEvent);
    }
}
