using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// The money bar at the top of the screens: the slots a screen asks for, energy against its cap, the countdown to
/// the next energy point and plus buttons that lead to the shop.
/// </summary>
public class ResourceViewController : Component
{
    public List<GameObject> _listObjectMoneies = new();
    public List<Label> _listMoneyValueText = new();
    public GameObject? _energyCooldownPopup;
    public Label? _energyCooldown;

    private Coroutine? _cooldown;

    protected override void Awake()
    {
        EventBus.AddListener("UpdateMoneyValue", UpdateMoneyValue, gameObject);
        EventBus.AddListener("GrowthFundPurchaseSuccess", ValidPurchaseGrowthFund, gameObject);
        EventBus.AddListener("ResourceViewChanged", ShowMoneyType, gameObject);
        // Energy dropping below the cap (or filling it) restarts the countdown: one that ended while energy was full
        // would leave the timer at its last text.
        EventBus.AddListener("ResourceViewChangeEnergy", RestartCooldown, gameObject);
    }

    protected override void Start() => RestartCooldown();

    private void RestartCooldown()
    {
        if (_cooldown is not null) StopCoroutine(_cooldown);
        _cooldown = StartCoroutine(ShowCooldownEnergy());
    }

    protected override void OnEnable() => UpdateMoneyValue();

    public void UpdateMoneyValue()
    {
        foreach (var (type, balance) in PlayerData.MoneyData.Moneies)
        {
            if (type is not (EnumBase.MoneyTypes.Gold or EnumBase.MoneyTypes.Gem or EnumBase.MoneyTypes.Energy or EnumBase.MoneyTypes.Magicstone)) continue;
            int slot = (int)type - 1;
            if (slot >= _listMoneyValueText.Count || _listMoneyValueText[slot] is not { } label) continue;
            label.text = type == EnumBase.MoneyTypes.Energy
                ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", balance.MoneyConvert(), MoneyManager.GetMaxEnergy().ToString(CultureInfo.InvariantCulture))
                : balance.MoneyConvert();
        }
    }

    public void ShowMoneyType()
    {
        var shown = EventBus.GetLastValue<int[]>("ResourceViewChanged") ?? [];
        for (int k = 0; k < _listObjectMoneies.Count; k++) _listObjectMoneies[k].SetActive(Array.IndexOf(shown, k) >= 0);
    }

    public bool ShowCooldownPopup()
    {
        bool show = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy) < MoneyManager.GetMaxEnergy();
        _energyCooldownPopup?.SetActive(show);
        return show;
    }

    /// <summary>Seconds to the next energy point; a regeneration point already passed but not yet credited reads 0.</summary>
    public static long SecondsToNextEnergy() =>
        Math.Max(0, PlayerData.MoneyData.RestoreEnergyCheckPointTime + GameSettings.Data.restoreEnergySeconds - GameSystems.GetCurrentTime());

    public IEnumerator ShowCooldownEnergy()
    {
        if (!ShowCooldownPopup()) yield break;
        while (true)
        {
            if (_energyCooldown is not null) _energyCooldown.text = TextFormatting.GetRemainingTimeToString(SecondsToNextEnergy());
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    public void ValidPurchaseGrowthFund()
    {
        if (_energyCooldownPopup is { activeSelf: false } && MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy) < MoneyManager.GetMaxEnergy())
            RestartCooldown();
    }

    /// <summary>A plus button: pins the shop tab and queues the shop; at home it opens at once.</summary>
    public void OnClickAddResource(int index)
    {
        Game.Bus.Shop.ShopManager.PinTabIndex = Game.Bus.Shop.ShopController.SectionOfSlot(index);
        GameSystems.AddFeatureSequence(EnumBase.Features.Shop);
        if (GameSystems.CurrentScene == EnumBase.Scenes.HomeScene) GameSystems.CloseLastFeature();
    }
}

/// <summary>Layout of the resource bar: four pills along the top of a screen.</summary>
public static class ResourceViewBuilder
{
    public const float Height = 96, PillWidth = 236, PillHeight = 76, Gap = 14, Top = -28;

    public static ResourceViewController Build(Transform parent)
    {
        var bar = Ui.Rect(parent, "ResourceView", new(1f, 1f), new(-20, Top), new(3 * PillWidth + 2 * Gap, Height), new(1f, 1f));
        var view = bar.gameObject.AddComponent<ResourceViewController>();
        for (int k = 0; k < 4; k++)
        {
            var type = (EnumBase.MoneyTypes)(k + 1);
            // Slots 0..2 sit in a row; magic stone takes energy's place on screens that ask for it.
            float x = ((k == 3 ? 2 : k) - 1) * (PillWidth + Gap);
            var pill = Ui.Rect(bar.transform, "Money" + type, new(0.5f, 0.5f), new(x, 0), new(PillWidth, PillHeight));
            Ui.Image(pill, HomeArt.Pill);
            Ui.Icon(pill.transform, "Icon", HomeArt.Money(type), new(0, 0.5f), new(10, 2), 74);
            var value = Ui.Text(Ui.Rect(pill.transform, "Value", new(0.5f, 0.5f), new(8, 0), new(PillWidth - 110, PillHeight)), "0", 36);
            int shopTab = k;
            var plus = Ui.Rect(pill.transform, "Plus", new(1, 0.5f), new(-4, 0), new(52, 52));
            Ui.Button(plus, HomeArt.Plus, () => view.OnClickAddResource(shopTab));
            view._listObjectMoneies.Add(pill.gameObject);
            view._listMoneyValueText.Add(value);
        }
        var box = Ui.Rect(bar.transform, "EnergyCooldown", new(0.5f, 0f), new(PillWidth + Gap, -6), new(150, 44), new(0.5f, 1f));
        Ui.Image(box, HomeArt.Pill);
        view._energyCooldown = Ui.Text(Ui.Fill(box.transform, "Time"), "00:00", 28, Palette.Gold);
        view._energyCooldownPopup = box.gameObject;
        return view;
    }
}
