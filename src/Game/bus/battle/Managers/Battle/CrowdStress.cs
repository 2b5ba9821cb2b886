using Engine;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Bus.Battle;

/// <summary>
/// The stress battle: a running battle whose waves are switched off, topped up every frame to a fixed number of
/// live enemies of the shipped kinds around a hero who cannot die and who fires every weapon at its last level,
/// evolved. The desktop's "--stress" and the benchmarks run it, so the frame cost of a huge crowd is measured
/// on the real game.
/// </summary>
public sealed class CrowdStress : Component
{
    private const string GodModeFlag = "GodMode";

    private GameObject[] _kinds = [];
    private string[] _kindIds = [];
    private int _nextKind;
    private bool _armed;
    // Each enemy's kind, and the kinds' enemies hidden since the last top-up (those the registry parks are counted in
    // its pools): a kill is replaced by its own kind, so the mix stays as filled. Replaced in turn, the kinds that live
    // longest would pile up and their pools grow for ever.
    private readonly Dictionary<GameObject, int> _kindOf = new(ReferenceEqualityComparer.Instance);
    private int[] _hidden = [];
    private Action<GameObject>? _onHidden;

    /// <summary>Live enemies the stress keeps in the battle.</summary>
    public int Target { get; set; }

    /// <summary>Enemies placed so far (first fill and top-ups).</summary>
    public int Spawned { get; private set; }

    /// <summary>The stress of the next battle started (null until its director exists).</summary>
    public static CrowdStress? Current { get; private set; }

    /// <summary>
    /// Makes the next battle a stress battle: its director starts with no waves and carries the stress; the hero
    /// cannot die. Call before the battle starts.
    /// </summary>
    public static void Prepare(int target)
    {
        var make = QuietStageDirector.DirectorFactory;
        if (make is null)
        {
            Log.Error("[Stress] the battle has no stage director to put the crowd in");
            return;
        }
        QuietStageDirector.DirectorFactory = go =>
        {
            var director = make(go);
            if (director is SpawnEnemyManager spawner)
            {
                spawner._spawnEnemy = false;
                spawner.MaxCrowd = Math.Max(0, target);
                Current = spawner.gameObject.AddComponent<CrowdStress>();
                Current.Target = Math.Max(0, target);
            }
            return director;
        };
    }

    /// <summary>Whether the first fill is in place and the hero armed.</summary>
    public bool Filled => _armed && Spawned >= Target;

    protected override void Start()
    {
        BattleCheatModel.Current.GodMode = true; // the hero stands through the whole run
        var kinds = new List<GameObject>();
        var ids = new List<string>();
        var rows = DataManager.EnemiesData?.dataGroups;
        if (rows is not null)
            foreach (var row in rows)
            {
                if (row.enemyType != EnumBase.EnemyTypes.Enemy || string.IsNullOrEmpty(row.prefab)) continue;
                if (Resources.Load<GameObject>(row.prefab) is not { } template) continue;
                kinds.Add(template);
                ids.Add(row.id ?? "");
            }
        if (kinds.Count == 0) Log.Error("[Stress] no enemy kind has a template");
        _kinds = [.. kinds];
        _kindIds = [.. ids];
        _hidden = new int[_kinds.Length];
    }

    protected override void Update()
    {
        if (BattleContext.Player is null || _kinds.Length == 0) return;
        if (!_armed) _armed = ArmHero();
        int missing = Target - SpawnEnemyManager.CountEnemiesInMap();
        for (int i = 0; i < missing; i++) SpawnOne();
    }

    /// <summary>Every weapon with a template, raised to its last level and evolved.</summary>
    private static bool ArmHero()
    {
        var rows = DataManager.WeaponDetails?.dataGroups;
        if (rows is null) return false;
        foreach (var row in rows)
        {
            if (string.IsNullOrEmpty(row.id) || Resources.Load<GameObject>(row.weaponPrefab ?? "") is null) continue;
            var weapon = HeroWeapons.CreateOrUpgradeWeapon(row.id);
            if (weapon is null) continue;
            for (int guard = 0; guard < 32 && weapon.Level < weapon.LevelMax; guard++) HeroWeapons.CreateOrUpgradeWeapon(row.id);
            if (!weapon.IsSpecialActive) weapon.ActiveSpecial();
        }
        return true;
    }

    private int NextKind()
    {
        var registry = SpawnEnemyManager.EnemiesList;
        for (int i = 0; i < _hidden.Length; i++)
        {
            int k = (_nextKind + i) % _hidden.Length;
            if (registry.ParkedOf(_kinds[k]) > 0) { _nextKind = k + 1; return k; }
            if (_hidden[k] == 0) continue;
            _hidden[k]--;
            _nextKind = k + 1;
            return k;
        }
        return _nextKind++ % _kinds.Length;
    }

    private void OnHidden(GameObject go)
    {
        if (_kindOf.TryGetValue(go, out int k)) _hidden[k]++;
    }

    // The first fill and every top-up come in from just outside the view, as waves do, and close in on the hero.
    private void SpawnOne()
    {
        var spawner = SpawnEnemyManager.Current;
        if (spawner is null) return;
        var at = spawner.ViewportToWorld(spawner.GetPositionOutCamera(EnumBase.EnemyAppearTypes.Normal));

        int k = NextKind();
        var detail = SpawnEnemyManager.TakeEnemy(_kinds[k], at);
        var enemy = detail.Controller;
        if (enemy is null)
        {
            detail.GObject.SetActive(false);
            return;
        }
        // Only a new object is unknown here (a kill wave's thousands of revivals a second would each look theirs up).
        if (detail.IsNewCreate && _kindOf.TryAdd(detail.GObject, k)) detail.GObject.Deactivated += _onHidden ??= OnHidden;
        if (detail.IsNewCreate) enemy.SetData(_kindIds[k], 1, 1);
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        enemy.SetMoveType(EnumBase.EnemyMoveTypes.Normal);
        SpawnEnemyManager.EnemiesList.MarkDirty();
        Spawned++;
    }
}
