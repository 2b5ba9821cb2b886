using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat.Passives;

/// <summary>
/// Base of the heroes' own passives: built once at level 1 when the battle hero starts, never in the passive
/// table, alive until the battle ends. Most recompute their bonus from the hero's level at every level-up.
/// Their description numbers read the level already loaded (the texts load it first).
/// </summary>
public abstract class HeroPassiveBase : PassiveBaseController
{
    public float[] values = [];

    /// <summary>The battle hero's level (0 outside a battle).</summary>
    protected static int PlayerLevel => BattleBaseController.Current?.PlayerLevel ?? 0;

    protected float V(int i) => MechanicRow.At(values, i);

    public override void LoadDataLevel(int level)
    {
        base.LoadDataLevel(level);
        values = MechanicRow.Require(Row, M.custom_values_1, "PassiveData", $"{Id} level {level}");
    }

    public override float[] GetMainParams(string? id, int level) => (float[])values.Clone();

    /// <summary>The base load alone, for classes whose values are not the custom values.</summary>
    protected void PassiveBaseLoad(int level) => base.LoadDataLevel(level);

    /// <summary>Registers the level-up reaction (the usual activation of a hero passive).</summary>
    protected void OnLevelUp(Action reaction) => Hero?.RegisterLevelUpAction(reaction);

    protected static T? OwnedWeapon<T>(string weaponId) where T : WeaponBaseController =>
        HeroWeapons.Owned.TryGetValue(weaponId, out var w) ? w.GetWeaponController() as T : null;
}

/// <summary>Damage grows with lost health: cut(cut(lost %) / c[1]) × c[0] percent, at most c[2].</summary>
public class PassiveHero1 : HeroPassiveBase
{
    public RPGStatModTotalPercent? _statModify;

    public override void Active()
    {
        if (Hero is not { } hero) return;
        _statModify = new RPGStatModTotalPercent(0f);
        hero.BonusStats(RPGStatType.Damage, _statModify, 0f, true);
        hero.RegisterHealthChangeAction(UpdateData);
    }

    public void UpdateData()
    {
        if (Hero is not { } hero || _statModify is null || hero.MaxHealth <= 0f) return;
        float lost = 100f - hero.CurrentHealth / hero.MaxHealth * 100f;
        float bonus = lost <= 0f ? 0f : MathF.Min((int)((int)lost / V(1)) * V(0), V(2));
        _statModify.Value = bonus;
    }
}

/// <summary>The same rule as hero passive 1 with its own configuration.</summary>
public class PassiveHero11 : PassiveHero1;

/// <summary>Special arrows of the bow: a chance of level / c[0] × c[1] percent (at most c[3]) with c[2] percent bonus damage.</summary>
public class PassiveHero2 : HeroPassiveBase
{
    public const string WeaponId = "Weapon4";
    public Weapon4Controller? _controllerWeaponCache;

    public override float[] GetMainParams(string? id, int level) => [V(1), V(2), V(1), V(0), V(3)];

    public override void Active() => OnLevelUp(UpdateData);

    public void UpdateData()
    {
        int level = PlayerLevel;
        if (level <= 0) return;
        _controllerWeaponCache ??= OwnedWeapon<Weapon4Controller>(WeaponId);
        if (_controllerWeaponCache is null) return;
        float rate = MathF.Min(level / V(0) * V(1), V(3));
        _controllerWeaponCache.SetSpecialRate(rate, V(2));
    }
}

/// <summary>Objective size by level: cut(level / c[1]) × c[0], at most c[2], flat.</summary>
public class PassiveHero3 : HeroPassiveBase
{
    public RPGStatModTotalAdd? _statModify;

    public override void Active()
    {
        if (Hero is not { } hero) return;
        _statModify = new RPGStatModTotalAdd(0f);
        hero.BonusStats(RPGStatType.ObjectiveSize, _statModify, 0f, true);
        OnLevelUp(UpdateData);
    }

    public void UpdateData()
    {
        int level = PlayerLevel;
        if (level <= 0 || _statModify is null) return;
        _statModify.Value = MathF.Min((int)(level / V(1)) * V(0), V(2));
    }
}

/// <summary>
/// A ring weapon of the passive's own from hero level c[0]; every c[1] levels after that it gains c[2]
/// projectiles and c[3] percent range, until hero level c[4].
/// </summary>
public class PassiveHero4 : HeroPassiveBase
{
    public string _weaponId = WeaponTemplates.HeroPassive4WeaponId;
    public Dictionary<M, float[]> _mechanicDataValue = new();
    public Weapon17Controller? _weaponContorller;
    public GameObject? _weaponObject;
    public float _numberProjectileOriginal, _rangeOriginal;
    public int _levelBonusPoint;
    public bool _isActiveWeapon, _isMax;

    private int _levelMax => (int)V(4);

    public override void LoadDataLevel(int level)
    {
        base.LoadDataLevel(level);
        // A deep copy: the weapon's table is written here, the configuration row never.
        _mechanicDataValue = Row.ToDictionary(e => e.Key, e => (float[])e.Value.Clone());
        _numberProjectileOriginal = MechanicRow.At(_mechanicDataValue.GetValueOrDefault(M.number_objective), 0);
        _rangeOriginal = MechanicRow.At(_mechanicDataValue.GetValueOrDefault(M.range), 0);
    }

    public override void Active() => OnLevelUp(UpdateData);

    public void UpdateData()
    {
        int level = PlayerLevel;
        if (_isMax || level <= 0) return;
        if (!_isActiveWeapon)
        {
            if (level < V(0)) return;
            ActiveWeapon();
            _isActiveWeapon = true;
            return;
        }
        float point = MathF.Max(0f, (int)(level - V(0)) / V(1));
        if ((int)point == _levelBonusPoint) return;
        _levelBonusPoint = (int)point;
        _mechanicDataValue[M.number_objective][0] = point * V(2) + _numberProjectileOriginal;
        _mechanicDataValue[M.range][0] = _rangeOriginal + point * V(3) * _rangeOriginal / 100f;
        if (_weaponContorller is { } weapon)
        {
            weapon.UpdateWeaponData(_mechanicDataValue);
            weapon.SetActive(false);
            weapon.SetActive(true);
            weapon.ActiveWeapon();
        }
        if (level >= _levelMax) _isMax = true;
    }

    public void ActiveWeapon()
    {
        WeaponTemplates.EnsureRegistered();
        string? path = DataManager.WeaponDetails?.GetById(_weaponId).weaponPrefab;
        var template = string.IsNullOrEmpty(path) ? null : Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"[PassiveHero4] no weapon template for \"{_weaponId}\" ({path ?? "no WeaponDetails row"})");
            return;
        }
        var weapon = PoolingManager.Instance.Show<Weapon17Controller>(template, Vector3.Zero);
        if (weapon is null) return;
        _weaponObject = weapon.gameObject;
        _weaponContorller = weapon;
        weapon.LoadWeaponData(_weaponId);
        weapon.Level = 1;
        weapon.UpdateWeaponData(_mechanicDataValue);
        weapon.ActiveWeapon();
    }
}

/// <summary>Extra discs for weapon 20: cut(min(level / c[1] × c[0], c[2])).</summary>
public class PassiveHero5 : HeroPassiveBase
{
    public const string WeaponId = "Weapon20";
    public Weapon20Controller? _controllerWeaponCache;

    public override void Active() => OnLevelUp(UpdateData);

    public void UpdateData()
    {
        int level = PlayerLevel;
        if (level <= 0) return;
        _controllerWeaponCache ??= OwnedWeapon<Weapon20Controller>(WeaponId);
        _controllerWeaponCache?.SetProjectileBonus((int)MathF.Min(level / V(1) * V(0), V(2)));
    }
}

/// <summary>Stat steps every c[0] kills, until the first line's bonus has reached c[1].</summary>
public class PassiveHero6 : HeroPassiveBase
{
    public Dictionary<RPGStatType, float> statValueBonus = new();
    public float _bonusValue;

    public override void LoadDataLevel(int level)
    {
        base.LoadDataLevel(level);
        statValueBonus = new Dictionary<RPGStatType, float>();
    }

    public override float[] GetMainParams(string? id, int level)
    {
        var lines = MechanicRow.StatLines(Row).ToArray();
        return [V(0), lines.Length > 0 ? MechanicRow.At(lines[0].Values, 1) : 0f, lines.Length > 1 ? MechanicRow.At(lines[1].Values, 1) : 0f, V(1)];
    }

    public override void Active()
    {
        if (Hero is not { } hero) return;
        InitStatMod(hero);
        EventBus.AddListener("BattleEnemyKilled", UpdateValue, hero);
    }

    private void InitStatMod(PlayerController hero)
    {
        foreach (var (type, line) in MechanicRow.StatLines(Row))
        {
            float amount = MechanicRow.At(line, 1);
            statValueBonus[type] = amount;
            // A flat line counts its first step at once; a percent line starts at 0.
            RPGStatModifier mod = MechanicRow.At(line, 0) == 1f ? new RPGStatModTotalAdd(amount) : new RPGStatModTotalPercent(0f);
            StatMods.TryAdd(type, mod);
        }
        foreach (var (type, mod) in StatMods) hero.BonusStats(type, mod, 0f, true);
    }

    public void UpdateValue()
    {
        if (_bonusValue >= V(1)) return;
        int kills = BattleBaseController.StageInfo?.EnemiesKilled ?? 0;
        int step = (int)V(0);
        if (kills == 0 || step <= 0 || kills % step != 0) return;
        foreach (var (type, mod) in StatMods) mod.Value += statValueBonus.GetValueOrDefault(type);
        _bonusValue += statValueBonus.Count > 0 ? statValueBonus.First().Value : 0f;
        Hero?.ApplyData();
    }
}

/// <summary>A fixed stat line: flat or percent, permanent or for values[2] seconds.</summary>
public class PassiveHero7 : HeroPassiveBase
{
    public int _statType;

    public override void LoadDataLevel(int level)
    {
        PassiveBaseLoad(level);
        values = MechanicRow.Require(Row, M.stats_values_1, "PassiveData", $"{Id} level {level}");
        _statType = (int)MechanicRow.At(MechanicRow.Require(Row, M.stats, "PassiveData", $"{Id} level {level}"), 0);
    }

    public override float[] GetMainParams(string? id, int level) => [V(1)];

    public override void Active() => Hero?.BonusStats((RPGStatType)_statType, values);
}

public class PassiveHero8 : PassiveHero7;

public class PassiveHero9 : PassiveHero7;

/// <summary>A plain stat line with two numbers in its text.</summary>
public class PassiveHero10 : PassiveBaseController
{
    public override float[] GetMainParams(string? id, int level)
    {
        var lines = MechanicRow.StatLines(Row).ToArray();
        return [lines.Length > 0 ? MechanicRow.At(lines[0].Values, 1) : 0f, lines.Length > 1 ? MechanicRow.At(lines[1].Values, 1) : 0f];
    }
}

/// <summary>
/// Shadow blades of weapon 39: every c[0]-th salvo sends c[1] blades (plus c[2] more per c[3] hero levels, until
/// c[4]) evenly around the hero.
/// </summary>
public class PassiveHero12 : HeroPassiveBase
{
    public const string WeaponId = "Weapon39";
    public int _shadowBonus;
    public WeaponBaseController? _weaponController;
    public int _normalAttackCount;

    /// <summary>Shadow blades sent this battle.</summary>
    public int ShadowsSent { get; private set; }

    private int _valueAfterHit => (int)V(0);
    private int _valueShadowSpawn => (int)V(1);
    private int _valueShadowBonus => (int)V(2);
    private int _valueLevelMileStone => (int)V(3);
    private int _valueShadowMax => (int)V(4);

    public override void Active()
    {
        if (Hero is not { } hero) return;
        OnLevelUp(UpdateData);
        EventBus.AddListener("BattleReadyForFillMechanicView", InitWeaponController, hero);
    }

    public void InitWeaponController()
    {
        if (_weaponController is not null) return;
        _weaponController = OwnedWeapon<WeaponBaseController>(WeaponId);
        _weaponController?.RegisterEventAction(EnumBase.WeaponEvents.StartSpawnProjectile, ActivePassive);
    }

    public void UpdateData()
    {
        int level = PlayerLevel;
        if (_shadowBonus + _valueShadowSpawn >= _valueShadowMax || level <= 0 || _valueLevelMileStone <= 0) return;
        _shadowBonus = _valueShadowBonus * (level / _valueLevelMileStone);
    }

    public void ActivePassive()
    {
        _normalAttackCount++;
        if (_valueAfterHit <= 0 || _normalAttackCount % _valueAfterHit != 0) return;
        var weapon = _weaponController;
        var template = weapon?.ProjectileObject;
        if (weapon is null || template is null || Hero is not { } hero) return;
        int n = _shadowBonus + _valueShadowSpawn;
        for (int i = 0; i < n; i++)
        {
            var entry = PoolingManager.Instance.ShowLst<AttackBaseController>(template, hero.transform.position, null, false);
            var attack = entry.Controller;
            if (attack is null) continue;
            attack.SetAttackData(StatManager.PlayerBattleStats, hero);
            attack.SetDataLevel(weapon.Level, weapon.WeaponDataValues);
            attack.AttackData.IsSpecial = false;
            attack.UpdateAttackData();
            // Pooled blades keep their last turn; the fan starts from none.
            attack.transform.angle = 0f;
            attack.SetActive(true);
            attack.UpdateAngle(360f / n, i, n);
            ShadowsSent++;
        }
    }
}
