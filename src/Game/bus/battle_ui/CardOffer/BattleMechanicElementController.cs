/*
 * Shows one skill card, either as a choice in a card offer or as a fixed picture in the boss
 * chest, and grants the skill when it is tapped. InitData or InitNonClickData fills the card after
 * OnEnable has reset its marks and started its pop-in. A tap runs OnSelected, which changes the
 * hero and emits BattleChooseMechanic; the listening cards answer in SelectedAnimation, and the
 * chosen one calls CompleteSelect at the end of its animation so that the offer can go on. Cards
 * are reused, so each set-up has to overwrite what the last one left.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Combat.Cards;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;

namespace Game.Bus.BattleUi;

/// <summary>
/// One card of a level-up hand (tappable) or of the boss chest (display only): the skill's picture, name,
/// description and level change; a tap gives the skill to the hero and plays the choosing animation.
/// </summary>
public class BattleMechanicElementController : Component
{
    public const string RiskyPicture = "Images/RiskyCard/0";
    public const string GoldPicture = "Images/Icons/obj_gold_3";

    public Image? _backgroundImg;
    public Image? _skillImage;
    public Image? _borderImage;
    public Label? _skillName;
    public Label? _skillContent;
    public Label? _skillLevel;
    public GameObject? _notifNew;
    public GameObject? _levelArrowImg;
    public GameObject? _lightingIcon;
    public Image? _blackImg;
    public Image? _glowImg;
    public List<Color> _specialNormalColors = new() { Color.white, Palette.Gold };
    public float _selectedScale = 1.12f;
    public float _unSelectedScale = 0.9f;
    /// <summary>
    /// With these defaults the chosen card takes 0.2 + 0.35 + 0.25 = 0.8 to grow, wait and vanish;
    /// the others are gone after 0.2 + 0.25 = 0.45, before CompleteSelect runs.
    /// </summary>
    public float _animDurationStart = 0.2f;
    public float _animDurationEnd = 0.25f;
    public float _delayEndForSelected = 0.35f;
    public Action? CompleteSelect;
    public Button? _button;
    public string _skillId = "";

    public EnumBase.SkillTypes Kind { get; private set; }
    /// <summary>
    /// True when OnEnable must not subscribe: either the card already listens, or InitNonClickData
    /// has made it deaf.
    /// </summary>
    private bool _listening;

    protected override void OnEnable()
    {
        Ui.SetActive(_blackImg, false);
        Ui.SetActive(_glowImg, false);
        // Starts from zero so a reused card, left at scale 0 or part-way by its last animation,
        // pops in from the same state.
        transform.localScale = new Vector3(0f, 0f, 1f);
        Ui.Scale(transform, 1f, GameSystemsTimes.ListItemShow, Ease.OutBack);
        if (!_listening)
        {
            EventBus.AddListener("BattleChooseMechanic", SelectedAnimation, this);
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        EventBus.RemoveListener("BattleChooseMechanic", SelectedAnimation);
        _listening = false;
    }

    /// <summary>Set up as a tappable offer card.</summary>
    public void InitData(EnumBase.SkillTypes kind, string skillId, Action? completeSelect)
    {
        Kind = kind;
        _skillId = skillId;
        CompleteSelect = completeSelect;
        if (_backgroundImg is not null) _backgroundImg.color = _specialNormalColors[0];
        ShowWeaponMarks(kind == EnumBase.SkillTypes.Weapon);
        if (_button is not null)
        {
            // Without this a reused card would keep its former handler, and one tap would grant
            // the earlier skill as well.
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(() => OnSelected(kind, skillId));
            _button.interactable = true;
        }
        var hero = BattleUiHero.Snapshot();
        switch (kind)
        {
            case EnumBase.SkillTypes.Weapon:
            {
                var owned = hero.Weapon(skillId);
                // An owned skill at level 2 shows 2 and 3 and describes level 3; one not owned
                // shows 1 with the new badge and describes level 1.
                SetLevel(owned, 0, 1);
                var row = DataManager.WeaponDetails?.GetById(skillId) ?? default;
                SetTexts(Ui.L(row.nameCode ?? skillId), WeaponManager.GetWeaponLevelInfor(skillId, owned is { } o ? o.Level + 1 : 1), row.image);
                break;
            }
            case EnumBase.SkillTypes.Passive:
            {
                var owned = hero.Passive(skillId);
                SetLevel(owned, 0, 1);
                var row = DataManager.PassiveDetails?.GetById(skillId) ?? default;
                SetTexts(Ui.L(row.name ?? skillId), PassiveManager.GetPassiveInfor(skillId, owned is { } o ? o.Level + 1 : 1), row.image);
                break;
            }
            default:
                SetRisky(skillId);
                break;
        }
    }

    /// <summary>Set up as a display-only card (the boss chest); l and r shift the level change shown.</summary>
    public void InitNonClickData(EnumBase.SkillTypes kind, string skillId, bool isSpecial, int left, int right)
    {
        // Undoes the subscription made by OnEnable, as display cards have to stay on screen when a
        // skill is chosen.
        EventBus.RemoveListener("BattleChooseMechanic", SelectedAnimation);
        _listening = true; // stays deaf until the card is pooled again
        Kind = kind;
        _skillId = skillId;
        _button?.onClick.RemoveAllListeners();
        if (_backgroundImg is not null) _backgroundImg.color = _specialNormalColors[isSpecial ? 1 : 0];
        ShowWeaponMarks(kind == EnumBase.SkillTypes.Weapon);
        var hero = BattleUiHero.Snapshot();
        switch (kind)
        {
            case EnumBase.SkillTypes.Gold:
                if (_skillLevel is not null) _skillLevel.text = "";
                Ui.SetActive(_notifNew?.transform, false);
                Ui.SetActive(_levelArrowImg?.transform, false);
                SetTexts(Ui.L("#gold"), Ui.L("#gold"), GoldPicture);
                // Replaces the plain gold text just set with the amount, for example +1,500 in an
                // English culture; without settings the plain text stays.
                if (_skillContent is not null && GameSettings.Settings is { } s)
                    _skillContent.text = "+" + s.dataGroups.battleBossChestGoldBonus.ToString("n0", CultureInfo.CurrentCulture);
                break;
            case EnumBase.SkillTypes.Passive:
            {
                var owned = hero.Passive(skillId);
                // For the second roll of the same skill the chest passes 1 and 2: from level 3 the
                // card reads 4 and 5 and describes level 5, since the first roll's level is not
                // yet granted.
                SetLevel(owned, left, right);
                var row = DataManager.PassiveDetails?.GetById(skillId) ?? default;
                SetTexts(Ui.L(row.name ?? skillId), PassiveManager.GetPassiveInfor(skillId, owned is { } o ? o.Level + right : 1), row.image);
                break;
            }
            case EnumBase.SkillTypes.Weapon:
            {
                var owned = hero.Weapon(skillId);
                SetLevel(owned, left, right);
                // Must follow SetLevel, which writes a level pair and shows the arrow for an owned
                // weapon; an evolved card replaces both.
                if (isSpecial && _skillLevel is not null) _skillLevel.text = Ui.L("#special");
                if (isSpecial) Ui.SetActive(_levelArrowImg?.transform, false);
                var row = DataManager.WeaponDetails?.GetById(skillId) ?? default;
                string description = isSpecial
                    ? Ui.L(row.specialDescription ?? "#cannot_load")
                    : WeaponManager.GetWeaponLevelInfor(skillId, owned is { } o ? o.Level + right : 1, Ui.L("#cannot_load"));
                SetTexts(Ui.L(row.nameCode ?? skillId), description, isSpecial ? row.imageSpecial : row.image);
                break;
            }
        }
        transform.localPosition = new Vector3(transform.localPosition.X, transform.localPosition.Y, 0f);
    }

    private void ShowWeaponMarks(bool weapon)
    {
        Ui.SetActive(_borderImage, weapon);
        Ui.SetActive(_lightingIcon?.transform, weapon);
    }

    private void SetLevel(OwnedSkill? owned, int left, int right)
    {
        // Both numbers are offsets from the current level. A null owned means a new skill, shown
        // as level 1 with the badge instead of the arrow, whatever the offsets are.
        if (_skillLevel is not null)
            _skillLevel.text = owned is { } o
                ? string.Format(CultureInfo.InvariantCulture, "{0}     {1}", o.Level + left, o.Level + right)
                : "1";
        Ui.SetActive(_notifNew?.transform, owned is null);
        Ui.SetActive(_levelArrowImg?.transform, owned is not null);
    }

    private void SetRisky(string skillId)
    {
        Ui.SetActive(_levelArrowImg?.transform, false);
        Ui.SetActive(_notifNew?.transform, false);
        if (_skillLevel is not null) _skillLevel.text = "?";
        // An empty id marks the face-down card, which shows the general text; a dealt risky card
        // shows its own.
        string description = skillId.Length == 0
            ? Ui.L("#risky_card_description")
            : RiskyCardManager.GetRiskyCardInfor(skillId);
        SetTexts(Ui.L("#risky_card"), description, RiskyPicture);
    }

    private void SetTexts(string name, string description, string? picture)
    {
        if (_skillName is not null) _skillName.text = name;
        if (_skillContent is not null) _skillContent.text = description;
        // An empty path clears the sprite, so a reused card does not keep the picture of its last
        // skill.
        if (_skillImage is not null) _skillImage.sprite = string.IsNullOrEmpty(picture) ? null : Resources.Load<Sprite>(picture);
    }

    /// <summary>The tap: gives the skill (only while input is on), tells the other cards, reports the pick.</summary>
    public void OnSelected(EnumBase.SkillTypes kind, string skillId)
    {
        // IsControl is off while the risky hand is being dealt and TouchEnabled while a chosen
        // card animates, so a second card cannot be taken.
        if (!BattleShell.IsControl || !BattleShell.TouchEnabled) return;
        int level = 0;
        switch (kind)
        {
            case EnumBase.SkillTypes.Weapon:
                BattleUiHero.CreateOrUpgradeWeapon(skillId);
                // Read from a new snapshot after the grant, so the report carries the level just
                // reached.
                level = BattleUiHero.Snapshot().Weapon(skillId)?.Level ?? 0;
                EventBus.Emit("BattleChooseMechanic", _skillId);
                break;
            case EnumBase.SkillTypes.Passive:
                BattleUiHero.CreateOrUpgradePassive(skillId);
                level = BattleUiHero.Snapshot().Passive(skillId)?.Level ?? 0;
                EventBus.Emit("BattleChooseMechanic", _skillId);
                break;
            case EnumBase.SkillTypes.RiskyCard when skillId.Length == 0:
                // The face-down card grants nothing and emits no event: CompleteSelect deals the
                // risky hand at once, without the choosing animation.
                CompleteSelect?.Invoke();
                break;
            case EnumBase.SkillTypes.RiskyCard:
                BattleUiHero.ApplyRiskyCard(skillId);
                EventBus.Emit("BattleChooseMechanic", _skillId);
                break;
        }
        ReportPick(skillId, level);
    }

    /// <summary>The level-end report of a card taken.</summary>
    public static void ReportPick(string id, int level)
    {
        // The level sent packs two numbers together: player level 12 at stage index 2 becomes 12 +
        // 1000 * 2 = 2012. Without stage info nothing is reported.
        var info = BattleBaseController.StageInfo;
        if (info is null) return;
        // The tracker names the parameters, trims the stage id and waits for its readiness like every other event.
        TrackingUtils.FirebaseLevelEnd(info.BattleId, info.StageId,
            ((BattleBaseController.Current?.PlayerLevel ?? 0) + 1000 * info.StageIndex).ToString(CultureInfo.InvariantCulture),
            (int)info.TotalTime, info.EnemiesKilled, info.GoldBonus, BattleBaseController.PlayerController?.TotalHeath ?? 0f,
            id, level, info.RefreshedCard);
    }

    /// <summary>The choosing animation of every listening card when a card is taken.</summary>
    public void SelectedAnimation()
    {
        if (EventBus.GetLastValue<object>("BattleChooseMechanic") is not { } value) return;
        // Cards are matched by id alone, so the ids in a hand must differ; two equal ones would
        // both animate as chosen and both call CompleteSelect.
        bool chosen = value.ToString() == _skillId;
        Ui.SetActive(_glowImg, chosen);
        Ui.SetActive(_blackImg, !chosen);
        if (chosen)
        {
            // Touch stays off until the last callback below, which turns it on before
            // CompleteSelect so that the next hand can be tapped.
            BattleShell.EnableTouch(false);
            Ui.Scale(transform, _selectedScale, _animDurationStart, Ease.OutBack).OnComplete(() =>
                Ui.Scale(transform, 0f, _animDurationEnd, Ease.InBack).SetDelay(_delayEndForSelected).OnComplete(() =>
                {
                    BattleShell.EnableTouch(true);
                    CompleteSelect?.Invoke();
                }));
        }
        else
        {
            Ui.Scale(transform, _unSelectedScale, _animDurationStart, Ease.OutQuad).OnComplete(() =>
                Ui.Scale(transform, 0f, _animDurationEnd, Ease.InBack));
        }
    }
}
