/*
 * Supplies the small battle world that weapon tests run in. Constructing a WeaponWorld resets the
 * battle, creates the hero and points the static battle services at this world, so it comes before
 * any attack or enemy is made, and a later world takes over those services. Enemies it creates are
 * also entered in its ListTargets, which answers targeting queries by scanning that list. Attacks
 * are handed out inactive, for the test to fill with data and then show.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Bus.Combat.Weapons;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;

namespace Game.Tests.Weapons;

/// <summary>Enemy queries over a list of scripted fighters: the live ones count, nearest first by squared distance.</summary>
public sealed class ListTargets : IEnemyTargetQueries
{
    public readonly List<CharacterBaseController> Enemies = new();

    /// <summary>
    /// Evaluated afresh by each query, so a fighter that dies or is hidden drops out without being
    /// removed from the list.
    /// </summary>
    private IEnumerable<CharacterBaseController> Live => Enemies.Where(e => e != null && e.gameObject.activeInHierarchy && e.States.Live);

    /// <summary>
    /// Keeps the smallest squared distance seen so far. The comparison is strict, so of two equally
    /// near enemies the earlier in the list wins. With no match it returns false and a zero
    /// position.
    /// </summary>
    private bool Nearest(Vector3 from, Func<Vector3, bool> keep, Transform? skip, out Vector3 position)
    {
        position = default;
        float best = float.MaxValue;
        bool found = false;
        foreach (var e in Live)
        {
            var p = e.transform.position;
            if (e.transform == skip || !keep(p)) continue;
            float d = Vector3.DistanceSquared(p, from);
            if (d < best) { best = d; position = p; found = true; }
        }
        return found;
    }

    /// <summary>
    /// A box test, not a circle: with r = 2 an enemy offset by (1.9, 1.9) passes although it is
    /// about 2.7 away. The border itself is outside, and Z is ignored.
    /// </summary>
    private static Func<Vector3, bool> Square(Vector3 c, float r) => p => MathF.Abs(p.X - c.X) < r && MathF.Abs(p.Y - c.Y) < r;

    public bool TryGetNearestEnemy(Vector3 from, Transform? skip, out Vector3 position) => Nearest(from, _ => true, skip, out position);
    public bool TryGetNearestEnemyOnRange(Vector3 from, float range, out Vector3 position) => Nearest(from, Square(from, range), null, out position);
    /// <summary>
    /// Picks the enemy nearest the origin, so the answer is the same on every run.
    /// </summary>
    public bool TryGetRandomEnemy(out Vector3 position) => Nearest(Vector3.Zero, _ => true, null, out position);
    public bool TryGetRandomEnemyInView(out Vector3 position) => Nearest(Vector3.Zero, _ => true, null, out position);
    public bool TryGetRandomEnemyOnRange(Vector3 from, float range, out Vector3 position) => Nearest(from, Square(from, range), null, out position);
    /// <summary>
    /// Sorting is stable, so ties keep list order; null comes back when no live enemy is left after
    /// the exclusions.
    /// </summary>
    public Transform? GetNearestEnemyOnRangeExcept(Vector3 from, float range, IReadOnlyList<Transform> exclude) =>
        Live.Where(e => !exclude.Contains(e.transform)).OrderBy(e => Vector3.DistanceSquared(e.transform.position, from)).FirstOrDefault()?.transform;
}

/// <summary>A fresh battle-rules state with a scripted hero and enemies that attacks can touch.</summary>
public sealed class WeaponWorld
{
    public readonly HeadlessHost Host;
    public readonly ScriptedFighter Hero;
    public readonly ListTargets Targets = new();

    public WeaponWorld(float heroDamage = 10f)
    {
        // Must run first: the hero and the static services below belong to the state it sets up.
        Host = BattleFixture.Reset(frameSeconds: 0.02f);
        WeaponTemplates.EnsureRegistered();
        Hero = BattleFixture.Hero(1000f, (RPGStatType.Damage, heroDamage));
        Hero.gameObject.layer = (int)EnumBase.Layers.Character;
        BattleContext.Player = Hero.transform;
        BattleTargets.Queries = Targets;
        // A zero bonus keeps damage down to the values the test itself writes.
        WeaponServices.SkillUpgradeBonus = static _ => 0f;
        // Some tests feed attacks from these shared stats and others from the hero's own, so both
        // carry the same damage.
        StatManager.PlayerBattleStats.GetStat(RPGStatType.Damage)!.StatBaseValue = heroDamage;
    }

    /// <summary>An enemy fighter with a trigger body, on the character layer.</summary>
    public ScriptedFighter Enemy(Vector3 at, float health = 1000f)
    {
        var e = BattleFixture.Enemy(health);
        e.gameObject.layer = (int)EnumBase.Layers.Character;
        e.transform.position = at;
        var body = e.gameObject.AddComponent<CircleCollider2D>();
        body.isTrigger = true;
        // Together with an attack's 0.2 radius this gives first touch at 0.6 between centres: a
        // shot along the row of an enemy at x = 2 meets it at x = 1.4.
        body.radius = 0.4f;
        Targets.Enemies.Add(e);
        return e;
    }

    /// <summary>A hidden hero attack object, built as the templates build theirs.</summary>
    public static T Attack<T>(Vector3 at, string tag = "MainHero") where T : AttackBaseController, new()
    {
        var go = new GameObject("Attack") { tag = tag, layer = (int)EnumBase.Layers.Attack };
        // Stays inactive on return, so the caller can set stats, level data and direction before
        // calling SetActive(true).
        go.SetActive(false);
        // A kinematic body takes part in trigger contacts without forces moving it.
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.2f;
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A mechanic given twice throws, since dictionary keys must be unique.
    /// </summary>
    public static Dictionary<EnumBase.MechanicTypes, float[]> Map(params (EnumBase.MechanicTypes Key, float[] Values)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Values);

    /// <summary>A weapon of the given class bound to a shipped id and level, not yet firing.</summary>
    public static T Weapon<T>(string id, int level = 1) where T : WeaponBaseController, new()
    {
        var go = new GameObject(id);
        var w = go.AddComponent<T>();
        // The id's data is loaded before a level is chosen from it; levels count from 1.
        w.LoadWeaponData(id);
        w.SetWeaponDataLevel(level);
        return w;
    }
}

/// <summary>The attack and weapon rows of tests: a straight shot whose values the test writes.</summary>
public sealed class TestShot : PlayerAttackController;
