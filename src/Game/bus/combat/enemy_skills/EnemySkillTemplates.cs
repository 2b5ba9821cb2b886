/*
 * Registers, by path, the builders of the enemies with skills and of what those skills show, then
 * the boss templates. RegisterAll is the entry point; Enemy, Shell, Attack and Effect hold the
 * common assembly, while Configure fills a skill's editor lists. Each builder returns an inactive
 * root object with its components in place. The path constants tie the two halves together, since
 * an enemy's configure callback loads its projectiles and warnings by the same paths that were
 * registered for them. EnemyPoseView sits on each enemy built here and sets its image's tint and
 * size after each frame's updates.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Bosses;
using Game.Bus.Combat.Weapons;
using Game.Core;

namespace Game.Bus.Combat.EnemySkills;

/// <summary>
/// The templates of the enemies with skills (the special enemies and the mini-bosses) and of what their skills
/// show: projectiles, areas, the slip patch, markers and warnings. Each enemy carries its skeleton data
/// (content/Animation/&lt;name&gt;.json) and its skill's editor lists. Registering again replaces the builders.
/// </summary>
public static class EnemySkillTemplates
{
    public const string Root = "Prefabs/EnemySkills/";
    public const string SpotMarkerPath = Root + "SpotMarker";
    public const string AimArrowPath = Root + "AimArrow";
    public const string SweepWarningPath = Root + "SweepWarning";
    public const string AxePath = Root + "Axe";
    public const string AlienShotPath = Root + "AlienShot";
    public const string AlienAreaPath = Root + "AlienArea";
    public const string SlipPatchPath = Root + "SlipPatch";
    public const string BoneShotPath = Root + "BoneShot";
    public const string DarkBoltPath = Root + "DarkBolt";
    public const string FeatherPath = Root + "Feather";
    public const string SummonFlarePath = Root + "SummonFlare";
    public const string ArrivalPath = Root + "Arrival";

    /// <summary>How long a ground marker stays (the skills never hide markers themselves).</summary>
    public const float MarkerSeconds = 1.2f;

    /// <summary>How long the bat's slip patch lies (it carries no level data, so no lifetime of its own).</summary>
    public const float SlipPatchSeconds = 3f;

    /// <summary>
    /// The configure callbacks call Resources.Load inside the enemy's builder, so a path they name
    /// must be registered by the time that enemy is built. Registering effects and shots ahead of
    /// the enemies keeps this true.
    /// </summary>
    public static void RegisterAll()
    {
        // These effects share the "Effects" layer with the shots, so the order number decides what
        // covers what: the spot marker at 5 lies under shots at 22, and the flare and arrival at
        // 40 lie over them.
        Effect(SpotMarkerPath, "Images/EnemySkills/SpotMarker", MarkerSeconds, 5);
        Effect(SummonFlarePath, "Images/EnemySkills/SummonFlare", 0.8f, 40, 2.2f);
        Effect(ArrivalPath, "Images/EnemySkills/Arrival", 0.5f, 40, 1.4f);
        TemplateRegistry.Register(AimArrowPath, static () =>
        {
            var go = new GameObject("WarningAimArrow");
            go.SetActive(false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/EnemySkills/AimArrow");
            sr.sortingLayerName = "Effects";
            go.AddComponent<WarningArrowController>();
            return go;
        });
        TemplateRegistry.Register(SweepWarningPath, static () =>
        {
            var go = new GameObject("WarningSweep");
            go.SetActive(false);
            // The image spans 45 degrees on each side of the root's x axis, which the controller turns to the aim.
            var image = new GameObject("Image");
            image.transform.SetParent(go.transform, false);
            var sr = image.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/EnemySkills/SweepWarning");
            sr.sortingLayerName = "Effects";
            go.AddComponent<WarningQuarterCircleController>();
            return go;
        });

        Attack<EnemyAttackController>(AxePath, "Images/EnemySkills/Axe", 0.3f, spinImage: true);
        Attack<EnemyAttackController>(BoneShotPath, "Images/EnemySkills/BoneShot", 0.18f);
        Attack<EnemyAttackController>(DarkBoltPath, "Images/EnemySkills/DarkBolt", 0.25f);
        Attack<EnemyAttackController>(AlienAreaPath, "Images/EnemySkills/AlienArea", 1.1f, ground: true);
        // The slip patch gets an AutoHideVfx of 3 s; the alien area above leaves lifetime at 0 and
        // so gets none.
        Attack<EnemyAttackController>(SlipPatchPath, "Images/EnemySkills/SlipPatch", 1.2f, ground: true, lifetime: SlipPatchSeconds);
        TemplateRegistry.Register(AlienShotPath, static () =>
        {
            // Built by hand instead of through Attack because it is only a picture: with no
            // collider, body or attack component it cannot hit anything itself.
            var go = new GameObject("AlienShot");
            go.SetActive(false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/EnemySkills/AlienShot");
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 25;
            return go;
        });
        TemplateRegistry.Register(FeatherPath, static () =>
        {
            var go = Shell("Feather");
            // The feather lies along the sweep's radius, off the turning centre, so turning the root sweeps an arc.
            var image = new GameObject("Image");
            image.transform.SetParent(go.transform, false);
            image.transform.localPosition = new Vector3(2.2f, 0f, 0f);
            var sr = image.AddComponent<SpriteRenderer>();
            sr.SetSprite("Images/EnemySkills/Feather");
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = 22;
            var c = go.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = 0.55f;
            // Must match the image's 2.2 offset, or the feather would hit where it is not drawn.
            // With radius 0.55 the circle covers distances 1.65 to 2.75 from the turning centre.
            c.offset = new Vector2(2.2f, 0f);
            var f = go.AddComponent<MiniBoss3Skill1ProjectileController>();
            f.IsHideOnOutScreen = false;
            return go;
        });

        Enemy<Boss_Demon>("Boss_Demon", 1.7f, e => Configure(e.Skill1, e, anims: ["Attack_Axe"], events: ["throw"], projectiles: [AxePath]));
        Enemy<Boss_Ailen>("Boss_Ailen", 1.6f, e =>
        {
            var s = e.Skill1;
            // No projectiles are passed, so the Projectiles list stays empty and the base
            // SetupSkill prepares no volley routine; this skill's objects go into its own fields
            // below.
            Configure(s, e, anims: ["Attack_Shoot"], events: ["fire"]);
            s._projectile = Resources.Load<GameObject>(AlienShotPath);
            s._attackAOE = Resources.Load<GameObject>(AlienAreaPath);
            s._warningVFX = Resources.Load<GameObject>(SpotMarkerPath);
            // Copies the transform Configure has just looked up, so it has to come after that
            // call.
            s._firePos = s.FirePos;
        });
        Enemy<MiniBoss_Bat>("MiniBoss_Bat", 1.5f, e =>
        {
            var s = e.Skill1;
            // Order matters: the base CompleteAnim ends the skill when the last listed name
            // completes, so Jump_Land must stay last.
            Configure(s, e, anims: ["Jump_Start", "Jump_Up", "Jump_Down", "Jump_Land"]);
            s._isGroundVFX = Resources.Load<GameObject>(SlipPatchPath);
            s._warningVFX = Resources.Load<GameObject>(SpotMarkerPath);
        });
        // With the animator option the builder sets no SkeletonAnimation, so SetupSkill has no
        // Complete or Event to subscribe to; that is why no animation or event names are listed.
        Enemy<Enemy_Skeleton3>("Skeleton3", 1f, e => Configure(e.Skill1, e, projectiles: [BoneShotPath]), animator: true);
        // The sprite is given because the default would be built from the name, as
        // "Images/Enemies/MiniBoss1".
        Enemy<MiniBoss1Controller>("MiniBoss1", 1.5f, e => Configure(e.Skill1, e,
            anims: ["Attack_Start", "Attack_Fire", "Attack_End"], events: ["fire"], projectiles: [DarkBoltPath], warnings: [AimArrowPath]), sprite: "Images/Enemies/MiniBoss");
        Enemy<MiniBoss2Controller>("MiniBoss2", 1.6f, e => Configure(e.Skill1, e,
            anims: ["Summon", "Summon_End"], bones: ["head"], projectiles: [ArrivalPath, SummonFlarePath], warnings: [SpotMarkerPath]));
        Enemy<MiniBoss3Controller>("MiniBoss3", 1.6f, e => Configure(e.Skill1, e,
            anims: ["Attack_Sweep", "Attack_Recover"], events: ["release"], bones: ["wing"], projectiles: [FeatherPath],
            warnings: [SweepWarningPath], times: [0.8f, 0.5f]));
        BossTemplates.RegisterAll();
    }

    /// <summary>
    /// Replaces all of the skill's editor lists at once; an omitted array becomes an empty list,
    /// not null, so the index helpers of the base skill fall back to null, false or the given
    /// default. Item order is kept and skills read items by index, so reordering an array changes
    /// which object plays which part.
    /// </summary>
    internal static void Configure(EnemySkillBaseController skill, EnemyBaseController enemy, string[]? anims = null, string[]? events = null,
        string[]? bones = null, string[]? projectiles = null, string[]? warnings = null, float[]? times = null)
    {
        skill.SkillAnims = [.. anims ?? []];
        skill.SkillAnimEvents = [.. events ?? []];
        skill.Bones = [.. bones ?? []];
        skill.Projectiles = [.. (projectiles ?? []).Select(static p => Resources.Load<GameObject>(p))];
        skill.WarningObjects = [.. (warnings ?? []).Select(static p => Resources.Load<GameObject>(p))];
        skill.WarningTime = [.. times ?? []];
        // Found by name among the enemy's children, so the child has to exist, under exactly this
        // name, before Configure runs.
        skill.FirePos = enemy.transform.Find("FirePos");
    }

    /// <summary>An enemy with its look, its skeleton (or frame animator) and a fire point in front of it.</summary>
    internal static void Enemy<T>(string name, float scale, Action<T> configure, bool animator = false, string? sprite = null) where T : EnemyBaseController, new()
    {
        // Enemies live under "Prefabs/Enemies/", not under Root. The configure callback is part of
        // the builder, so it runs at each build and not at registration.
        TemplateRegistry.Register("Prefabs/Enemies/" + name, () =>
        {
            var go = new GameObject(name) { tag = "Enemy", layer = (int)EnumBase.Layers.Character };
            go.SetActive(false);
            var anim = new GameObject("Anim");
            anim.transform.SetParent(go.transform, false);
            var sr = anim.AddComponent<SpriteRenderer>();
            sr.SetSprite(sprite ?? "Images/Enemies/" + name);
            sr.sortingLayerName = "Characters";
            // Only the image child is scaled; the root keeps its own scale. Sizes on the root's
            // side are therefore multiplied by hand: at scale 1.7 the fire point sits at 0.85 and
            // the collider radius is 0.68.
            anim.transform.localScale = new Vector3(scale, scale, 1f);
            var fire = new GameObject("FirePos");
            fire.transform.SetParent(go.transform, false);
            fire.transform.localPosition = new Vector3(0f, 0.5f * scale, 0f);

            var enemy = go.AddComponent<T>();
            enemy.AnimObject = anim;
            if (animator)
            {
                var a = go.AddComponent<Animator>();
                // The data name is set before Initialize, as in the skeleton branch below, so that
                // it is there when initialization runs.
                a.dataName = name;
                a.Initialize();
                enemy.AnimatorView = a;
            }
            else
            {
                var skel = go.AddComponent<SkeletonAnimation>();
                skel.dataName = name;
                skel.Initialize(true);
                enemy.SkeletonAnimation = skel;
            }
            go.AddComponent<EnemyPoseView>().Image = sr;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.mass = 0.0001f;
            rb.freezeRotation = true;
            // Stepped in the crowd's batch with the other enemies; out of it, thousands of them cost the general pair pass.
            rb.crowd = true;
            go.AddComponent<CircleCollider2D>().radius = 0.4f * scale;
            // Runs last because the callback uses the enemy component and, through Configure, the
            // FirePos child.
            configure(enemy);
            return go;
        });
    }

    /// <summary>
    /// The root shared by things that hit: tag and layer mark it as an enemy's attack, and the
    /// kinematic body leaves its movement to code rather than to forces. The caller still has to
    /// add a trigger collider and an attack component.
    /// </summary>
    internal static GameObject Shell(string name)
    {
        var go = new GameObject(name) { tag = AttackBaseController.EnemyTag, layer = (int)EnumBase.Layers.Attack };
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return go;
    }

    internal static void Attack<T>(string path, string sprite, float radius, bool spinImage = false, bool ground = false, float lifetime = 0f)
        where T : AttackBaseController, new()
    {
        TemplateRegistry.Register(path, () =>
        {
            // The object is named after the last path segment: "Prefabs/EnemySkills/Axe" gives
            // "Axe". A path without a slash is used whole, since LastIndexOf then returns -1 and
            // the cut starts at 0.
            var go = Shell(path[(path.LastIndexOf('/') + 1)..]);
            var c = go.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = radius;
            var image = new GameObject("Image");
            image.transform.SetParent(go.transform, false);
            var sr = image.AddComponent<SpriteRenderer>();
            sr.SetSprite(sprite);
            // Flying shots draw over the fighters; areas lie under them.
            if (!ground) sr.sortingLayerName = "Effects";
            sr.sortingOrder = ground ? 2 : 22;
            var attack = go.AddComponent<T>();
            if (spinImage) attack.ImageGameObject = image;
            // Areas and patches lie still on the ground and outlast a hit (they carry Slip or a timed duration).
            if (ground) attack.IsHideOnOutScreen = false;
            if (lifetime > 0f) go.AddComponent<AutoHideVfx>().Seconds = lifetime;
            return go;
        });
    }

    /// <summary>
    /// A picture that hits nothing and hides itself after the given seconds, so a skill only has to
    /// show it. The scale goes on the root because the sprite sits there, without a child.
    /// </summary>
    internal static void Effect(string path, string sprite, float seconds, int order, float scale = 1f)
    {
        TemplateRegistry.Register(path, () =>
        {
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
            go.SetActive(false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SetSprite(sprite);
            sr.sortingLayerName = "Effects";
            sr.sortingOrder = order;
            go.transform.localScale = new Vector3(scale, scale, 1f);
            go.AddComponent<AutoHideVfx>().Seconds = seconds;
            return go;
        });
    }
}

/// <summary>Shows a skill pose: the enemy's image glows and swells a little while a skill animation plays.</summary>
public sealed class EnemyPoseView : Component
{
    public SpriteRenderer? Image;
    private EnemyBaseController? _enemy;
    /// <summary>
    /// The image's scale without the pose; zero means not captured yet. The pose is computed from
    /// this value and not from the current scale, which would grow by 12% on each frame of a cast.
    /// </summary>
    private Vector3 _baseScale;

    protected override void Awake()
    {
        _enemy = GetComponent<EnemyBaseController>();
        if (Image is not null) _baseScale = Image.transform.localScale;
    }

    protected override void LateUpdate()
    {
        if (Image is null || _enemy is null) return;
        // Covers an Image assigned only after Awake had run. It happens before the pose is first
        // applied, so the scale read is still the plain one.
        if (_baseScale == Vector3.Zero) _baseScale = Image.transform.localScale;
        // IsKill is the busy flag that ActiveSkill sets, not a sign of death. It outlasts EndSkill
        // by 2 s, so alone it would hold the pose too long; LockMove limits it to the time the
        // enemy is held in place. A cast without the move lock shows no pose.
        bool casting = _enemy.States.IsKill && _enemy.LockMove;
        // Written on each LateUpdate, so a tint that other code gave this image earlier in the
        // frame is overwritten.
        Image.color = casting ? new Color(1f, 0.8f, 0.55f, 1f) : Color.white;
        // For an image scaled to 1.7 the pose shows it at 1.904 in x and y; z stays as it was.
        float k = casting ? 1.12f : 1f;
        Image.transform.localScale = new Vector3(_baseScale.X * k, _baseScale.Y * k, _baseScale.Z);
    }
}
