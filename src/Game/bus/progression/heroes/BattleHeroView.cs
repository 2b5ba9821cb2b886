using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>A picture (and name) of the battle hero that follows the choice: home screens are built once a run.</summary>
public class BattleHeroView : Component
{
    public Image? _icon;
    public Label? _name;

    protected override void Awake() => EventBus.AddListener("ChapterSetBattleHeroId", Redraw, gameObject);

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        var row = DataManager.HeroesData?.GetById(PlayerData.BattleData.HeroIdSelected) ?? default;
        if (row.id is null) return;
        if (_icon is not null && row.icon is not null) _icon.sprite = Resources.Load<Sprite>(row.icon);
        if (_name is not null && row.name is not null) _name.text = GameSystems.GetLocalize(row.name);
    }
}
