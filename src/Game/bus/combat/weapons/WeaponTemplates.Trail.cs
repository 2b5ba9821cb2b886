using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Physics;
using Game.Core;

namespace Game.Bus.Combat.Weapons;

// The pooled attack object whose edge collider follows a striking trail.
public static partial class WeaponTemplates
{
    public const string TrailColliderPath = "Prefabs/Projectiles/TrailCollider";

    private static void RegisterTrailTemplates() => TemplateRegistry.Register(TrailColliderPath, BuildTrailCollider);

    private static GameObject BuildTrailCollider()
    {
        var go = new GameObject("TrailCollider") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.isTrigger = true;
        // About half a drawn trail's width, so what touches the strip touches the line.
        edge.edgeRadius = 0.1f;
        go.AddComponent<TrailColliderAttack>().IsHideOnOutScreen = false;
        return go;
    }

    /// <summary>Makes the trail of an attack template strike (the owner configures <see cref="TrailCollisions.ColliderAttack"/>).</summary>
    public static TrailCollisions AddTrailCollisions(GameObject go)
    {
        var trail = go.AddComponent<TrailCollisions>();
        trail.ColliderAttackObject = Resources.Load<GameObject>(TrailColliderPath);
        return trail;
    }
}
