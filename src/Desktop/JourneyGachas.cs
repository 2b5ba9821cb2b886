using Engine;
using Engine.UI;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Desktop;

/// <summary>
/// The journey's visit of the skill and relic screens from home: each screen, a free pull and its result, the rate
/// popup and the level rewards, shot once settled, then closed with the back key as a player would.
/// </summary>
internal sealed class JourneyGachas
{
    private readonly record struct Move(string Name, Func<bool> Ready, Func<Component?>? Tap, string? Shot, bool Back);

    private readonly List<Move> _moves;
    private int _at;
    private float _waited;

    /// <summary>What did not appear in time, once the tour gave up.</summary>
    public string? Missed { get; private set; }

    public bool Done => _at >= _moves.Count || Missed is not null;

    /// <summary>A few cards, copies and keys, so the screens show owned rows.</summary>
    public static void Seed()
    {
        var items = PlayerData.InventoryData.Items;
        items[1501] = 3;
        items[1502] = 1;
        items[14001] = 2;
        items[14017] = 1;
        items[SkillUpgradeManager.SkillKeyItemId] = 2;
        PlayerData.InventoryData.SaveData();
    }

    public JourneyGachas()
    {
        static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>();
        static bool Top(EnumBase.Features f) => GameSystems.GetLastestFeature() == f;
        static Component? SideButton(string name) =>
            Find<HomeBattlePopupController>()?._featuresObjectButton?.FirstOrDefault(o => o.name == name)?.GetComponent<Button>();
        static Component? Free<T>() where T : GachaPanelController =>
            Find<T>()?.Cells.FirstOrDefault(c => c._thisData.moneyType == EnumBase.MoneyTypes.None)?._freeButton;
        static RelicItemElement? PowerRing() => Find<RelicController>()?.ShownCards<RelicItemElement>().FirstOrDefault(c => c._thisData.id == 14001);
        bool home = true;
        _moves =
        [
            new("the skill button at home", () => home, () => SideButton(nameof(EnumBase.Features.SkillUpgrade)), null, false),
            new("the skill upgrade screen", () => Top(EnumBase.Features.SkillUpgrade), () => Free<SkillShopGachaController>(), "skill-upgrade", false),
            new("a skill pull's result", () => Top(EnumBase.Features.RewardPopup), null, "skill-pull", true),
            // The list shows the pulled card at once, without being opened again.
            new("the skill screen after the pull", () => Top(EnumBase.Features.SkillUpgrade), () => Find<SkillShopGachaController>()?._infoButton, "skill-list-after-pull", false),
            new("the rate popup", () => Top(EnumBase.Features.GachaRateInfo), null, "gacha-rates", true),
            new("the skill screen after the rates", () => Top(EnumBase.Features.SkillUpgrade), () => Find<SkillShopGachaController>()?._levelRewardsButton, null, false),
            new("the skill level rewards", () => Top(EnumBase.Features.SkillUpgradeGachaLevelReward), null, "skill-levels", true),
            new("the skill screen before closing", () => Top(EnumBase.Features.SkillUpgrade), null, null, true),
            new("the relic button at home", () => GameSystems.GetLastestFeature() is EnumBase.Features.MainHome or EnumBase.Features.None,
                () => SideButton(nameof(EnumBase.Features.Relic)), null, false),
            new("the relic screen", () => Top(EnumBase.Features.Relic), () => Free<RelicShopGachaController>(), "relics", false),
            new("a relic pull's result", () => Top(EnumBase.Features.RewardPopup), null, "relic-pull", true),
            new("the relic screen after the pull", () => Top(EnumBase.Features.Relic), () => PowerRing()?._upgradeButton, null, false),
            new("a relic upgraded", () => Top(EnumBase.Features.Relic), null, "relic-detail", true),
        ];
    }

    /// <summary>One frame of the tour, once the screen has settled; true when it has ended.</summary>
    public bool Update(float settled, float dt, Action<Component> tap, Action back, Action<string> shot)
    {
        if (Done) return true;
        var move = _moves[_at];
        _waited += dt;
        if (_waited > 15f)
        {
            Missed = move.Name;
            return true;
        }
        // Each screen gets a moment to animate in before it is shot or tapped.
        if (settled < 0.8f || _waited < 1.2f || !move.Ready()) return false;
        Component? target = null;
        if (move.Tap is { } find && (target = find()) is null) return false;
        if (move.Shot is { } name) shot(name);
        Console.WriteLine($"Journey: {move.Name}");
        if (target is not null) tap(target);
        else if (move.Back) back();
        _at++;
        _waited = 0f;
        return Done;
    }
}
