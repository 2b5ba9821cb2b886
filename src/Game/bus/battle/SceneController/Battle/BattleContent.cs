/*
 * Supplies the battle's prefabs as builder functions that assemble each object tree in code.
 * Register hands the builders to TemplateRegistry under path strings, and the scene code later
 * loads templates by those same paths, so registration has to come before the battle scene is
 * built. The hero builder is shared by the whole hero table, while the bar, number and effect
 * builders each make one fixed object. The two effects end themselves through ShrinkAndVanish,
 * which animates and then deactivates its object.
 */
using System.Numerics;
using Engine;
using Game.Bus.Config;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// The battle's templates built in code: the heroes, the hero's health bar, damage numbers, the screen line and
/// the landing and receive-experience effects. A path another module has registered is left to it.
/// </summary>
public static class BattleContent
{
    /// <summary>
    /// Doubles as Hero0's full sprite path and as the stem for the others, which append a digit,
    /// giving "Images/Heroes/Hero1" and so on; changing it moves all four looks.
    /// </summary>
    public const string HeroSprite = "Images/Heroes/Hero";
    public const string ShadowSprite = "Images/Fx/Shadow";
    public const string LandingFxPath = "Prefabs/VFX/HeroAppear";
    public const string ReceiveExpFxPath = "Prefabs/VFX/ReceiveExp";

    /// <summary>
    /// Nothing sets this back to false, so Register does its work once per process.
    /// </summary>
    private static bool s_registered;

    /// <summary>Hero template paths, the class each carries and its own battle look.</summary>
    private static readonly (string Path, Type Controller, string Sprite)[] Heroes =
    [
        ("Prefabs/Heroes/Hero0", typeof(PlayerController), HeroSprite),
        ("Prefabs/Heroes/Hero1", typeof(WarriorController), HeroSprite + "1"),
        ("Prefabs/Heroes/Hero2", typeof(ArcherController), HeroSprite + "2"),
        ("Prefabs/Heroes/Hero3", typeof(PlayerController), HeroSprite + "3"),
    ];

    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        // The loop variables are fresh on each pass, so each lambda keeps its own path, controller
        // and look even though it runs later.
        foreach (var (path, controller, look) in Heroes) RegisterIfAbsent(path, () => BuildHero(path, controller, look));
        RegisterIfAbsent(PlayerController.HpBarTemplate, BuildHpBar);
        RegisterIfAbsent(BattleBaseController.DamageTextPath, BuildDamageText);
        RegisterIfAbsent(BattleBaseController.ScreenLinePath, Combat.Physics.ScreenLine.Build);
        RegisterIfAbsent(LandingFxPath, BuildLandingFx);
        RegisterIfAbsent(ReceiveExpFxPath, BuildReceiveExpFx);
    }

    /// <summary>
    /// The first registration of a path wins, so a module that wants to replace a template must
    /// register it before Register runs.
    /// </summary>
    private static void RegisterIfAbsent(string path, Func<GameObject> builder)
    {
        if (!TemplateRegistry.Exists(path)) TemplateRegistry.Register(path, builder);
    }

    private static GameObject BuildHero(string path, Type controllerType, string look)
    {
        // Names the object after the last path segment: "Prefabs/Heroes/Hero1" gives "Hero1".
        // Without a slash LastIndexOf returns -1, the slice starts at 0 and the whole path is
        // kept.
        var root = new GameObject(path[(path.LastIndexOf('/') + 1)..]) { tag = "MainHero", layer = (int)EnumBase.Layers.Character };
        var shadow = Child(root.transform, "Shadow", new Vector3(0f, -0.05f, 0f));
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.SetSprite(ShadowSprite);
        shadowRenderer.sortingLayerName = "Characters";
        shadowRenderer.sortingOrder = -1;
        shadow.transform.localScale = new Vector3(1.1f, 1f, 1f);

        var playerPos = Child(root.transform, "PlayerPos", Vector3.Zero);
        var body = Child(root.transform, "Body", Vector3.Zero);
        var sprite = Child(body.transform, "Sprite", Vector3.Zero);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.SetSprite(look);
        renderer.sortingLayerName = "Characters";
        // The art looks right; the fighter's default facing is left, so the sprite is drawn mirrored.
        renderer.flipX = true;
        var hpBarPos = Child(root.transform, "HpBarPos", new Vector3(0f, -0.35f, 0f));

        // The type is only known at run time, hence the cast: a table entry whose class doesn't
        // derive from PlayerController throws here, when the hero is built, not at registration.
        var hero = (PlayerController)root.AddComponent(controllerType);
        // The controller gets the body rather than the root, so the shadow and the bar anchor stay
        // outside the object it treats as the character.
        hero.CharacterObject = body;
        hero._playerPos = playerPos.transform;
        hero._hpBarPos = hpBarPos.transform;
        var view = root.AddComponent<HeroView>();
        view.Fighter = hero;
        view.Body = renderer;
        return root;
    }

    private static GameObject BuildHpBar()
    {
        const float width = 1.1f, height = 0.14f;
        var root = new GameObject("BattlePlayerHpBar");
        var back = root.AddComponent<SpriteRenderer>();
        back.sprite = SpriteCatalog.White;
        // The extra 0.06 leaves a 0.03 border on each side of the fill.
        back.size = new Vector2(width + 0.06f, height + 0.06f);
        back.color = new Color(0.1f, 0.11f, 0.17f, 0.9f);
        back.sortingLayerName = "WorldUI";
        // The pivot sits on the bar's left edge at -0.55 and the fill is shifted back by +0.55, so
        // a full bar is centred. Scaling the pivot's X to 0.5 makes the fill span -0.55 to 0,
        // shrinking towards the left edge.
        var pivot = Child(root.transform, "FillPivot", new Vector3(-width / 2f, 0f, 0f));
        var fill = Child(pivot.transform, "Fill", new Vector3(width / 2f, 0f, 0f));
        var fillRenderer = fill.AddComponent<SpriteRenderer>();
        fillRenderer.sprite = SpriteCatalog.White;
        fillRenderer.size = new Vector2(width, height);
        fillRenderer.color = new Color(0.36f, 0.85f, 0.35f, 1f);
        fillRenderer.sortingLayerName = "WorldUI";
        fillRenderer.sortingOrder = 1;
        root.AddComponent<HPBarController>()._fillImage = pivot.transform;
        return root;
    }

    public const int DamageNumberPile = 4;
    public const float DamageNumberSize = 0.55f;

    private static GameObject BuildDamageText()
    {
        var root = new GameObject("DmgText");
        var text = root.AddComponent<WorldText>();
        text.fontSize = DamageNumberSize;
        text.bold = true;
        text.outlineWidth = 0.05f;
        // Hits on a packed crowd pile dozens of numbers on one spot; the few on top are all that can be seen.
        text.pileLimit = DamageNumberPile;
        // ShowDamage asks the pool for this component, so the template has to carry it.
        root.AddComponent<DmgTextController>();
        return root;
    }

    private static GameObject BuildLandingFx()
    {
        var root = new GameObject("HeroAppear");
        var ring = root.AddComponent<SpriteRenderer>();
        ring.SetSprite("Images/Battle/LandingRing");
        ring.sortingLayerName = "Effects";
        // Seconds is assigned after the component is added, which works because OnEnable doesn't
        // read it.
        root.AddComponent<ShrinkAndVanish>().Seconds = 0.5f;
        return root;
    }

    private static GameObject BuildReceiveExpFx()
    {
        var root = new GameObject("ReceiveExp");
        var orb = root.AddComponent<SpriteRenderer>();
        orb.SetSprite("Images/Pickups/ExpOrb");
        orb.sortingLayerName = "Effects";
        root.AddComponent<ShrinkAndVanish>().Seconds = 0.3f;
        return root;
    }

    /// <summary>
    /// Parents first and then sets the local position, so the offset is measured from the parent.
    /// </summary>
    internal static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.localPosition = local;
        return go;
    }
}

/// <summary>A short effect: it grows a little, fades, and hides itself (pooled effects come back from hiding).</summary>
public sealed class ShrinkAndVanish : Component
{
    public float Seconds = 0.5f;
    private float _elapsed;
    private SpriteRenderer? _renderer;

    /// <summary>
    /// Restarts the clock and the scale on each activation, so a reused effect doesn't resume at
    /// its finished state.
    /// </summary>
    protected override void OnEnable()
    {
        _elapsed = 0f;
        _renderer = GetComponent<SpriteRenderer>();
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        // A zero or negative duration counts as finished, which avoids the division and hides the
        // effect on its first update.
        float t = Seconds > 0f ? _elapsed / Seconds : 1f;
        transform.localScale = new Vector3(1f + t * 0.6f, 1f + t * 0.6f, 1f);
        // With Seconds at 0.5 and 0.25 elapsed, t is 0.5: scale 1.3, alpha 0.5. The last frame can
        // push t past 1, so alpha is held at 0.
        if (_renderer is not null) _renderer.color = new Color(1f, 1f, 1f, MathF.Max(0f, 1f - t));
        if (t >= 1f) gameObject.SetActive(false);
    }
}
