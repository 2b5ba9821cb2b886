using Engine;
using Game.Bus.Combat.Weapons;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Plugs the battle's parts into each other: the stage director into the scene, the stage's hooks into the
/// scene controller, the enemy registry into the attacks' queries and the hero's weapons into the hero.
/// </summary>
public static class BattleWiring
{
    private static bool s_templates;

    /// <summary>The battle's part of the composition root: the stage and weapon templates, the scene's director factory and every battle-internal hook.</summary>
    public static void Install()
    {
        if (!s_templates)
        {
            s_templates = true;
            StageTemplates.RegisterAll();
            WeaponTemplates.EnsureRegistered();
        }
        Combat.CombatContent.Install();
        QuietStageDirector.DirectorFactory = static director =>
        {
            EventBus.AddListener("BattleInitPlayerSuccess", GiveHeroABody, director);
            return director.AddComponent<SpawnEnemyManager>();
        };
        BattleTargets.Queries = s_targets;
    }

    /// <summary>Every battle-wide static, hook and handle back to a fresh process's state.</summary>
    public static void Reset()
    {
        BattleScene.ResetStatics();
        StageHooks.Reset();
        WeaponServices.Reset();
        BattleContext.Reset();
        SpawnEnemyManager.ResetRegistry();
        UpdateManager.ResetTable();
    }

    private static readonly SpawnEnemyTargets s_targets = new();

    /// <summary>The skill-upgrade table's value of a weapon at an upgrade level; 0 for a level the table lacks.</summary>
    public static float SkillUpgradeValue(string id, int level)
    {
        foreach (var row in Config.DataManager.SkillUpgrade?.GetById(id).levelDetail ?? [])
            if (row.level == level) return row.value;
        return 0f;
    }

    /// <summary>The hero's touchable body: enemies touching it start the hero's contact damage.</summary>
    private static void GiveHeroABody()
    {
        var hero = BattleBaseController.PlayerController;
        if (hero == null || hero.GetComponent<HeroBody>() is not null) return;
        var go = hero.gameObject;
        // Solid and kinematic: the crowd is pushed out of the hero, never the hero by the crowd; full kinematic
        // contacts so kinematic enemies (ruins) are felt too.
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.useFullKinematicContacts = true;
        go.AddComponent<CircleCollider2D>().radius = HeroBody.Radius;
        go.AddComponent<HeroBody>().Hero = hero;

        // The collection circle: pick-ups that touch it fly to the hero.
        var magnet = new GameObject("Magnet") { tag = "MainHero", layer = (int)EnumBase.Layers.Magnet };
        magnet.transform.SetParent(go.transform, false);
        var circle = magnet.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = MathF.Max(0.5f, hero._magnetRange);

        SetLayerRules();
    }

    /// <summary>The touches a battle never acts on, left out of its physics.</summary>
    public static void SetLayerRules()
    {
        // Pick-ups and the collection circle against fighters and attacks.
        Physics2D.IgnoreLayerCollision((int)EnumBase.Layers.BattleItemDrop, (int)EnumBase.Layers.Attack);
        Physics2D.IgnoreLayerCollision((int)EnumBase.Layers.BattleItemDrop, (int)EnumBase.Layers.Character);
        Physics2D.IgnoreLayerCollision((int)EnumBase.Layers.Magnet, (int)EnumBase.Layers.Attack);
        Physics2D.IgnoreLayerCollision((int)EnumBase.Layers.Magnet, (int)EnumBase.Layers.Character);
        // One side's attacks against each other: a hit, a block and a slow each need the other side's tag.
        Physics2D.IgnoreSameTagCollision((int)EnumBase.Layers.Attack);
    }
}

/// <summary>Forwards a collection circle's touch to the pick-up.</summary>
public sealed class PickupBody : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.layer is (int)EnumBase.Layers.Magnet or (int)EnumBase.Layers.SuperMagnet)
            GetComponent<ItemDropController>()?.OnCollectorContact(go);
    }
}

/// <summary>Forwards the hero body's bumps to the hero's contact damage.</summary>
public sealed class HeroBody : Component
{
    public const float Radius = 0.35f;
    public PlayerController? Hero;

    protected override void OnCollisionEnter2D(Collision2D collision) => Hero?.OnEnemyContactEnter(collision.gameObject);

    protected override void OnCollisionExit2D(Collision2D collision) => Hero?.OnEnemyContactExit(collision.gameObject);
}
