using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>The records of one run: what the battle's inventory, money, level and continue save hold.</summary>
public static class BattleRecords
{
    /// <summary>
    /// A clear run: the battle inventory, money and level emptied, the continue save too unless the player has
    /// not yet been asked whether to continue it, the starting wave forgotten and the hero's stats rebuilt for
    /// the chosen hero.
    /// </summary>
    public static void ClearRun(bool clearSavedRun)
    {
        DataPlayer.GetModule<PlayerInventoryBattle>().ClearData();
        DataPlayer.GetModule<PlayerMoneyBattle>().ClearData();
        DataPlayer.GetModule<PlayerLevelBattle>().ClearData();
        if (clearSavedRun) DataPlayer.GetModule<PlayerSaveMapBattle>().ClearData();
        GameServices.Current.Modes.wave = -1;
        var carrier = GameObject.FindFirstObjectByType<DataSceneManager>(true);
        if (carrier.IsLive()) StatManager.InitStatCharacter(CharacterType.Hero, carrier.heroId, Rarity.Common, false, null);
    }
}
