/*
 * Supplies the weapon-number table, the registered builders and the per-attack parts from which
 * weapon objects are put together in code. WithMoreKinds adds table entries, while
 * RegisterMoreTemplates ties a path to a builder for each secondary object, such as a bullet or
 * explosion. DressMore then takes an attack whose body, picture and circle already exist and adds
 * what its class needs, fetching secondary objects with Resources.Load by those same paths. The
 * path strings are therefore the link between the two halves, and registration has to come before
 * the loads. The small helpers at the end do the shared assembly and hold no state.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Projectiles;
using Game.Core;

namespace Game.Bus.Combat.Weapons;

// The templates of the area, mortar, meteor, ring, drone, beam, blade, boomerang, splitting and chain weapons,
// with the parts each attack class expects: explosions, shells, shadows, bullets, hitboxes and bolts.
public static partial class WeaponTemplates
{
    /// <summary>
    /// These paths are used twice, once to register a builder and once to load its result while
    /// dressing an attack, so sharing a constant keeps the two sides equal. Changing a value is
    /// harmless only if no other text spells the path out.
    /// </summary>
    public const string Weapon2ExplodePath = "Prefabs/Projectiles/Weapon2Explode";
    public const string MortarShellPath = "Prefabs/VFX/MortarShell";
    public const string Weapon13SpecialPath = "Prefabs/Projectiles/Weapon13Special";
    public const string Weapon39MuzzlePath = "Prefabs/VFX/Weapon39Muzzle";
    public const string MortarBlastPath = "Prefabs/VFX/MortarBlast";

    /// <summary>The id of the ring weapon that hero passive 4 runs with its own values.</summary>
    public const string HeroPassive4WeaponId = "Weapon17_passive_hero_4";

    /// <summary>
    /// Fills the dictionary it is given and returns that same instance, so the caller's table
    /// changes too. Writing through the indexer means a number that is already present is replaced,
    /// where Add would throw.
    /// </summary>
    private static Dictionary<int, Kind> WithMoreKinds(Dictionary<int, Kind> kinds)
    {
        kinds[5] = new(go => go.AddComponent<Weapon5Controller>(), go => go.AddComponent<ProjectileWeapon5>(), 0.3f);
        kinds[6] = new(go => go.AddComponent<Weapon6Controller>(), go => go.AddComponent<ProjectileWeapon6>(), 1.3f);
        kinds[7] = new(go => go.AddComponent<Weapon7Controller>(), go => go.AddComponent<ProjectileWeapon7>(), 1f);
        kinds[8] = new(go => go.AddComponent<Weapon8Controller>(), go => go.AddComponent<ProjectileWeapon8>(), 1f);
        kinds[9] = new(go => go.AddComponent<Weapon9Controller>(), go => go.AddComponent<ProjectileWeapon9>(), 0.2f);
        kinds[11] = new(go => go.AddComponent<Weapon11Controller>(), go => go.AddComponent<ProjectileWeapon11>(), 0f);
        kinds[13] = new(go => go.AddComponent<Weapon13Controller>(), go => go.AddComponent<ProjectileWeapon13>(), 0f);
        kinds[15] = new(go => go.AddComponent<Weapon15Controller>(), go => go.AddComponent<ProjectileWeapon15>(), 0f);
        kinds[17] = new(go => go.AddComponent<Weapon17Controller>(), go => go.AddComponent<ProjectileWeapon17>(), 0f);
        kinds[19] = new(go => go.AddComponent<Weapon19Controller>(), go => go.AddComponent<ProjectileWeapon19>(), 0.2f);
        kinds[21] = new(go => go.AddComponent<Weapon21Controller>(), go => go.AddComponent<ProjectileWeapon21>(), 0.4f);
        kinds[27] = new(go => go.AddComponent<Weapon27Controller>(), go => go.AddComponent<ProjectileWeapon27>(), 1.1f);
        kinds[28] = new(go => go.AddComponent<Weapon28Controller>(), go => go.AddComponent<ProjectileWeapon28>(), 0f);
        kinds[37] = new(go => go.AddComponent<Weapon37Controller>(), go => go.AddComponent<ProjectileWeapon37>(), 0f);
        kinds[38] = new(go => go.AddComponent<Weapon38Controller>(), go => go.AddComponent<ProjectileWeapon38>(), 0f);
        // Number 39 gets the plain blade's attack class here; the evolved one,
        // ProjectileWeapon39_ultimate, is put together by BuildEvolvedBlade and reached through
        // its own registered path.
        kinds[39] = new(go => go.AddComponent<Weapon39Controller>(), go => go.AddComponent<ProjectileWeapon39>(), 0.7f);
        // The evolved blade is its own class.
        return kinds;
    }

    /// <summary>
    /// Hands over builders, not finished objects. A path written out here as a literal must match,
    /// character for character, the one DressMore loads: "Prefabs/Projectiles/Weapon15Bullet", for
    /// example, appears in both places.
    /// </summary>
    private static void RegisterMoreTemplates()
    {
        TemplateRegistry.Register(Weapon2ExplodePath, () => Explosion<ProjectileWeapon2_Explode>("Weapon2Explode", "Images/Fx/Weapon2Boom", 1.1f, 0.55f));
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon19Explode", () => Explosion<ProjectileWeapon19_Explode>("Weapon19Explode", "Images/Fx/MissileBoom", 1.2f, 0.4f));
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon21Explode", () => Explosion<ProjectileWeapon21_Explode>("Weapon21Explode", "Images/Fx/MineBoom", 1.3f, 0.4f));
        TemplateRegistry.Register(MortarShellPath, BuildMortarShell);
        TemplateRegistry.Register(Weapon13SpecialPath, BuildMeteorImpactArea);
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon15Bullet", () => Bullet<ProjectileWeapon15_bullet>("Weapon15Bullet", "Images/Fx/DroneBullet", 0.12f));
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon17Bullet", () => Bullet<ProjectileWeapon17_bullet>("Weapon17Bullet", "Images/Fx/RingOrb", 0.3f));
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon17UltimateBullet", () => Bullet<ProjectileWeapon17_bullet>("Weapon17UltimateBullet", "Images/Fx/RingOrbUltimate", 0.36f));
        TemplateRegistry.Register(ProjectileWeapon37.BoltPath, BuildLightningBolt);
        TemplateRegistry.Register(Weapon39MuzzlePath, () => Vfx("Weapon39Muzzle", "Images/Fx/BladeMuzzle", 0.4f));
        // Shares its picture with weapon 19's explosion but is built by Vfx, so it has no body or
        // collider: this one is only seen, the other one hits.
        TemplateRegistry.Register(MortarBlastPath, () => Vfx("MortarBlast", "Images/Fx/MissileBoom", 0.3f));
        TemplateRegistry.Register("Prefabs/Projectiles/Weapon39Ultimate", BuildEvolvedBlade);
    }

    /// <summary>
    /// Adds exactly one sound component on each path and returns it as the base type, so the caller
    /// can go on to fill the common lists. Only the extra list is set here; the start-fire, appear
    /// and hit lists are still the empty ones from the field initialisers.
    /// </summary>
    private static WeaponSoundBaseController AddSoundSet(int n, GameObject go)
    {
        switch (n)
        {
            case 5:
                var boomerang = go.AddComponent<Weapon5SoundController>();
                boomerang._comebackSounds = [new SoundPlayCustomModel("Sounds/sfx_weapon5_comeback")];
                return boomerang;
            case 6:
                var mortar = go.AddComponent<Weapon6SoundController>();
                mortar._groundSounds = [new SoundPlayCustomModel("Sounds/sfx_weapon6_ground")];
                return mortar;
            case 13:
                var meteor = go.AddComponent<Weapon13SoundController>();
                meteor._groundSounds = [new SoundPlayCustomModel("Sounds/sfx_weapon13_ground")];
                return meteor;
            // The blade needs no subclass, because SoundCustomList already sits on the base set.
            case 39:
                var blade = go.AddComponent<WeaponSoundBaseController>();
                blade.SoundCustomList = [new SoundPlayCustomModel("Sounds/sfx_weapon39_wave")];
                return blade;
            default:
                return go.AddComponent<WeaponSoundBaseController>();
        }
    }

    /// <summary>The parts of each attack class beyond the common body, image and collider.</summary>
    private static void DressMore(int n, bool ultimate, GameObject go, PlayerAttackController attack, GameObject image, CircleCollider2D? collider)
    {
        // Completes picture names, so weapon 38 loads "Images/Projectiles/Weapon38" or
        // "Images/Projectiles/Weapon38Ultimate". DressMeteor and DressBeam also read it as the
        // evolved flag, by testing whether its length is above zero.
        string suffix = ultimate ? "Ultimate" : "";
        // Chooses by the attack's runtime class, not by its number. A class without a case passes
        // through unchanged and keeps just its common parts.
        switch (attack)
        {
            // The guard means a plain weapon 2 shot matches no case and gets no explosion object.
            case ProjectileWeapon2 shot when ultimate:
                shot._explodeObject = Resources.Load<GameObject>(Weapon2ExplodePath);
                break;
            case ProjectileWeapon6 mortar:
                DressMortar(mortar, go, image);
                break;
            case ProjectileWeapon7:
                image.GetComponent<SpriteRenderer>()!.sortingOrder = 4;
                break;
            case ProjectileWeapon11:
                image.GetComponent<SpriteRenderer>()!.sortingOrder = 22;
                break;
            case ProjectileWeapon13 meteor:
                DressMeteor(meteor, go, image, collider, suffix);
                break;
            case ProjectileWeapon15 drone:
                drone._bulletObject = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon15Bullet");
                // Drops only the attack's reference. The image object stays a visible child, but
                // code working through ImageGameObject no longer reaches it.
                attack.ImageGameObject = null;
                break;
            case ProjectileWeapon17 ring:
                // The evolved ring's orb is larger in its hit circle as well as different in
                // picture: radius 0.36 against 0.3.
                ring._bulletObject = Resources.Load<GameObject>(ultimate ? "Prefabs/Projectiles/Weapon17UltimateBullet" : "Prefabs/Projectiles/Weapon17Bullet");
                image.GetComponent<SpriteRenderer>()!.sortingOrder = 6;
                attack.ImageGameObject = null;
                break;
            case ProjectileWeapon19 missile:
                missile._effectObject = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon19Explode");
                missile._trailRender = AddTrail(go, new Color(1f, 0.72f, 0.3f, 0.9f), 0.22f, 0.35f);
                break;
            case ProjectileWeapon21 mine:
                // Switched off in the template, so a new mine makes no contact through this circle
                // until something enables it. The collider is optional, hence the null check.
                if (collider is not null) collider.enabled = false;
                mine._effectObject = Resources.Load<GameObject>("Prefabs/Projectiles/Weapon21Explode");
                break;
            case ProjectileWeapon27:
                if (collider is not null) collider.enabled = false;
                image.GetComponent<SpriteRenderer>()!.sortingOrder = 5;
                break;
            case ProjectileWeapon28 beam:
                DressBeam(beam, go, image, collider, suffix);
                break;
            case ProjectileWeapon37 chain:
                chain._lightningObjectTemplate = Resources.Load<GameObject>(ProjectileWeapon37.BoltPath);
                chain._trailRenderer = AddTrail(go, new Color(0.7f, 0.85f, 1f, 0.9f), 0.18f, 0.25f);
                break;
            case ProjectileWeapon38 pulse:
                attack.ImageGameObject = null;
                image.SetActive(false);
                // The pulse hits through this child, which starts inactive and at zero scale; both
                // must change before it can touch anything. The ordinary image is hidden because
                // the hitbox carries its own copy of the weapon picture.
                pulse._hitbox = Hitbox<ProjectileWeapon38_hitbox>(go, $"Images/Projectiles/Weapon38{suffix}", 2.2f, active: false);
                break;
        }
    }

    /// <summary>
    /// Splits the mortar into parts its attack shows at different moments: shell, shadow, blast and
    /// burning ground. The common image becomes the ground look, so it is detached from
    /// ImageGameObject and starts hidden.
    /// </summary>
    private static void DressMortar(ProjectileWeapon6 mortar, GameObject go, GameObject image)
    {
        mortar.ImageGameObject = null;
        var sprite = image.GetComponent<SpriteRenderer>()!;
        sprite.sortingOrder = 3;
        image.SetActive(false);
        mortar._groundLook = image;
        mortar._effectObject = Resources.Load<GameObject>(MortarShellPath);
        mortar.HitedVfx = Resources.Load<GameObject>(MortarBlastPath);

        var shadow = Child(go, "Shadow", "Images/Fx/Shadow", 2);
        mortar._shadowObject = shadow;
        mortar._shadowImage = shadow.GetComponent<SpriteRenderer>();

        var burst = EmberEmitter(go, "Fire", 8);
        burst.duration = 0.3f;
        burst.burstCount = 14;
        // With no steady emission, the particles come only from the burst: 14 at once, well under
        // the emitter's cap of 64.
        burst.emissionRate = 0f;
        burst.startLifetime = new FloatRange(0.35f, 0.7f);
        burst.startSpeed = new FloatRange(1.5f, 3.5f);
        burst.startSize = new FloatRange(0.25f, 0.55f);
        burst.startColorMin = new Color(1f, 0.45f, 0.1f, 1f);
        burst.startColorMax = new Color(1f, 0.85f, 0.3f, 1f);
        burst.colorOverLifetimeEnd = new Color(0.6f, 0.1f, 0.05f, 0f);
        burst.gravity = new Vector2(0f, 2.5f);
        burst.shapeRadius = 0.8f;
        mortar._particleExplode = burst;

        // Emits steadily instead of in a burst. At 16 a second with lives of at most 0.9 seconds,
        // about 14 embers are alive together, so the cap of 64 is not reached.
        var ring = EmberEmitter(go, "Embers", 7);
        ring.emissionRate = 16f;
        ring.startLifetime = new FloatRange(0.5f, 0.9f);
        ring.startSpeed = new FloatRange(0.2f, 0.8f);
        ring.startSize = new FloatRange(0.12f, 0.26f);
        ring.startColorMin = new Color(1f, 0.6f, 0.15f, 1f);
        ring.startColorMax = new Color(1f, 0.9f, 0.45f, 1f);
        ring.colorOverLifetimeEnd = new Color(1f, 0.3f, 0.05f, 0f);
        ring.gravity = new Vector2(0f, 1.2f);
        ring.shapeRadius = 1.2f;
        mortar._particleGroundRing = ring;
    }

    /// <summary>A child emitter of embers that plays only when told, in world space; the caller shapes its burst.</summary>
    private static ParticleEmitter EmberEmitter(GameObject parent, string name, int order)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        var emitter = child.AddComponent<ParticleEmitter>();
        emitter.playOnAwake = false;
        emitter.looping = false;
        emitter.maxParticles = 64;
        emitter.simulationSpace = SimulationSpace.World;
        emitter.sprite = Resources.Load<Sprite>("Images/Fx/Ember");
        emitter.sortingOrder = order;
        return emitter;
    }

    /// <summary>
    /// Builds two hidden children: the crater, and a falling part with its own collider and attack
    /// component. The attack holds references to both and to the rock, so it can show each in its
    /// turn.
    /// </summary>
    private static void DressMeteor(ProjectileWeapon13 meteor, GameObject go, GameObject image, CircleCollider2D? collider, string suffix)
    {
        meteor.ImageGameObject = null;
        image.SetActive(false);

        var ground = Child(go, "Ground", "Images/Fx/MeteorCrater", 3);
        ground.SetActive(false);
        meteor._vfxGround = ground;

        // A child does not take its parent's tag or layer by itself. They are copied so that
        // contacts with the falling part are sorted like those of the weapon's root.
        var fall = new GameObject("Fall") { tag = go.tag, layer = go.layer };
        fall.transform.SetParent(go.transform, false);
        var strike = fall.AddComponent<CircleCollider2D>();
        strike.isTrigger = true;
        strike.radius = 1.2f;
        // Active state and collider are separate switches here: showing the falling part does not
        // yet make it strike, because its circle must also be enabled.
        strike.enabled = false;
        var rock = Child(fall, "Rock", $"Images/Projectiles/Weapon13{suffix}", 24);
        meteor._rockObject = rock;
        var part = fall.AddComponent<ProjectileWeapon13_Effect>();
        part.IsHideOnOutScreen = false;
        fall.SetActive(false);
        meteor._effectObject = part;
        // Only the evolved meteor gets the impact area; for the plain one this line leaves
        // _specialObject as it was.
        if (suffix.Length > 0) meteor._specialObject = Resources.Load<GameObject>(Weapon13SpecialPath);
    }

    private static void DressBeam(ProjectileWeapon28 beam, GameObject go, GameObject image, CircleCollider2D? collider, string suffix)
    {
        // The box is centred 3 units ahead and is 4 long, so it spans x from 1 to 5 in the
        // weapon's own space, and y from -0.275 to 0.275. Changing the length alone moves both
        // ends; shift the offset by half the change to keep the near end at 1.
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(4f, 0.55f);
        box.offset = new Vector2(3f, 0f);
        beam.ImageGameObject = null;
        var laser = image.GetComponent<SpriteRenderer>()!;
        laser.sortingOrder = 18;
        // Sets the picture's size only. The evolved beam is drawn 0.75 high against 0.55, while
        // the box above starts at 0.55 for both.
        laser.size = new Vector2(4f, suffix.Length > 0 ? 0.75f : 0.55f);
        beam._laserImage = laser;
        beam._beamImpact = Child(go, "Impact", "Images/Fx/BeamImpact", 19);
        beam.IsHideOnOutScreen = false;
    }

    /// <summary>
    /// The root has a body but no collider, so contact comes from the Hitbox child. That child is
    /// marked active, yet stays out of play while the root is inactive, and appears along with it.
    /// </summary>
    private static GameObject BuildEvolvedBlade()
    {
        var go = new GameObject("Projectile39Ultimate") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var image = Child(go, "Image", "Images/Projectiles/Weapon39Ultimate", 21);
        var blade = go.AddComponent<ProjectileWeapon39_ultimate>();
        blade.ImageGameObject = image;
        blade._muzzleObject = Resources.Load<GameObject>(Weapon39MuzzlePath);
        blade._hitbox = Hitbox<AttackHitbox>(go, "Images/Fx/ShockRing", 0.5f, active: true);
        return go;
    }

    /// <summary>
    /// Nothing here limits how long the area lasts: unlike Explosion, it gets no AutoHideVfx, so
    /// its ending is left to ProjectileWeapon13_Special.
    /// </summary>
    private static GameObject BuildMeteorImpactArea()
    {
        var go = new GameObject("Weapon13Special") { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 1.8f;
        Child(go, "Image", "Images/Fx/ImpactArea", 4);
        go.AddComponent<ProjectileWeapon13_Special>().IsHideOnOutScreen = false;
        return go;
    }

    /// <summary>
    /// A look only: with no collider or attack component, the flying shell cannot hit anything by
    /// itself.
    /// </summary>
    private static GameObject BuildMortarShell()
    {
        var go = new GameObject("MortarShell");
        go.SetActive(false);
        Child(go, "Image", "Images/Fx/MortarShell", 26);
        AddTrail(go, new Color(1f, 0.55f, 0.2f, 0.8f), 0.3f, 0.3f);
        return go;
    }

    private static GameObject BuildLightningBolt()
    {
        var go = new GameObject("LightningBolt");
        go.SetActive(false);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = 0.22f;
        line.endWidth = 0.12f;
        line.startColor = new Color(0.85f, 0.95f, 1f, 1f);
        line.endColor = new Color(0.55f, 0.75f, 1f, 1f);
        line.sortingOrder = 28;
        // Takes the count from LightningBolt so that the line has as many points as that class
        // declares. A separate number here could drift from it and leave points missing or
        // surplus.
        line.positionCount = LightningBolt.Points;
        go.AddComponent<LightningBolt>();
        return go;
    }

    /// <summary>
    /// The type argument decides which attack class handles the contacts, while body, circle and
    /// picture are the same for all. The radius is the circle's, and does not resize the sprite.
    /// The lifetime goes to AutoHideVfx: 0.55 seconds for weapon 2, 0.4 for weapons 19 and 21.
    /// </summary>
    private static GameObject Explosion<T>(string name, string sprite, float radius, float seconds) where T : PlayerAttackController, new()
    {
        var go = AttackBody(name, radius);
        Child(go, "Image", sprite, 25);
        go.AddComponent<T>().IsHideOnOutScreen = false;
        go.AddComponent<AutoHideVfx>().Seconds = seconds;
        return go;
    }

    /// <summary>
    /// Unlike Explosion, it gives the attack its image through ImageGameObject and sets no
    /// lifetime, so the attack class has to govern how a bullet ends.
    /// </summary>
    private static GameObject Bullet<T>(string name, string sprite, float radius) where T : PlayerAttackController, new()
    {
        var go = AttackBody(name, radius);
        var image = Child(go, "Image", sprite, 21);
        go.AddComponent<T>().ImageGameObject = image;
        return go;
    }

    /// <summary>A hidden hero attack body: kinematic, with a trigger circle of the given radius.</summary>
    private static GameObject AttackBody(string name, float radius)
    {
        var go = new GameObject(name) { tag = AttackBaseController.HeroTag, layer = (int)EnumBase.Layers.Attack };
        // Made inactive before any component is added, so the template is not in play while half
        // built. A copy has to be activated by whoever spawns it.
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        return go;
    }

    private static GameObject Vfx(string name, string sprite, float seconds)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Child(go, "Image", sprite, 27);
        go.AddComponent<AutoHideVfx>().Seconds = seconds;
        return go;
    }

    /// <summary>
    /// Needs the parent's tag and layer to be set already, since they are copied at this moment and
    /// later changes do not follow.
    /// </summary>
    private static T Hitbox<T>(GameObject parent, string sprite, float radius, bool active) where T : PlayerAttackController, new()
    {
        var go = new GameObject("Hitbox") { tag = parent.tag, layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        // Starts with no extent. The circle and its picture grow together with the scale: a radius
        // of 2.2 reaches 1.1 at scale 0.5 and the full 2.2 at scale 1.
        go.transform.localScale = Vector3.Zero;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = radius;
        Child(go, "Image", sprite, 9);
        var hitbox = go.AddComponent<T>();
        hitbox.IsHideOnOutScreen = false;
        go.SetActive(active);
        return hitbox;
    }

    private static GameObject Child(GameObject parent, string name, string sprite, int order)
    {
        var go = new GameObject(name);
        // Passing false keeps the child's local position, rotation and scale, so it sits at the
        // parent's origin wherever the parent is.
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.sortingOrder = order;
        // Ground looks stay under the fighters; what flies or shines draws over them.
        if (order >= 18) r.sortingLayerName = "Projectiles";
        // The layer is chosen once, from the order passed in: 19 for the beam's impact goes to
        // "Projectiles", 9 for a hitbox picture does not. Writing sortingOrder later, as DressMore
        // does, leaves the layer alone.
        return go;
    }

    /// <summary>
    /// The tail keeps the colour but fades to transparent and narrows to nothing. Its length
    /// depends on speed: at 10 units a second, a 0.3 second trail is about 3 units long.
    /// </summary>
    private static TrailRenderer AddTrail(GameObject go, Color color, float width, float seconds)
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.startColor = color;
        trail.endColor = color.WithAlpha(0f);
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.time = seconds;
        trail.sortingOrder = 15;
        return trail;
    }
}
