using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Battle;

/// <summary>A fighter whose every step is written to a shared log, so tests can read the road of a hit.</summary>
public sealed class ScriptedFighter : CharacterBaseController
{
    public List<string> Trace = new();
    public bool IsHero;
    public EnumBase.CharacterType Kind = EnumBase.CharacterType.Enemy;

    public void UseBar(HPBarController bar) => _hpController = bar;

    public override EnumBase.CharacterType CharType { get => Kind; set => Kind = value; }

    public override void TakeDamage(AttackModel? attack)
    {
        if (IsHero && !BattleManager.Passive24_IsAllowTakeDamage())
        {
            Trace.Add("shield");
            return;
        }
        base.TakeDamage(attack);
    }

    public override void HealthChange(float value, bool isShowDmgText, EnumBase.HealChangeTypes type)
    {
        if (value != 0f) Trace.Add($"health:{value:0.##}:{type}:flash={IsHurtFlash}");
        base.HealthChange(value, isShowDmgText, type);
        // The hero dies inside its health change.
        if (IsHero && CurrentHealth <= 0f && States.Live) Kill();
    }

    public override void CanMove(bool isMove)
    {
        Trace.Add($"move:{isMove}:flash={IsHurtFlash}");
        base.CanMove(isMove);
    }

    // Enemies find their death in their per-frame tick.
    public override void UpdateMe()
    {
        base.UpdateMe();
        if (!IsHero && States.Live && CurrentHealth <= 0f) Kill();
    }

    private void Kill()
    {
        States.Live = false;
        Trace.Add("die");
        Die();
    }
}

/// <summary>After each test, puts the process-wide state the battle reads back as a fresh process has it.</summary>
public abstract class BattleRulesFixture : IDisposable
{
    public void Dispose()
    {
        BattleFixture.ClearStatics();
        GC.SuppressFinalize(this);
    }
}

public static class BattleFixture
{
    /// <summary>Every static the battle reads, at a fresh process's values, and the game composed as it starts.</summary>
    public static void ClearStatics() => Game.Bus.Shell.GameRoot.ResetForTests();

    /// <summary>Fresh engine, rules state and records, the outside services faked; returns the host.</summary>
    public static HeadlessHost Reset(float frameSeconds = 0.25f, DateTimeOffset? start = null)
    {
        var host = new HeadlessHost(frameSeconds, start);
        ClearStatics();
        BattleServices.ChangeScene = static _ => { };
        PlayerData.BattleData = new PlayerBattleData();
        PlayerData.UpgradeData = new PlayerUpgradeData();
        PlayerData.RelicData = new PlayerRelicData();
        PlayerData.LabData = new PlayerLabData();
        PlayerData.InventoryData = new PlayerInventoryData();
        PlayerData.ShopData = new PlayerShopData();
        GameSettings.Settings = new GameSettingDataCollection { dataGroups = new GameSettingModel { passive23IgnoreWeapon = [] } };
        return host;
    }

    public static Dictionary<RPGStatType, float> Stats(params (RPGStatType Type, float Value)[] values)
    {
        var d = new Dictionary<RPGStatType, float>();
        foreach (var t in Enum.GetValues<RPGStatType>()) d[t] = 0f;
        foreach (var (type, value) in values) d[type] = value;
        return d;
    }

    /// <summary>A live fighter with the given stats and full health, set up as a subclass would.</summary>
    public static ScriptedFighter Fighter(string tag, EnumBase.CharacterType kind, params (RPGStatType Type, float Value)[] stats)
    {
        var go = new GameObject(tag) { tag = tag };
        var f = go.AddComponent<ScriptedFighter>();
        f.Kind = kind;
        f.IsHero = kind == EnumBase.CharacterType.Player && tag == "MainHero";
        f.CharStats = StatManager.InitNewStatCollection(Stats(stats));
        f.InitData();
        f.SetMaxHealth();
        f.CurrentHealth = f.MaxHealth;
        f.ApplyData();
        f.Trace.Clear();
        return f;
    }

    public static ScriptedFighter Enemy(float health = 100f, params (RPGStatType Type, float Value)[] more) =>
        Fighter("Enemy", EnumBase.CharacterType.Enemy, [(RPGStatType.Health, health), .. more]);

    public static ScriptedFighter Hero(float health = 100f, params (RPGStatType Type, float Value)[] more) =>
        Fighter("MainHero", EnumBase.CharacterType.Player, [(RPGStatType.Health, health), .. more]);

    /// <summary>An attack of a source fighter (its live stats) with the given effects.</summary>
    public static AttackModel Attack(CharacterBaseController? source, float damage, float critChance = -1f, float critDamage = 0f,
        params (EnumBase.EffectTypes Effect, float[] Values)[] effects)
    {
        var stats = source?.CharStats ?? StatManager.InitNewStatCollection(Stats());
        Set(stats, RPGStatType.Damage, damage);
        Set(stats, RPGStatType.CritChance, critChance);
        Set(stats, RPGStatType.CritDamage, critDamage);
        var model = new AttackModel { AttackStats = stats, SourceController = source };
        foreach (var (effect, values) in effects) model.EffectsAttack[effect] = values;
        return model;
    }

    public static void Set(RPGStatCollection stats, RPGStatType type, float value) => stats.GetStat(type)!.StatBaseValue = value;

    public static void Place(Component c, float x, float y) => c.transform.position = new Vector3(x, y, 0f);

    /// <summary>The next n whole draws from 0 to 99, without consuming them.</summary>
    public static int[] PeekWhole(int n)
    {
        var saved = Random.state;
        var draws = new int[n];
        for (int i = 0; i < n; i++) draws[i] = Random.Range(0, 100);
        Random.state = saved;
        return draws;
    }
}
