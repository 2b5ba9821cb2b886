namespace Game.Core;

/// <summary>Feeds a value derived from another stat into an attribute's base; relays the linked stat's changes.</summary>
public abstract class RPGStatLinker : IStatValueChange
{
    public event EventHandler? OnValueChange;

    protected RPGStatLinker(RPGStat stat)
    {
        LinkedStat = stat;
        if (stat is IStatValueChange source) source.OnValueChange += OnLinkedStatValueChange;
    }

    public RPGStat LinkedStat { get; set; }

    public abstract int Value { get; }

    private void OnLinkedStatValueChange(object? sender, EventArgs args) => OnValueChange?.Invoke(this, EventArgs.Empty);
}

/// <summary>The linked stat's final value times a ratio, truncated toward zero.</summary>
public class RPGStatLinkerBasic : RPGStatLinker
{
    private readonly float _ratio;

    public RPGStatLinkerBasic(RPGStat stat, float ratio) : base(stat)
    {
        _ratio = ratio;
    }

    public override int Value => (int)(LinkedStat.StatValue * _ratio);
}
