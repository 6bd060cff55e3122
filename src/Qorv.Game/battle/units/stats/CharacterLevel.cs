
/*
 * Holds a level and the experience towards the next one, and tells listeners about changes through
 * events. Public calls alter the experience or level, and a private loop then trades experience
 * for level steps until the remainder fits the current level. Each step refreshes ExpRequired from
 * the overridable curve before raising its own up or down event. ExpRequired starts at 0, so a
 * subclass constructor or SetLevel must fill it before the first experience change; otherwise even
 * 0 experience steps the level up.
 */
namespace Qorv.Battle.Units;

public sealed class CharacterExpGainEventArgs(int expGained) : EventArgs
{
    /// <summary>
    /// Negative when experience was taken away or reset.
    /// </summary>
    public int ExpGained { get; } = expGained;
}

public sealed class CharacterLevelChangeEventArgs(int newLevel, int oldLevel) : EventArgs
{
    public int NewLevel { get; } = newLevel;
    public int OldLevel { get; } = oldLevel;
}

/// <summary>
/// A level with experience towards the next one. Subclasses only replace the requirement curve.
/// One large gain raises one experience event, one level-up per level passed and one level change at the end.
/// </summary>
public class CharacterLevel
{
    public int Level { get; set; }
    public int LevelMin { get; set; }
    public int LevelMax { get; set; } = 9999;
    public int ExpCurrent { get; set; }

    /// <summary>Experience needed to leave the current level; set whenever the level changes.</summary>
    public int ExpRequired { get; set; }

    public event EventHandler<CharacterExpGainEventArgs>? OnEntityExpGain;
    public event EventHandler<CharacterLevelChangeEventArgs>? OnEntityLevelChange;
    public event EventHandler<CharacterLevelChangeEventArgs>? OnEntityLevelUp;
    public event EventHandler<CharacterLevelChangeEventArgs>? OnEntityLevelDown;

    /// <summary>
    /// Also called for Level - 1 when experience goes negative, even at LevelMin, so an override
    /// must accept one level below the minimum.
    /// </summary>
    public virtual int GetExpRequiredForLevel(int level) => 100000;

    /// <summary>Ignored once the track is at its maximum. Amounts may be negative.</summary>
    public void ModifyExp(int amount)
    {
        if (Level >= LevelMax) return;
        ExpCurrent += amount;
        // Listeners run before levels are resolved, so they still see the old Level and the
        // unspent ExpCurrent.
        RaiseExpGain(amount);
        CheckCurrentExp();
    }

    public void SetCurrentExp(int value)
    {
        int old = ExpCurrent;
        ExpCurrent = value;
        RaiseExpGain(value - old);
        CheckCurrentExp();
    }

    public void CheckCurrentExp()
    {
        int old = Level;
        ResolveLevel();
        if (Level != old) RaiseLevelChange(Level, old);
    }

    /// <summary>
    /// Spends no experience: ExpCurrent stays as it is below the maximum, and any surplus waits for
    /// the next check.
    /// </summary>
    public void IncreaseCurrentLevel()
    {
        int old = Level;
        StepUp();
        if (Level != old) RaiseLevelChange(Level, old);
    }

    public void DecreaseCurrentLevel()
    {
        int old = Level;
        StepDown();
        if (Level != old) RaiseLevelChange(Level, old);
    }

    public void SetLevel(int targetLevel) => SetLevel(targetLevel, true);

    /// <summary>Restores a level as given (not clamped); with clearExp the experience starts at 0.</summary>
    public void SetLevel(int targetLevel, bool clearExp)
    {
        int old = Level;
        Level = targetLevel;
        // Must precede the experience handling below, which compares against ExpRequired.
        ExpRequired = GetExpRequiredForLevel(targetLevel);
        if (clearExp) SetCurrentExp(0);
        else ResolveLevel();
        if (Level != old) RaiseLevelChange(targetLevel, old);
    }

    private void ResolveLevel()
    {
        while (Level < LevelMax)
        {
            if (ExpCurrent >= ExpRequired)
            {
                // Paid before StepUp replaces ExpRequired. With the flat 100000 curve, 250000 at
                // level 0 ends at level 2 with 50000 left.
                ExpCurrent -= ExpRequired;
                StepUp();
            }
            else if (ExpCurrent >= 0)
            {
                break;
            }
            else
            {
                // Borrows the lower level's requirement: at level 2, -30000 becomes 70000 at level
                // 1. At LevelMin, StepDown sets it to 0 instead, which ends the loop.
                ExpCurrent += GetExpRequiredForLevel(Level - 1);
                StepDown();
            }
        }
    }

    private void StepUp()
    {
        int old = Level;
        Level += 1;
        if (Level > LevelMax)
        {
            // Reached through IncreaseCurrentLevel at the maximum, since the resolving loop stops
            // there; the experience then shows as full.
            Level = LevelMax;
            ExpCurrent = GetExpRequiredForLevel(LevelMax);
        }
        ExpRequired = GetExpRequiredForLevel(Level);
        OnEntityLevelUp?.Invoke(this, new CharacterLevelChangeEventArgs(Level, old));
    }

    private void StepDown()
    {
        int old = Level;
        Level -= 1;
        if (Level < LevelMin)
        {
            Level = LevelMin;
            ExpCurrent = 0;
        }
        ExpRequired = GetExpRequiredForLevel(Level);
        OnEntityLevelDown?.Invoke(this, new CharacterLevelChangeEventArgs(Level, old));
    }

    private void RaiseExpGain(int gained) => OnEntityExpGain?.Invoke(this, new CharacterExpGainEventArgs(gained));

    private void RaiseLevelChange(int newLevel, int oldLevel) =>
        OnEntityLevelChange?.Invoke(this, new CharacterLevelChangeEventArgs(newLevel, oldLevel));
}
