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

    /// <summary>The text shown (a number's digits are made into a string only here: the number draws from its digits).</summary>
    public string Text => _word ?? FormatDamage(Value);

    // A ready text's word; null while a number is shown.
    private string? _word = "";
    // A merge changed the sum: it is shown at the number's update, once a frame, not at every hit (a number on a packed
    // crowd takes tens of hits a frame).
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
    public static long ShownValue(float dmg)
    {
        long shown = (long)Math.Round(dmg, MidpointRounding.AwayFromZero);
        if (shown == 0 && dmg != 0f) shown = dmg < 0f ? -1 : 1;
        return shown;
    }

    /// <summary>The text of a number as <see cref="ShownValue"/> shows it.</summary>
    public static string FormatDamage(float dmg) =>
        float.IsFinite(dmg) ? ShownValue(dmg).ToString(CultureInfo.InvariantCulture) : dmg.ToString(CultureInfo.InvariantCulture);

    public static Color ColorOf(EnumBase.HealChangeTypes type) => type switch
    {
        EnumBase.HealChangeTypes.Regend => new Color(0f, 1f, 0f, 1f),
        EnumBase.HealChangeTypes.CritDamage => new Color(1f, 0f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    public void InitData(float dmg, EnumBase.HealChangeTypes type)
    {
        Begin(type);
        Value = dmg;
        _word = null;
        ShowNumber();
    }

    public void InitData(string text, EnumBase.HealChangeTypes type)
    {
        Begin(type);
        _word = text;
        if (_text is not null) _text.text = text;
        SetColor();
    }

    private void Begin(EnumBase.HealChangeTypes type)
    {
        _sumChanged = false;
        Showing++;
        ShownAt = Time.timeAsDouble;
        Value = 0f;
        Kind = type;
        _heroHurt = false;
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
        SetColor();
        return true;
    }

    private void ShowNumber()
    {
        _sumChanged = false;
        // A sum too big or too small for a float shows as the float does; a whole number shows from the text's digits.
        if (_text is not null)
        {
            if (float.IsFinite(Value)) _text.SetNumber(ShownValue(Value));
            else _text.text = FormatDamage(Value);
        }
        SetColor();
    }

    /// <summary>This showing is damage the hero took: it takes the hero's own colour.</summary>
    public void ShowAsHeroHurt()
    {
        _heroHurt = true;
        SetColor();
    }

    private void SetColor()
    {
        TextColor = _heroHurt ? HeroHurt.NumberColor : ColorOf(Kind);
        if (_text is not null) _text.color = TextColor;
    }

    protected override void Awake() => _text = GetComponent<WorldText>();

    protected override void OnEnable() => _elapsed = 0f;

    protected override void OnDisable() => transform.localScale = Vector3.Zero;

    protected override void Update()
    {
        if (_sumChanged) ShowNumber();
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
