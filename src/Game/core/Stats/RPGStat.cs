namespace Game.Core;

/// <summary>A stat with a kind and a base value; its value is the base, unclamped.</summary>
public class RPGStat : ICloneable
{
    private RPGStatType _statType;
    private float _statBaseValue;

    // The collection that made this stat, told of each of its changes (see RPGStatCollection.Version).
    internal RPGStatCollection? Owner;

    private protected void Changed() => Owner?.Touch();

    // A listener hears each step of a reset, so its collection stops counting on Version to skip one.
    private protected void Listen(ref EventHandler? handlers, EventHandler? handler)
    {
        handlers += handler;
        Owner?.Heard();
    }

    private protected void StopListening(ref EventHandler? handlers, EventHandler? handler)
    {
        handlers -= handler;
        Changed();
    }

    public RPGStat()
    {
        _statType = RPGStatType.None;
        StatBaseValue = 0f;
    }

    public RPGStatType StatType
    {
        get => _statType;
        set
        {
            _statType = value;
            Changed();
        }
    }

    public virtual float StatValue => StatBaseValue;

    /// <summary>Writing stores the base only: nothing is raised and nothing is recomputed.</summary>
    public virtual float StatBaseValue
    {
        get => _statBaseValue;
        set
        {
            _statBaseValue = value;
            Changed();
        }
    }

    /// <summary>Member-wise copy: the copy shares modifier and linker lists with the original.</summary>
    public virtual object Clone() => MemberwiseClone();
}

/// <summary>A stat whose value is the base plus the cached modifier total, passed through the stat limits.</summary>
public class RPGStatModifiable : RPGStat, IStatModifiable, IStatValueChange
{
    // Made at the first modifier: most of a fighter's stats never get one, and a pooled enemy shown again clears every
    // stat's lists (a list apiece would be one more cold object to read for each of them).
    private List<RPGStatModifier>? _statMods;
    private float _statModValue;

    private EventHandler? _onValueChange;

    public event EventHandler? OnValueChange
    {
        add => Listen(ref _onValueChange, value);
        remove => StopListening(ref _onValueChange, value);
    }

    public virtual float StatModifierValue => _statModValue;

    public override float StatValue => StatConfigs.ValidStat(StatType, StatBaseValue + _statModValue);

    /// <summary>Holds the modifier and follows its changes; takes effect at the next <see cref="UpdateModifiers"/>.</summary>
    public virtual void AddModifier(RPGStatModifier mod)
    {
        mod.OnValueChange += ModChanged; // a null modifier fails here, before the list changes
        (_statMods ??= new()).Add(mod);
        Changed();
    }

    public virtual void RemoveModifier(RPGStatModifier mod)
    {
        mod.OnValueChange -= ModChanged;
        _statMods?.Remove(mod);
        Changed();
    }

    /// <summary>Drops every modifier; the cached total stays until the next <see cref="UpdateModifiers"/>.</summary>
    public virtual void ClearModifiers()
    {
        if (_statMods is not { Count: > 0 } mods) return;
        foreach (var mod in mods) mod.OnValueChange -= ModChanged;
        mods.Clear();
        Changed();
    }

    /// <summary>
    /// Recomputes the modifier total stage by stage (by <see cref="RPGStatModifier.Order"/>): each stage counts the
    /// larger of its stacking sum and its best non-stacking value, applied to the base plus the earlier stages.
    /// </summary>
    public virtual void UpdateModifiers()
    {
        _statModValue = 0f;
        var mods = _statMods;
        if (mods is not null) SortByOrder(mods);
        int i = 0;
        while (mods is not null && i < mods.Count)
        {
            var first = mods[i];
            int order = first.Order;
            float sum = 0f;
            float best = float.MinValue;
            for (; i < mods.Count && mods[i].Order == order; i++)
            {
                var mod = mods[i];
                if (mod.Stacks) sum += mod.Value;
                else if (mod.Value > best) best = mod.Value;
            }
            float groupValue = sum > best ? sum : best;
            _statModValue += first.ApplyModifier(StatBaseValue + _statModValue, groupValue);
        }
        Changed();
        TriggerValueChange();
    }

    /// <summary>
    /// <see cref="ClearModifiers"/>, and the total <see cref="UpdateModifiers"/> of this class gives no modifiers, without
    /// its sort or raising the change (for a stat nothing listens to): a pooled fighter resets every stat at each show.
    /// </summary>
    private protected void ResetModifiers()
    {
        ClearModifiers();
        _statModValue = 0f;
        Changed();
    }

    /// <summary>The live list of held modifiers.</summary>
    public virtual List<RPGStatModifier> GetStatModifiers() => _statMods ??= new();

    /// <summary>The held modifiers whose exact class is <typeparamref name="T"/>, in list order.</summary>
    public virtual List<T> GetStatModifiers<T>() where T : RPGStatModifier
    {
        var result = new List<T>();
        if (_statMods is null) return result;
        foreach (var mod in _statMods)
            if (mod.GetType() == typeof(T)) result.Add((T)mod);
        return result;
    }

    public void TriggerValueChange() => _onValueChange?.Invoke(this, EventArgs.Empty);

    private protected bool HasValueListeners => _onValueChange is not null;

    /// <summary>Member-wise copy sharing the modifier list, which is made first so that there is one to share.</summary>
    public override object Clone()
    {
        _statMods ??= new();
        return MemberwiseClone();
    }

    private void OnModValueChange(object? sender, EventArgs args) => UpdateModifiers();

    // The handlers made once: a method group turned into a delegate at every add and remove would allocate each time
    // (timed bonuses come and go at every shot).
    private EventHandler ModChanged => _modChanged ??= OnModValueChange;
    private EventHandler? _modChanged;

    // Stable insertion sort: the lists are short and modifiers of one stage must keep their order.
    private static void SortByOrder(List<RPGStatModifier> mods)
    {
        for (int i = 1; i < mods.Count; i++)
        {
            var m = mods[i];
            int order = m.Order;
            int j = i - 1;
            while (j >= 0 && mods[j].Order > order)
            {
                mods[j + 1] = mods[j];
                j--;
            }
            mods[j + 1] = m;
        }
    }
}

/// <summary>A modifiable stat that also adds a level value and the values of linkers to its base.</summary>
public class RPGAttribute : RPGStatModifiable, IStatScalable, IStatLinkable, ICloneable
{
    private int _statLevelValue;
    private float _statLinkerValue;
    private List<RPGStatLinker>? _statLinkers;

    public int StatLevelValue => _statLevelValue;

    public virtual float StatLinkerValue => _statLinkerValue;

    public override float StatBaseValue
    {
        get => base.StatBaseValue + _statLevelValue + _statLinkerValue;
        set => base.StatBaseValue = value;
    }

    /// <summary>The level itself is the amount added to the base. Modifiers are not recomputed.</summary>
    public virtual void ScaleStat(int level)
    {
        _statLevelValue = level;
        Changed();
        TriggerValueChange();
    }

    public virtual void AddLinker(RPGStatLinker linker)
    {
        linker.OnValueChange += LinkerChanged;
        (_statLinkers ??= new()).Add(linker);
        Changed();
    }

    public virtual void RemoveLinker(RPGStatLinker linker)
    {
        linker.OnValueChange -= LinkerChanged;
        _statLinkers?.Remove(linker);
        Changed();
    }

    public virtual void ClearLinkers()
    {
        if (_statLinkers is not { Count: > 0 } linkers) return;
        foreach (var linker in linkers) linker.OnValueChange -= LinkerChanged;
        linkers.Clear();
        Changed();
    }

    /// <summary>Sums the linkers' values; modifiers are not recomputed.</summary>
    public virtual void UpdateLinkers()
    {
        _statLinkerValue = 0f;
        if (_statLinkers is not null)
            foreach (var linker in _statLinkers) _statLinkerValue += linker.Value;
        Changed();
        TriggerValueChange();
    }

    /// <summary>
    /// What a new attribute of <paramref name="type"/> with this base holds: modifiers and linkers dropped, level 0.
    /// The same as clearing and updating each of them and scaling to 0; without a listener, and for the classes of
    /// this file (whose steps none overrides), in one pass over the fields.
    /// </summary>
    internal void ResetTo(RPGStatType type, float baseValue)
    {
        if (HasValueListeners || (GetType() != typeof(RPGAttribute) && GetType() != typeof(RPGVital)))
        {
            // A listener sees each step's value, as the steps one by one give them; a subclass may do more in them.
            ClearModifiers();
            ClearLinkers();
            UpdateModifiers();
            UpdateLinkers();
            ScaleStat(0);
            StatType = type;
            StatBaseValue = baseValue;
            return;
        }
        ResetModifiers();
        ClearLinkers();
        _statLinkerValue = 0f;
        _statLevelValue = 0;
        StatType = type;
        base.StatBaseValue = baseValue;
    }

    /// <summary>Member-wise copy sharing the modifier and linker lists, which are made first so that there are ones to share.</summary>
    public override object Clone()
    {
        _statLinkers ??= new();
        return base.Clone();
    }

    private void OnLinkerValueChange(object? sender, EventArgs args) => UpdateLinkers();

    private EventHandler LinkerChanged => _linkerChanged ??= OnLinkerValueChange;
    private EventHandler? _linkerChanged;
}

/// <summary>An attribute with a current value kept between 0 and the final value (health).</summary>
public class RPGVital : RPGAttribute, IStatCurrentValueChange
{
    private float _statCurrentValue;

    private EventHandler? _onCurrentValueChange;

    public event EventHandler? OnCurrentValueChange
    {
        add => Listen(ref _onCurrentValueChange, value);
        remove => StopListening(ref _onCurrentValueChange, value);
    }

    /// <summary>Reading pulls the stored value back into [0, StatValue] without raising anything.</summary>
    public float StatCurrentValue
    {
        get
        {
            float max = StatValue;
            if (_statCurrentValue > max) _statCurrentValue = max;
            else if (_statCurrentValue < 0f) _statCurrentValue = 0f;
            return _statCurrentValue;
        }
        set
        {
            if (_statCurrentValue == value) return;
            _statCurrentValue = value;
            Changed();
            TriggerCurrentValueChange();
        }
    }

    public void SetCurrentValueToMax() => StatCurrentValue = StatValue;

    public void TriggerCurrentValueChange() => _onCurrentValueChange?.Invoke(this, EventArgs.Empty);
}
