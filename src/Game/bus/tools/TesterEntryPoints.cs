using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.Tools;

/// <summary>
/// The battle's cheat controls: a button that opens the battle cheat panel, shown only while the tester tools are
/// allowed and the battle's controls switch is on. Built into every battle scene; hidden for players.
/// </summary>
public sealed class BattleCheatControls : Component
{
    public GameObject? Controls;

    public static void Build()
    {
        var root = Canvas.Create("BattleCheatControls", 30).gameObject;
        var c = root.AddComponent<BattleCheatControls>();
        var rt = Ui.Rect(root.transform, "Open", Ui.TopLeft, new Vector2(24, -400), new Vector2(170, 80), Ui.TopLeft);
        Ui.Button(rt, UiArt.GrayButton, "CHEAT", 32, () => GameSystems.Instance.InitFeature(EnumBase.Features.BattleCheats));
        c.Controls = rt.gameObject;
        c.Apply();
    }

    protected override void Awake() => EventBus.AddListener(TesterSwitch.ChangedEvent, Apply, this);

    /// <summary>Shown exactly while the tools are open and the battle's controls switch is on.</summary>
    public void Apply() => Controls?.SetActive(TesterSwitch.ToolsOpen && BattleCheatModel.Current.ShowCheatUI);
}

/// <summary>With the developer setting on, F10 turns the tester switch on and off (as the settings screen's hidden button does).</summary>
public sealed class DeveloperKeys : Component
{
    public const Key ToggleKey = Key.F10;

    public static void Install()
    {
        if (!DeveloperSettings.Enabled || EngineObject.FindObjectOfType<DeveloperKeys>() is not null) return;
        var go = new GameObject("DeveloperKeys");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<DeveloperKeys>();
    }

    protected override void Update()
    {
        if (DeveloperSettings.Enabled && Input.GetKeyDown(ToggleKey)) TesterSwitch.SetOn(!GameSystems.EnableCheat);
    }
}
