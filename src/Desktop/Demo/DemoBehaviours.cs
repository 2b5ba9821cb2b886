/*
 * Animates the demo scene through small components that work per frame. Shooter sends pooled Bolts
 * at the enemies it found at its start; a Bolt that reaches its target flashes the Enemy, spawns a
 * DamageText and, on a critical hit, raises the static CameraFollow.shake. Movement runs in
 * Update, while the camera and the depth sorting run in LateUpdate and so see the positions of the
 * same frame. Some components find others by the names "Hero" and "Body", so those names must
 * match the scene's.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Desktop.Demo;

internal sealed class HeroMover : Component
{
    public float radius = 3.2f;
    public float angularSpeed = 0.7f;
    private SpriteRenderer? _body;

    protected override void Start() => _body = transform.Find("Body")?.gameObject.GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        float a = Time.time * angularSpeed;
        // An ellipse 1.2 times as tall as it is wide: radius 3.2 reaches 3.2 sideways and 3.84 up
        // and down. At 0.7 radians a second one round takes about 9 seconds.
        transform.position = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 1.2f, 0);
        var body = transform.Find("Body");
        if (body is not null) body.localPosition = new Vector3(0, MathF.Abs(MathF.Sin(Time.time * 9f)) * 0.08f, 0);
        // -sin(a) has the sign of the horizontal velocity, as the derivative of cos(a), so the
        // sprite is flipped while the hero moves left.
        if (_body is not null) _body.flipX = -MathF.Sin(a) < 0;
    }
}

internal sealed class CameraFollow : Component
{
    public Transform? target;
    private Camera? _cam;
    /// <summary>
    /// Static so that a bolt can add to it without knowing the camera. Bolts cap it at 1, and
    /// LateUpdate drains it by 2 a second down to 0.
    /// </summary>
    public static float shake;

    protected override void Start() => _cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target is null || _cam is null) return;
        var p = transform.position;
        var t = target.position;
        // Exponential smoothing keeps the follow speed independent of the frame rate: a second
        // closes about 98% of the gap to a resting target, however many frames it is split into.
        float k = 1f - MathF.Exp(-4f * Time.deltaTime);
        transform.position = new Vector3(p.X + (t.X - p.X) * k, p.Y + (t.Y - p.Y) * k, p.Z);
        shake = MathF.Max(0, shake - Time.deltaTime * 2f);
        // Squaring makes weak shakes fade fast: a level of 1 moves the view by up to 0.25 on each
        // axis, a level of 0.5 by only 0.0625.
        float s = shake * shake * 0.25f;
        _cam.shakeOffset = s <= 0 ? Vector2.Zero : new Vector2(MathF.Sin(Time.time * 71f) * s, MathF.Cos(Time.time * 53f) * s);
    }
}

/// <summary>Lower on screen draws in front, the usual top-down depth cue.</summary>
internal sealed class DepthSort : Component
{
    public Transform? reference;
    private SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_sr is null) return;
        // Without a reference the parent decides, so the hop or hover of a body sprite does not
        // change its depth.
        float y = (reference ?? transform.parent ?? transform).position.Y;
        // A hundred steps per unit: y = -1.5 gives order 150, y = 2 gives -200.
        _sr.sortingOrder = (int)(-y * 100f);
    }
}

internal sealed class Enemy : Component
{
    public bool flying;
    /// <summary>
    /// Shifts the animation, in radians, so that enemies do not move in step.
    /// </summary>
    public float phase;
    public float speed = 1f;
    public SpriteRenderer? body;
    private float _flash;
    private Transform? _hero;

    protected override void Start() => _hero = GameObject.Find("Hero")?.transform;

    public void Hit()
    {
        // Only restarts the timer; Update counts it down and tints the body until it runs out.
        _flash = 0.12f;
    }

    protected override void Update()
    {
        if (_hero is null || body is null) return;
        var p = transform.position2D;
        var to = _hero.position2D - p;
        float d = to.Length();
        // Enemies halt 1.3 units from the hero. The test also keeps the division by d away from
        // zero.
        if (d > 1.3f) transform.position2D = p + to / d * speed * Time.deltaTime;
        body.flipX = to.X < 0;
        float t = Time.time * (flying ? 14f : 5f) + phase;
        if (flying)
        {
            body.transform.localScale = new Vector3(0.85f + 0.15f * MathF.Abs(MathF.Sin(t)), 1f, 1f);
            body.transform.localPosition = new Vector3(0, 0.55f + MathF.Sin(t * 0.3f) * 0.12f, 0);
        }
        else
        {
            float sq = MathF.Sin(t) * 0.07f;
            // Width grows by what height loses, up to 7%, for a squash and stretch.
            body.transform.localScale = new Vector3(1f + sq, 1f - sq, 1f);
        }
        _flash -= Time.deltaTime;
        body.color = _flash > 0 ? new Color(1f, 0.55f, 0.55f, 1f) : Color.white;
    }
}

internal sealed class PickupBob : Component
{
    public Transform? body;
    public float phase;
    public bool spin;

    protected override void Update()
    {
        if (body is null) return;
        float t = Time.time * 3f + phase;
        body.localPosition = new Vector3(0, MathF.Sin(t) * 0.08f, 0);
        // The changing width looks like a turning coin; the floor of 0.15 keeps it from vanishing
        // edge-on.
        if (spin) body.localScale = new Vector3(MathF.Max(0.15f, MathF.Abs(MathF.Cos(t * 0.7f))), 1, 1);
    }
}

internal sealed class Shooter : Component
{
    private float _cooldown;
    private readonly List<Bolt> _pool = new();
    private readonly Random _rng = new(3);
    private Enemy[] _enemies = [];

    /// <summary>
    /// Taken once, so enemies spawned later are not targeted. The scene adds this component before
    /// it spawns the enemies and relies on Start running after that.
    /// </summary>
    protected override void Start() => _enemies = FindObjectsOfType<Enemy>();

    protected override void Update()
    {
        _cooldown -= Time.deltaTime;
        // Adding to the cooldown instead of resetting it keeps the average rate at one bolt per
        // 0.09 seconds: a frame of 0.2 seconds fires two or three and carries the rest over.
        while (_cooldown <= 0)
        {
            _cooldown += 0.09f;
            Fire();
        }
    }

    private void Fire()
    {
        if (_enemies.Length == 0) return;
        var from = transform.position2D + new Vector2(0, 0.4f);
        // Prefer targets a few units away so bolts are seen in flight.
        Enemy? best = null;
        float bestScore = float.MaxValue;
        // Eight random picks keep the cost fixed however many enemies there are. Distances of 2
        // and 6 score 2.5 and 1.5, so the one at 6 wins; if no pick is nearer than 9, no bolt is
        // fired.
        for (int tries = 0; tries < 8; tries++)
        {
            var e = _enemies[_rng.Next(_enemies.Length)];
            float d = Vector2.Distance(e.transform.position2D, from);
            float score = MathF.Abs(d - 4.5f);
            if (d < 9f && score < bestScore) { bestScore = score; best = e; }
        }
        if (best is null) return;
        // An inactive bolt is a free one, since bolts switch themselves off after a hit or at the
        // end of their life. The pool grows only when all are in flight.
        var bolt = _pool.Find(b => !b.gameObject.activeSelf) ?? NewBolt();
        bolt.Launch(from, best);
    }

    private Bolt NewBolt()
    {
        var go = new GameObject("Bolt");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SetSprite("Images/Projectiles/Bolt");
        sr.sortingLayerName = "Projectiles";
        var b = go.AddComponent<Bolt>();
        _pool.Add(b);
        return b;
    }
}

internal sealed class Bolt : Component
{
    private Enemy? _target;
    private Vector2 _dir;
    private float _life;
    private static readonly Random s_rng = new(11);

    public void Launch(Vector2 from, Enemy target)
    {
        _target = target;
        transform.position2D = from;
        var to = target.transform.position2D + new Vector2(0, 0.4f) - from;
        // Normalizing a zero vector would give NaN, so a target exactly at the starting point gets
        // a bolt flying right.
        _dir = to.LengthSquared() > 0 ? Vector2.Normalize(to) : Vector2.UnitX;
        transform.angle = MathF.Atan2(_dir.Y, _dir.X) * 180f / MathF.PI;
        _life = 1.2f;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        // The direction is fixed at launch and only the chosen target can be hit, so a bolt may
        // miss. It then ends after 1.2 seconds, about 15.6 units on.
        var p = transform.position2D + _dir * 13f * Time.deltaTime;
        transform.position2D = p;
        _life -= Time.deltaTime;
        if (_target is not null && Vector2.Distance(p, _target.transform.position2D + new Vector2(0, 0.4f)) < 0.45f)
        {
            _target.Hit();
            bool crit = s_rng.Next(6) == 0;
            // The upper bounds are exclusive: one hit in six on average is critical with 80 to
            // 159, the others deal 12 to 47.
            DamageText.Spawn(_target.transform.position + new Vector3(0, 1.1f, 0), crit ? s_rng.Next(80, 160) : s_rng.Next(12, 48), crit);
            if (crit) CameraFollow.shake = MathF.Min(1f, CameraFollow.shake + 0.5f);
            gameObject.SetActive(false);
        }
        else if (_life <= 0) gameObject.SetActive(false);
    }
}

internal sealed class DamageText : Component
{
    /// <summary>
    /// Faded texts wait here for reuse. The stack is static and not tied to a scene, so Spawn first
    /// discards entries that compare equal to null.
    /// </summary>
    private static readonly Stack<DamageText> s_free = new();
    /// <summary>
    /// Prepared strings for 0 to 199 spare an allocation per hit. Spawn clamps to this range, so
    /// 250 would show as 199.
    /// </summary>
    private static readonly string[] s_numbers = Enumerable.Range(0, 200).Select(i => i.ToString()).ToArray();
    private WorldText? _text;
    private float _age;
    private Vector3 _start;

    public static void Spawn(Vector3 at, int amount, bool crit)
    {
        DamageText d;
        while (s_free.Count > 0 && s_free.Peek() == null) s_free.Pop();
        if (s_free.Count > 0) d = s_free.Pop();
        else
        {
            var go = new GameObject("DamageText");
            d = go.AddComponent<DamageText>();
            d._text = go.AddComponent<WorldText>();
            d._text.bold = true;
            d._text.outlineWidth = 0.04f;
        }
        d._start = at + new Vector3((float)(Random.Shared.NextDouble() - 0.5) * 0.6f, 0, 0);
        d._age = 0;
        d._text!.text = s_numbers[Math.Clamp(amount, 0, s_numbers.Length - 1)];
        d._text.fontSize = crit ? 0.62f : 0.42f;
        d._text.color = crit ? Color.FromHex("#fde047") : Color.white;
        d.transform.position = d._start;
        d.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float k = _age / 0.7f;
        transform.position = _start + new Vector3(0, k * 0.9f, 0);
        // Starts at 1.5 times the size and shrinks to normal within 0.1 seconds.
        float pop = _age < 0.1f ? 1f + (0.1f - _age) * 5f : 1f;
        transform.localScale = new Vector3(pop, pop, 1);
        // Opaque for the first 60% of the 0.7 seconds, then a linear fade: k = 0.8 gives an alpha
        // of 0.5.
        if (_text is not null) _text.color = _text.color.WithAlpha(k < 0.6f ? 1f : MathF.Max(0, 1f - (k - 0.6f) / 0.4f));
        if (k >= 1f)
        {
            // Switching the object off ends its updates; otherwise it would be pushed again each
            // frame and handed to two hits at once.
            gameObject.SetActive(false);
            s_free.Push(this);
        }
    }
}
