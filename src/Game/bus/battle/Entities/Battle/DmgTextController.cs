using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// A floating damage number (or word): grows in with an overshoot, shrinks away, rises 0.5 and hides itself
/// 0.6 s after it was shown. Its scale is zero whenever it is inactive, so a reused number grows from nothing.
/// </summary>
public class DmgTextController : Component
{
    public const float LifeSeconds = 0.6f;
    private const float GrowSeconds = 0.5f;
    private const float ShrinkSeconds = 0.1f;
    private const float Rise = 0.5f;

    public string Text
    {
        get
        {
            if (_sumChanged) ShowSum();
            return _shownText;
        }
    }

    private string _shownText = "";
    // A merge changed the sum: it is formatted when read or at the number's update, once a frame, not at every hit (a
    // number on a packed crowd takes tens of hits a frame, and each sum formatted anew was a string).
    private bool _sumChanged;
    public Color TextColor { get; private set; } = new(1f, 1f, 1f, 1f);

    /// <summary>The number shown (0 for a ready text), its kind, and when (game time) this showing began.</summary>
    public float Value { get; private set; }
    public EnumBase.HealChangeTypes Kind { get; private set; }
    public double ShownAt { get; private set; }

    /// <summary>Counts the showings of this pooled number, so a holder can tell its showing from a later one.</summary>
    public int Showing { get; private set; }

    /// <summary>Whether the number is up and still in showing <paramref name="showing"/>.</summary>
    public bool IsShowing(int showing) => Showing == showing && gameObject.activeSelf;

    // Written once per showing: a crowd keeps tens of thousands of numbers alive, and a per-frame copy cost a pass over them all.
    private WorldText? _text;

    private float _elapsed;
    private float _startY;
    private bool _heroHurt;

    /// <summary>
    /// A number as shown: a whole number, halves away from zero; a hit or heal too small to round to 1 still reads 1, so a
    /// number that shows always says something happened.
    /// </summary>
    public static string FormatDamage(float dmg)
    {
        if (!float.IsFinite(dmg)) return dmg.ToString(CultureInfo.InvariantCulture);
        // A crowd under fire shows hundreds of numbers a frame: each shown value is formatted once, keyed by the value as
        // shown, not by the float's bits (the hits' damages are a spread of floats that round to few texts).
        long shown = (long)Math.Round(dmg, MidpointRounding.AwayFromZero);
        if (shown == 0 && dmg != 0f) shown = dmg < 0f ? -1 : 1;
        // Sized for its bound from the start: filling it in a battle resized it a dozen times.
        var cache = t_formatted ??= new Dictionary<long, string>(FormattedCacheSize);
        if (cache.TryGetValue(shown, out var text)) return text;
        text = shown.ToString(CultureInfo.InvariantCulture);
        if (cache.Count >= FormattedCacheSize) cache.Clear();
        cache[shown] = text;
        return text;
    }

    private const int FormattedCacheSize = 16384;
    [ThreadStatic] private static Dictionary<long, string>? t_formatted;

    public static Color ColorOf(EnumBase.HealChangeTypes type) => type switch
    {
        EnumBase.HealChangeTypes.Regend => new Color(0f, 1f, 0f, 1f),
        EnumBase.HealChangeTypes.CritDamage => new Color(1f, 0f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    public void InitData(float dmg, EnumBase.HealChangeTypes type)
    {
        InitData(FormatDamage(dmg), type);
        Value = dmg;
    }

    public void InitData(string text, EnumBase.HealChangeTypes type)
    {
        _sumChanged = false;
        Showing++;
        ShownAt = Time.timeAsDouble;
        Value = 0f;
        Kind = type;
        _heroHurt = false;
        SetText(text, type);
        _elapsed = 0f;
        _startY = transform.localPosition.Y;
        transform.localScale = Vector3.Zero;
    }

    /// <summary>
    /// Adds a hit to the number as it is shown (its animation goes on): damage to damage, a heal to a heal. A critical
    /// hit makes the sum critical. False when they do not go together (a ready text, a heal onto damage).
    /// </summary>
    public bool Merge(float value, EnumBase.HealChangeTypes type)
    {
        if (Value == 0f || value == 0f || (Value > 0f) != (value > 0f)) return false;
        Value += value;
        if (type == EnumBase.HealChangeTypes.CritDamage) Kind = type;
        _sumChanged = true;
        SetText(_shownText, Kind);
        return true;
    }

    private void ShowSum()
    {
        _sumChanged = false;
        SetText(FormatDamage(Value), Kind);
    }

    /// <summary>This showing is damage the hero took: it takes the hero's own colour.</summary>
    public void ShowAsHeroHurt()
    {
        _heroHurt = true;
        SetText(Text, Kind);
    }

    private void SetText(string text, EnumBase.HealChangeTypes type)
    {
        _shownText = text;
        TextColor = _heroHurt ? HeroHurt.NumberColor : ColorOf(type);
        if (_text is not null)
        {
            _text.text = text;
            _text.color = TextColor;
        }
    }

    protected override void Awake() => _text = GetComponent<WorldText>();

    protected override void OnEnable() => _elapsed = 0f;

    protected override void OnDisable() => transform.localScale = Vector3.Zero;

    protected override void Update()
    {
        if (_sumChanged) ShowSum();
        _elapsed += Time.deltaTime;
        float s = _elapsed < GrowSeconds
            ? EaseOutBack(_elapsed / GrowSeconds)
            : 1f - MathF.Min(1f, (_elapsed - GrowSeconds) / ShrinkSeconds);
        transform.localScale = new Vector3(s, s, s);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, _startY + Rise * MathF.Min(1f, _elapsed / LifeSeconds), p.Z);
        if (_elapsed >= LifeSeconds) gameObject.SetActive(false);
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
