using System.Globalization;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>
/// The two stat operations of the character manager: a stat block as stat values, and the stat formula of a
/// power band. They live here until the character manager exists; it forwards to them.
/// </summary>
public static class StatFormula
{
    /// <summary>Every stat kind at 0, then the block's 22 converted fields (objectiveSize is carried, not converted).</summary>
    public static Dictionary<RPGStatType, float> ConvertRPGStat(CharacterStats? stats) => FillRPGStat(stats, new Dictionary<RPGStatType, float>());

    /// <summary>The same conversion into a dictionary the caller keeps (cleared first), for paths that must not allocate.</summary>
    public static Dictionary<RPGStatType, float> FillRPGStat(CharacterStats? stats, Dictionary<RPGStatType, float> d)
    {
        Span<float> byKind = stackalloc float[StatManager.KindCount];
        FillRPGStat(stats, byKind);
        d.Clear();
        foreach (var t in s_kinds) d[t] = byKind[(int)t];
        return d;
    }

    private static readonly RPGStatType[] s_kinds = Enum.GetValues<RPGStatType>();

    /// <summary>
    /// The same conversion into a table by kind number (<see cref="StatManager.KindCount"/> long), the form a pooled
    /// enemy's reset reads without hashing a key.
    /// </summary>
    public static void FillRPGStat(CharacterStats? stats, Span<float> v)
    {
        if (v.Length < StatManager.KindCount) throw new ArgumentException($"Expected room for {StatManager.KindCount} stats, got {v.Length}", nameof(v));
        v.Clear();
        if (stats is null) return;
        v[(int)RPGStatType.Damage] = stats.damage;
        v[(int)RPGStatType.Health] = stats.health;
        v[(int)RPGStatType.AttackSpeed] = stats.attackSpeed;
        v[(int)RPGStatType.MoveSpeed] = stats.moveSpeed;
        v[(int)RPGStatType.CritChance] = stats.critChange;
        v[(int)RPGStatType.CritDamage] = stats.critDamage;
        v[(int)RPGStatType.DamageReduction] = stats.damageReduction;
        v[(int)RPGStatType.Luck] = stats.luck;
        v[(int)RPGStatType.ExpGain] = stats.expGain;
        v[(int)RPGStatType.DodgeRate] = stats.dodgeRate;
        v[(int)RPGStatType.CollectRange] = stats.collectionRange;
        v[(int)RPGStatType.SuperCollectionRange] = stats.superCollectionRange;
        v[(int)RPGStatType.Cooldown] = stats.cooldown;
        v[(int)RPGStatType.HealthRegen] = stats.healthRegen;
        v[(int)RPGStatType.SkillRange] = stats.skillRange;
        v[(int)RPGStatType.SkillDuration] = stats.skillDuration;
        v[(int)RPGStatType.ProjectileSpeed] = stats.projectileSpeed;
        v[(int)RPGStatType.EffectResistance] = stats.effectResistance;
        v[(int)RPGStatType.DetectRange] = stats.detectRange;
        v[(int)RPGStatType.AttackRange] = stats.attackRange;
        v[(int)RPGStatType.HealthPerLevel] = stats.healthPerLevel;
        v[(int)RPGStatType.DamagePerLevel] = stats.damagePerLevel;
    }

    /// <summary>
    /// Evaluates a formula in the given variables (a, b, c for a power band). Only numbers, + - * /, unary minus,
    /// parentheses and the named variables are understood; anything else is a <see cref="FormatException"/>.
    /// </summary>
    public static float CalculatorStatByFormula(string formula, IReadOnlyDictionary<string, float> variables) =>
        (float)ArithmeticExpression.Evaluate(formula, variables);

    /// <summary>The base Damage and Health of a band at a level: a = base value, b = value per level, c = level.</summary>
    public static (float Damage, float Health) BandStats(StatsPowerDetailModel band, int level)
    {
        var block = band.Stats is { Length: > 0 } s ? s[0] : throw new InvalidOperationException("Power band has no stat block");
        string formula = band.formula ?? throw new InvalidOperationException("Power band has no formula");
        // Every enemy shown again asks for its band: the same few texts and numbers, read once.
        var key = new BandKey(formula, block.damage, block.damagePerLevel, block.health, block.healthPerLevel, level);
        var known = t_bands ??= new Dictionary<BandKey, (float, float)>();
        if (known.TryGetValue(key, out var stats)) return stats;
        float damage = CalculatorStatByFormula(formula, Vars(block.damage, block.damagePerLevel, level));
        float health = CalculatorStatByFormula(formula, Vars(block.health, block.healthPerLevel, level));
        if (known.Count >= MaxKnownBands) known.Clear();
        known[key] = (damage, health);
        return (damage, health);
    }

    private readonly record struct BandKey(string Formula, float Damage, float DamagePerLevel, float Health, float HealthPerLevel, int Level);

    // A battle meets a handful of bands and levels; the bound only keeps a long session's table small.
    private const int MaxKnownBands = 4096;
    [ThreadStatic] private static Dictionary<BandKey, (float, float)>? t_bands;

    // Every enemy shown again reads its band: one dictionary per thread, filled anew for each formula.
    [ThreadStatic] private static Dictionary<string, float>? t_vars;

    private static Dictionary<string, float> Vars(float a, float b, float c)
    {
        var vars = t_vars ??= new Dictionary<string, float>(StringComparer.Ordinal);
        vars["a"] = a;
        vars["b"] = b;
        vars["c"] = c;
        return vars;
    }
}

/// <summary>A small recursive-descent evaluator of arithmetic text; never a general expression engine.</summary>
public static class ArithmeticExpression
{
    private const int MaxDepth = 64;

    public static double Evaluate(string text, IReadOnlyDictionary<string, float> variables)
    {
        ArgumentNullException.ThrowIfNull(text);
        var p = new Parser(text, variables);
        double v = p.Expression(0);
        p.SkipSpace();
        if (!p.AtEnd) throw p.Error("unexpected character");
        return v;
    }

    public static bool TryValidate(string? text, IEnumerable<string> variableNames, out string? error)
    {
        var vars = variableNames.ToDictionary(n => n, _ => 1f);
        try { Evaluate(text ?? throw new FormatException("formula is absent"), vars); error = null; return true; }
        catch (FormatException e) { error = e.Message; return false; }
    }

    private ref struct Parser(string text, IReadOnlyDictionary<string, float> vars)
    {
        private readonly string _t = text;
        private readonly IReadOnlyDictionary<string, float> _vars = vars;
        private int _i;

        public readonly bool AtEnd => _i >= _t.Length;

        public void SkipSpace() { while (_i < _t.Length && char.IsWhiteSpace(_t[_i])) _i++; }

        public readonly FormatException Error(string what) =>
            new($"Formula '{_t}': {what} at position {_i}");

        public double Expression(int depth)
        {
            double v = Term(depth);
            while (true)
            {
                SkipSpace();
                if (Eat('+')) v += Term(depth);
                else if (Eat('-')) v -= Term(depth);
                else return v;
            }
        }

        private double Term(int depth)
        {
            double v = Unary(depth);
            while (true)
            {
                SkipSpace();
                if (Eat('*')) v *= Unary(depth);
                else if (Eat('/')) v /= Unary(depth);
                else return v;
            }
        }

        private double Unary(int depth)
        {
            if (depth > MaxDepth) throw Error("nesting too deep");
            SkipSpace();
            if (Eat('-')) return -Unary(depth + 1);
            return Primary(depth);
        }

        private double Primary(int depth)
        {
            SkipSpace();
            if (AtEnd) throw Error("value expected");
            char ch = _t[_i];
            if (ch == '(')
            {
                _i++;
                if (depth > MaxDepth) throw Error("nesting too deep");
                double v = Expression(depth + 1);
                SkipSpace();
                if (!Eat(')')) throw Error("')' expected");
                return v;
            }
            if (char.IsAsciiDigit(ch) || ch == '.') return Number();
            if (char.IsAsciiLetter(ch) || ch == '_')
            {
                int start = _i;
                while (_i < _t.Length && (char.IsAsciiLetterOrDigit(_t[_i]) || _t[_i] == '_')) _i++;
                var name = _t.AsSpan(start, _i - start);
                if (!TryGetVariable(name, out float value)) { _i = start; throw Error($"unknown variable '{name}'"); }
                return value;
            }
            throw Error($"unexpected '{ch}'");
        }

        private double Number()
        {
            int start = _i;
            while (_i < _t.Length && (char.IsAsciiDigit(_t[_i]) || _t[_i] == '.')) _i++;
            if (_i < _t.Length && (_t[_i] == 'e' || _t[_i] == 'E'))
            {
                int save = _i++;
                if (_i < _t.Length && (_t[_i] == '+' || _t[_i] == '-')) _i++;
                if (_i < _t.Length && char.IsAsciiDigit(_t[_i])) while (_i < _t.Length && char.IsAsciiDigit(_t[_i])) _i++;
                else _i = save;
            }
            if (!double.TryParse(_t.AsSpan(start, _i - start), NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out double v))
            {
                _i = start;
                throw Error("malformed number");
            }
            return v;
        }

        // A plain dictionary is read by span, so naming a variable costs no string.
        private readonly bool TryGetVariable(ReadOnlySpan<char> name, out float value)
        {
            if (_vars is Dictionary<string, float> d && d.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup))
                return lookup.TryGetValue(name, out value);
            return _vars.TryGetValue(name.ToString(), out value);
        }

        private bool Eat(char ch)
        {
            if (_i < _t.Length && _t[_i] == ch) { _i++; return true; }
            return false;
        }
    }
}
