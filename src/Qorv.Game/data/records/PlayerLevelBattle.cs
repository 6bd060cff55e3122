/*
 * Keeps a saved counter of level-ups: IncreaseLevelUp adds one, DecreaseLevelUp takes one off and
 * announces it, and each change is written at once.
 */
using Qorv.Engine.Events;
using Qorv.App;

namespace Qorv.Data;

public class PlayerLevelBattleSaveLoad
{
    public int countLevelUp;
    public int level;
}

/// <summary>Hero level-ups of the battle whose card choice is still pending.</summary>
public sealed class PlayerLevelBattle : DataPlayerBase<PlayerLevelBattleSaveLoad>
{
    public PlayerLevelBattle() => type = DataPlayerType.PlayerLevelBattle;

    protected override bool SaveDefaultsAtOnce => true;

    public void IncreaseLevelUp()
    {
        data.countLevelUp++;
        Save();
    }

    public void DecreaseLevelUp()
    {
        // The count stops at 0, yet the event and the save below happen even when nothing was
        // subtracted.
        if (data.countLevelUp != 0) data.countLevelUp--;
        EventBus.Emit(GameEvents.PlayerLevelUp);
        Save();
    }

    public int GetCountLevelUp() => data.countLevelUp;

    public int GetLevel() => data.level;

    public void ClearData()
    {
        data.countLevelUp = 0;
        data.level = 0;
        Save();
    }
}
