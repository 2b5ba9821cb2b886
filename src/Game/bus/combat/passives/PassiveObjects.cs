using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Core;

namespace Game.Bus.Combat.Passives;

/// <summary>
/// The battle objects of two passives, built in code: the growing explosion of passive 18 and the one-hit shield
/// of passive 24. The battle controller shows them from its pools; a passive that needs one hands the template
/// to the running battle when it activates.
/// </summary>
public static class PassiveObjects
{
    public const string ExplodePath = "Prefabs/Objects/Passive18Explode";
    public const string ShieldPath = "Prefabs/Objects/Passive24Shield";
    public const string ExplodeSprite = "Images/Fx/Passive18Explode";
    public const string ShieldSprite = "Images/Fx/Passive24Shield";
    private const float ExplodeRadius = 1.1f;
    private static readonly object s_lock = new();
    private static bool s_registered;

    public static void EnsureRegistered()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        TemplateRegistry.Register(ExplodePath, BuildExplode);
        TemplateRegistry.Register(ShieldPath, BuildShield);
    }

    /// <summary>Gives the running battle the two templates it shows (kept when already set).</summary>
    public static void EnsureOnScene()
    {
        EnsureRegistered();
        if (BattleBaseController.Current is not { } scene) return;
        scene._passive18Explode ??= Resources.Load<GameObject>(ExplodePath);
        scene._passive24Shield ??= Resources.Load<GameObject>(ShieldPath);
    }

    private static GameObject BuildExplode()
    {
        var go = new GameObject("Passive18Explode") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.isTrigger = true;
        collider.radius = ExplodeRadius;
        var image = new GameObject("Image");
        image.transform.SetParent(go.transform, false);
        var sprite = image.AddComponent<SpriteRenderer>();
        sprite.SetSprite(ExplodeSprite);
        sprite.sortingOrder = 25;
        var explode = go.AddComponent<Passive18Explode>();
        explode.ImageGameObject = image;
        // Every use, the first included, grows from nothing.
        go.transform.localScale = Vector3.Zero;
        return go;
    }

    private static GameObject BuildShield()
    {
        var go = new GameObject("Passive24Shield");
        go.SetActive(false);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SetSprite(ShieldSprite);
        sprite.sortingOrder = 22;
        go.AddComponent<Passive24Shield>();
        return go;
    }
}

/// <summary>
/// The explosion of passive 18: the hero's full attack damage, never removed by a hit, growing from nothing to
/// its size in 0.3 s; it clears away shortly after.
/// </summary>
public class Passive18Explode : AttackBaseController
{
    public const float GrowSeconds = 0.3f;
    public const float LifeSeconds = 0.6f;
    public float _thisScale = 1f;

    protected override void OnActive()
    {
        base.OnActive();
        SetAttackData(StatManager.PlayerBattleStats, BattleBaseController.PlayerController);
        AttackData.AttackDamageRage = 100f;
        AddEffect(EnumBase.EffectTypes.Slip, []);
        transform.DOScale(_thisScale, GrowSeconds);
        this.DelayMethod(LifeSeconds, () => gameObject.SetActive(false));
    }

    protected override void OnDeactive()
    {
        base.OnDeactive();
        transform.localScale = Vector3.Zero;
    }

    // No mechanic table, so no size of its own: the growth alone sets the scale.
    public override void SetSize() { }
}

/// <summary>The visible shield of passive 24: after 3 s of game time it lapses; the hit that uses it up hides it at once.</summary>
public class Passive24Shield : Component
{
    public const float Seconds = 3f;

    protected override void OnEnable() => StartCoroutine(Lapse());

    private System.Collections.IEnumerator Lapse()
    {
        yield return new WaitForSeconds(Seconds);
        BattleManager.Passive24ShieldCount = 0;
        HideObject();
    }

    public void HideObject() => gameObject.SetActive(false);
}
