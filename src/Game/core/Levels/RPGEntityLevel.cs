using Engine;

namespace Game.Core;

public class RPGExpGainEventArgs : EventArgs
{
    public RPGExpGainEventArgs(int expGained) => ExpGained = expGained;

    /// <summary>The change of experience; negative for a loss.</summary>
    public int ExpGained { get; }
}

public class RPGLevelChangeEventArgs : EventArgs
{
    public RPGLevelChangeEventArgs(int newLevel, int oldLevel)
    {
        NewLevel = newLevel;
        OldLevel = oldLevel;
    }

    public int NewLevel { get; }
    public int OldLevel { get; }
}

/// <summary>
/// A level and experience counter: experience walks the level up or down across each level's requirement,
/// within [LevelMin, LevelMax]. Usable as a component or as a plain object; nothing here needs an owner.
/// </summary>
public abstract class RPGEntityLevel : Component
{
    private int _Level;
    private int _LevelMin;
    private int _LevelMax = 100;
    private int _expCurrent;
    private int _expRequired;

    public event EventHandler<RPGExpGainEventArgs>? OnEntityExpGain;
    public event EventHandler<RPGLevelChangeEventArgs>? OnEntityLevelChange;
    public event EventHandler<RPGLevelChangeEventArgs>? OnEntityLevelUp;
    public event EventHandler<RPGLevelChangeEventArgs>? OnEntityLevelDown;

    /// <summary>Stored as given: no check, no event.</summary>
    public int Level { get => _Level; set => _Level = value; }
    public int LevelMin { get => _LevelMin; set => _LevelMin = value; }
    public int LevelMax { get => _LevelMax; set => _LevelMax = value; }

    /// <summary>Experience gathered towards the next level.</summary>
    public int ExpCurrent { get => _expCurrent; private set => _expCurrent = value; }

    /// <summary>Experience needed to pass the current level.</summary>
    public int ExpRequired { get => _expRequired; private set => _expRequired = value; }

    /// <summary>Experience needed to pass <paramref name="level"/>.</summary>
    public abstract int GetExpRequiredForLevel(int level);

    protected override void Awake() => ExpRequired = GetExpRequiredForLevel(Level);

    public void ModifyExp(int amount)
    {
        ExpCurrent += amount;
        OnEntityExpGain?.Invoke(this, new RPGExpGainEventArgs(amount));
        CheckCurrentExp();
    }

    public void SetCurrentExp(int value)
    {
        int old = ExpCurrent;
        ExpCurrent = value;
        OnEntityExpGain?.Invoke(this, new RPGExpGainEventArgs(value - old));
        CheckCurrentExp();
    }

    public void CheckCurrentExp()
    {
        int old = Level;
        InternalCheckCurrentExp();
        RaiseLevelChange(old);
    }

    public void IncreaseCurrentLevel()
    {
        int old = Level;
        InternalIncreaseCurrentLevel();
        RaiseLevelChange(old);
    }

    public void DecreaseCurrentLevel()
    {
        int old = Level;
        InternalDecreaseCurrentLevel();
        RaiseLevelChange(old);
    }

    public void SetLevel(int targetLevel) => SetLevel(targetLevel, true);

    /// <summary>Jumps to a level (unclamped); clears the experience, or walks on the experience held.</summary>
    public void SetLevel(int targetLevel, bool clearExp)
    {
        int old = Level;
        Level = targetLevel;
        ExpRequired = GetExpRequiredForLevel(targetLevel);
        if (clearExp) SetCurrentExp(0);
        else InternalCheckCurrentExp();
        RaiseLevelChange(old);
    }

    private void RaiseLevelChange(int oldLevel)
    {
        if (Level != oldLevel) OnEntityLevelChange?.Invoke(this, new RPGLevelChangeEventArgs(Level, oldLevel));
    }

    private void InternalCheckCurrentExp()
    {
        while (true)
        {
            if (ExpCurrent >= ExpRequired)
            {
                ExpCurrent -= ExpRequired;
                InternalIncreaseCurrentLevel();
                if (Level >= LevelMax) return;
            }
            else if (ExpCurrent >= 0)
            {
                return;
            }
            else
            {
                ExpCurrent += GetExpRequiredForLevel(Level - 1);
                InternalDecreaseCurrentLevel();
            }
        }
    }

    // At the top the bar stays full, and every step still reports a level-up (with equal levels when capped).
    private void InternalIncreaseCurrentLevel()
    {
        int old = Level;
        Level++;
        if (Level > LevelMax)
        {
            Level = LevelMax;
            ExpCurrent = GetExpRequiredForLevel(LevelMax);
        }
        ExpRequired = GetExpRequiredForLevel(Level);
        OnEntityLevelUp?.Invoke(this, new RPGLevelChangeEventArgs(Level, old));
    }

    private void InternalDecreaseCurrentLevel()
    {
        int old = Level;
        Level--;
        if (Level < LevelMin)
        {
            Level = LevelMin;
            ExpCurrent = 0;
        }
        ExpRequired = GetExpRequiredForLevel(Level);
        OnEntityLevelDown?.Invoke(this, new RPGLevelChangeEventArgs(Level, old));
    }
}

/// <summary>Quadratic curve: level L needs 100·L² + 100.</summary>
public class RPGDefaultLevel : RPGEntityLevel
{
    public RPGDefaultLevel()
    {
        LevelMax = 100;
    }

    public override int GetExpRequiredForLevel(int level)
    {
        float l = level;
        return (int)(100f * (l * l)) + 100;
    }
}

/// <summary>Finds the level counter on its own object when none was assigned.</summary>
public class RPGEntity : Component
{
    private RPGEntityLevel? _entityLevel;

    public RPGEntityLevel? EntityLevel { get => _entityLevel; set => _entityLevel = value; }

    protected override void Awake()
    {
        if (_entityLevel is not null) return;
        _entityLevel = GetComponent<RPGEntityLevel>();
        if (_entityLevel is null) Log.Warning("No RPGEntityLevel assigned to RPGEntity");
    }
}
