using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.BattleUi;

public enum SkillShowTypes { FollowLevel = 0, Special = 1, Information = 2 }

/// <summary>One skill icon: picture, level, the evolved mark; on the pause list a tap describes the skill.</summary>
public class BattlePauseSkillElement : Component
{
    public Image? _slotImage;
    public Image? _skillImage;
    public Label? _skillText;
    public GameObject? _levelBadge;
    public GameObject? _specialFX;
    public GameObject? _borderImage;
    public Label? _cooldownText;
    public Button? _thisButton;
    public EnumBase.SkillTypes _skillType;
    public string _skillId = "";
    public int _skillLevel;
    public bool IsSpecial;
    public SkillShowTypes _skillShowTypes;
    /// <summary>How strongly an empty slot shows (the HUD keeps its empty slots faint).</summary>
    public float EmptyAlpha = 0.35f;

    public bool IsFilled => _skillId.Length > 0;

    /// <summary>The template's empty look: a dim slot, no picture, no level, no tap.</summary>
    public void SetEmpty()
    {
        _skillId = "";
        _skillLevel = 0;
        if (_slotImage is not null) _slotImage.color = new Color(1f, 1f, 1f, EmptyAlpha);
        Ui.SetActive(_skillImage, false);
        _levelBadge?.SetActive(false);
        _specialFX?.SetActive(false);
        _borderImage?.SetActive(false);
        _cooldownText?.gameObject.SetActive(false);
        _thisButton?.onClick.RemoveAllListeners();
        if (_thisButton is not null) _thisButton.interactable = false;
    }

    public void InitDataFromBattlePause(string? sprite, int level, EnumBase.SkillTypes type, string id, SkillShowTypes mode, bool showLevel)
    {
        _skillShowTypes = mode;
        IsSpecial = mode == SkillShowTypes.Special;
        SetUp(sprite, level, type, id, showLevel);
        _thisButton?.onClick.RemoveAllListeners();
        _thisButton?.onClick.AddListener(OnClickButton);
        if (_thisButton is not null) _thisButton.interactable = true;
    }

    /// <summary>The HUD strip's set-up: the same look, but a tap does nothing; the tester countdown may show.</summary>
    public void InitDataView(string? sprite, int level, EnumBase.SkillTypes type, string id, bool showLevel)
    {
        if (!_listensToCooldownFlag)
        {
            _listensToCooldownFlag = true;
            EventBus.AddListener("BattleCheatShowCooldownSkill", Cheat_ShowCooldownText, this);
        }
        SetUp(sprite, level, type, id, showLevel);
        _thisButton?.onClick.RemoveAllListeners();
        if (_thisButton is not null) _thisButton.interactable = false;
        // A redraw stopped the running countdown with the icon; it starts again for the icon's skill.
        _cooldownText?.gameObject.SetActive(false);
        if (ShowSkillCooldown) Cheat_ShowCooldownText();
    }

    public const string CooldownFlag = "ShowSkillCooldown";
    private static bool ShowSkillCooldown => BattleCheatModel.Current[CooldownFlag];
    private bool _listensToCooldownFlag;

    // The reaction each weapon's countdown attached, so a new countdown replaces it instead of stacking.
    private static readonly ConditionalWeakTable<IWeapon, Action> s_countdownReactions = new();

    /// <summary>Shows or hides the tester countdown of a weapon's cooldown to match the tester flag.</summary>
    public void Cheat_ShowCooldownText()
    {
        if (_skillId.Length == 0 || _skillType != EnumBase.SkillTypes.Weapon || _cooldownText is null) return;
        bool on = ShowSkillCooldown;
        if (_cooldownText.gameObject.activeSelf == on) return;
        _cooldownText.gameObject.SetActive(on);
        if (on && isActiveAndEnabled) StartCoroutine(CooldownCountdown());
    }

    private IEnumerator CooldownCountdown()
    {
        if (!HeroWeapons.Owned.TryGetValue(_skillId, out var weapon)) yield break;
        float remaining = weapon.GetCooldownTime();
        var reactions = weapon.ActionStartFire ??= new List<Action>();
        if (s_countdownReactions.TryGetValue(weapon, out var earlier)) reactions.Remove(earlier);
        Action reset = () => remaining = weapon.GetCooldownTime();
        s_countdownReactions.AddOrUpdate(weapon, reset);
        reactions.Add(reset);
        while (true)
        {
            if (!ShowSkillCooldown)
            {
                Cheat_ShowCooldownText();
                yield break;
            }
            // Game time: it stands still while the battle is paused, and goes below 0 for a weapon that does not fire.
            remaining -= Time.deltaTime;
            _cooldownText!.text = remaining.ToString("n1", CultureInfo.CurrentCulture);
            yield return null;
        }
    }

    /// <summary>The hero preview's set-up: picture only, a frame for weapons, a tap describes the skill.</summary>
    public void InitData(string? sprite, EnumBase.SkillTypes type, string id)
    {
        SetUp(sprite, 0, type, id, false);
        _specialFX?.SetActive(false);
        _borderImage?.SetActive(type == EnumBase.SkillTypes.Weapon);
        _thisButton?.onClick.RemoveAllListeners();
        _thisButton?.onClick.AddListener(OnClickButton);
        if (_thisButton is not null) _thisButton.interactable = true;
    }

    private void SetUp(string? sprite, int level, EnumBase.SkillTypes type, string id, bool showLevel)
    {
        _skillId = id;
        _skillLevel = level;
        _skillType = type;
        if (_slotImage is not null) _slotImage.color = Color.white;
        if (_skillImage is not null)
        {
            _skillImage.sprite = string.IsNullOrEmpty(sprite) ? null : Resources.Load<Sprite>(sprite);
            // No picture in the row: an empty sprite, not the solid square an image draws without one.
            _skillImage.color = _skillImage.sprite is null ? new Color(1f, 1f, 1f, 0f) : Color.white;
            Ui.SetActive(_skillImage, true);
        }
        if (_skillText is not null) _skillText.text = level.ToString(CultureInfo.InvariantCulture);
        _levelBadge?.SetActive(showLevel);
        _specialFX?.SetActive(type == EnumBase.SkillTypes.Weapon && BattleUiHero.Snapshot().Weapon(id) is { IsSpecial: true });
        _borderImage?.SetActive(false);
    }

    public void OnClickButton()
    {
        if (SkillDescription.For(_skillType, _skillId, _skillLevel) is not { } d) return;
        Shell.GameSystems.ShowMessageBox(d.Content, d.Title, true, null, null).Forget(); // a description a tap anywhere closes
    }
}

/// <summary>The title and text a tapped skill icon shows.</summary>
public static class SkillDescription
{
    public static (string Title, string Content)? For(EnumBase.SkillTypes type, string id, int level)
    {
        switch (type)
        {
            case EnumBase.SkillTypes.Passive:
            {
                var row = DataManager.PassiveDetails?.GetById(id) ?? default;
                return (Ui.L(row.name ?? id), PassiveManager.GetPassiveInfor(id, Math.Max(1, level)));
            }
            case EnumBase.SkillTypes.Weapon:
            {
                var row = DataManager.WeaponDetails?.GetById(id) ?? default;
                bool evolved = BattleBaseController.PlayerController is not null && BattleUiHero.Snapshot().Weapon(id) is { IsSpecial: true };
                string content = evolved
                    ? Ui.L(row.specialDescription ?? "")
                    : WeaponManager.GetWeaponInfor(id);
                return (Ui.L(row.nameCode ?? id), content);
            }
            default:
                return null;
        }
    }
}

/// <summary>
/// The rows of owned weapons and passives, one icon per slot. Icons are kept per slot and reused, so a refill
/// never duplicates them.
/// </summary>
public abstract class BattleMechanicViewBaseController : Component
{
    public Func<Transform, BattlePauseSkillElement>? _imgTemplate;
    public Transform? _weaponParent;
    public Transform? _passiveParent;
    public bool _isShowPassive = true;
    public bool _isShowWeapon = true;
    public float _iconSpacing = 80f;

    private readonly Dictionary<Transform, List<BattlePauseSkillElement>> _icons = new();

    protected override void Start() => EventBus.AddListener("BattleReadyForFillMechanicView", FillSkill, this);

    public void FillSkill()
    {
        if (_isShowWeapon) FillWeapon();
        if (_isShowPassive) FillPassive();
    }

    public abstract void FillWeapon();

    public abstract void FillPassive();

    /// <summary>The icons of a row in slot order.</summary>
    public IReadOnlyList<BattlePauseSkillElement> Icons(Transform? parent) =>
        parent is not null && _icons.TryGetValue(parent, out var list) ? list : [];

    protected BattlePauseSkillElement? Icon(Transform? parent, int slot)
    {
        if (parent is null || _imgTemplate is null) return null;
        if (!_icons.TryGetValue(parent, out var list)) _icons[parent] = list = new();
        while (list.Count <= slot)
        {
            var icon = _imgTemplate(parent);
            icon.transform.localPosition = new Vector3(list.Count * _iconSpacing, 0f, 0f);
            list.Add(icon);
        }
        var e = list[slot];
        e.gameObject.SetActive(true);
        return e;
    }

    protected void HideAll()
    {
        foreach (var list in _icons.Values)
            foreach (var icon in list) icon.gameObject.SetActive(false);
    }

    protected static string? WeaponPicture(OwnedSkill w)
    {
        var row = DataManager.WeaponDetails?.GetById(w.Id) ?? default;
        return w.IsSpecial ? row.imageSpecial : row.image;
    }

    protected static string? PassivePicture(OwnedSkill p) => (DataManager.PassiveDetails?.GetById(p.Id) ?? default).image;

    /// <summary>Every slot of a row: owned skills first, in the order the hero gained them, then empty slots.</summary>
    protected void FillRow(Transform? parent, int slots, List<OwnedSkill> owned, Action<BattlePauseSkillElement, OwnedSkill> setUp)
    {
        slots = Math.Max(slots, owned.Count);
        for (int i = 0; i < slots; i++)
        {
            var icon = Icon(parent, i);
            if (icon is null) return;
            if (i < owned.Count) setUp(icon, owned[i]);
            else icon.SetEmpty();
        }
    }
}

/// <summary>The pause screen's list: levels shown, a tap describes the skill.</summary>
public class BattlePauseMechanicViewController : BattleMechanicViewBaseController
{
    protected override void Start()
    {
        base.Start();
        FillSkill();
    }

    public override void FillWeapon()
    {
        var hero = BattleUiHero.Snapshot();
        FillRow(_weaponParent, hero.MaxWeaponSlot, hero.Weapons, (icon, w) =>
            icon.InitDataFromBattlePause(WeaponPicture(w), w.Level, EnumBase.SkillTypes.Weapon, w.Id, SkillShowTypes.Information, true));
    }

    public override void FillPassive()
    {
        var hero = BattleUiHero.Snapshot();
        FillRow(_passiveParent, hero.MaxPassiveSlot, hero.Passives, (icon, p) =>
            icon.InitDataFromBattlePause(PassivePicture(p), p.Level, EnumBase.SkillTypes.Passive, p.Id, SkillShowTypes.FollowLevel, true));
    }
}

/// <summary>The HUD strip: redrawn from scratch whenever a skill is chosen; not clickable.</summary>
public class BattleMechanicViewController : BattleMechanicViewBaseController
{
    public bool _isInitSkill;
    public bool _isUpdate = true;

    protected override void Awake()
    {
        if (_isUpdate) EventBus.AddListener("BattleChooseMechanic", RefreshData, this);
        if (_isInitSkill) RefreshData();
    }

    public void RefreshData()
    {
        HideAll();
        FillWeapon();
        FillPassive();
    }

    public override void FillWeapon()
    {
        var hero = BattleUiHero.Snapshot();
        FillRow(_weaponParent, hero.MaxWeaponSlot, hero.Weapons, (icon, w) =>
            icon.InitDataView(WeaponPicture(w), w.Level, EnumBase.SkillTypes.Weapon, w.Id, false));
    }

    public override void FillPassive()
    {
        var hero = BattleUiHero.Snapshot();
        FillRow(_passiveParent, hero.MaxPassiveSlot, hero.Passives, (icon, p) =>
            icon.InitDataView(PassivePicture(p), p.Level, EnumBase.SkillTypes.Passive, p.Id, false));
    }
}

/// <summary>Builds a skill icon: slot disc, picture, evolved mark, level badge and its button.</summary>
public static class SkillIcon
{
    public static BattlePauseSkillElement Build(Transform parent, float size, bool levelBadge)
    {
        var slot = Ui.Picture(Ui.Rect(parent, "Skill", Ui.Center, Vector2.Zero, new Vector2(size, size)), BattleUiAssets.IconDisc, Color.white);
        slot.raycastTarget = levelBadge; // only the pause list's icons take taps
        var e = slot.gameObject.AddComponent<BattlePauseSkillElement>();
        e._slotImage = slot;
        e._skillImage = Ui.Image(Ui.Rect(slot.transform, "Icon", Ui.Center, Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f)), null, Color.white);
        e._skillImage.preserveAspect = true;
        var fx = Ui.Picture(Ui.Rect(slot.transform, "Special", Ui.Center, new Vector2(size * 0.34f, size * 0.34f), new Vector2(size * 0.36f, size * 0.36f)), BattleUiAssets.Lightning, Color.white);
        e._specialFX = fx.gameObject;
        e._cooldownText = Ui.Text(Ui.Rect(slot.transform, "Cooldown", Ui.Center, new Vector2(0, -size * 0.62f), new Vector2(size * 1.1f, size * 0.34f)), "", size * 0.3f, Palette.Gold);
        e._cooldownText.gameObject.SetActive(false);
        if (levelBadge)
        {
            var badge = Ui.Image(Ui.Rect(slot.transform, "LevelBadge", Ui.Center, new Vector2(0, -size * 0.44f), new Vector2(size * 0.62f, size * 0.32f)), BattleUiAssets.LevelStrip, Color.white);
            e._skillText = Ui.Text(Ui.Rect(badge.transform, "Level", Ui.Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.3f)), "", size * 0.24f, Color.white);
            e._levelBadge = badge.gameObject;
        }
        var button = slot.gameObject.AddComponent<Button>();
        button.targetGraphic = slot;
        button.transition = SelectableTransition.Scale;
        e._thisButton = button;
        e.SetEmpty();
        return e;
    }
}
