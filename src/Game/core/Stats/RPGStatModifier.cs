namespace Game.Core;

/// <summary>
/// An amount added to a stat at one of four stages. One modifier may be held by several stats; each
/// holder recomputes when its <see cref="Value"/> changes.
/// </summary>
public abstract class RPGStatModifier
{
    private float _value;
    private bool _stacks;

    public event EventHandler? OnValueChange;

    protected RPGStatModifier() : this(0f, true) { }

    protected RPGStatModifier(float value) : this(value, true) { }

    protected RPGStatModifier(float value, bool stacks)
    {
        _stacks = stacks;
        Value = value;
    }

    /// <summary>The stage: modifiers are applied in ascending order.</summary>
    public abstract int Order { get; }

    public float Value
    {
        get => _value;
        set
        {
            if (_value == value) return;
            _value = value;
            OnValueChange?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Stacking modifiers add up; otherwise only the stage's best value counts, if above the stacking sum.</summary>
    public bool Stacks
    {
        get => _stacks;
        set => _stacks = value;
    }

    /// <summary>The amount the stage adds, given the running stat value and the stage's combined modifier value.</summary>
    public abstract float ApplyModifier(float statValue, float modValue);
}

/// <summary>Percent of the base.</summary>
public class RPGStatModBasePercent : RPGStatModifier
{
    public RPGStatModBasePercent(float value) : base(value) { }
    public RPGStatModBasePercent(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 1;
    public override float ApplyModifier(float statValue, float modValue) => statValue * modValue / 100f;
}

/// <summary>Flat amount on the base.</summary>
public class RPGStatModBaseAdd : RPGStatModifier
{
    public RPGStatModBaseAdd(float value) : base(value) { }
    public RPGStatModBaseAdd(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 2;
    public override float ApplyModifier(float statValue, float modValue) => modValue;
}

/// <summary>Percent of the base plus the base stages.</summary>
public class RPGStatModTotalPercent : RPGStatModifier
{
    public RPGStatModTotalPercent(float value) : base(value) { }
    public RPGStatModTotalPercent(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 3;
    public override float ApplyModifier(float statValue, float modValue) => statValue * modValue / 100f;
}

/// <summary>Flat amount, applied last.</summary>
public class RPGStatModTotalAdd : RPGStatModifier
{
    public RPGStatModTotalAdd(float value) : base(value) { }
    public RPGStatModTotalAdd(float value, bool stacks) : base(value, stacks) { }
    public override int Order => 4;
    public override float ApplyModifier(float statValue, float modValue) => modValue;
}
