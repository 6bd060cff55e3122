using Qorv.Localization;

namespace Qorv.Data;

/// <summary>What a record that could not be read meant to the player: the set-aside notice names that, never the
/// record's storage key.</summary>
public static class SetAsideWords
{
    /// <summary>The text key naming a set-aside part: a record's storage key, or the whole store's file name.</summary>
    public static string KeyOf(string part) => Enum.TryParse<DataPlayerType>(part, out var record) && Enum.IsDefined(record)
        ? record switch
        {
            DataPlayerType.PlayerSaveMap or DataPlayerType.PlayerInventoryBattle or DataPlayerType.PlayerMoneyBattle
                or DataPlayerType.PlayerLevelBattle => TextKeys.Common.RecordPartBattle,
            DataPlayerType.PlayerCampaign or DataPlayerType.PlayerResultMap or DataPlayerType.PlayerTrialMode => TextKeys.Common.RecordPartCampaign,
            DataPlayerType.PlayerInventory or DataPlayerType.PlayerEquipment or DataPlayerType.PlayerAllCharacter
                or DataPlayerType.PlayerItemUpgrade or DataPlayerType.PlayerSkillRelic or DataPlayerType.PlayerTalentTree => TextKeys.Common.RecordPartItems,
            DataPlayerType.PlayerMoney => TextKeys.Common.RecordPartMoney,
            _ => TextKeys.Common.RecordPartOther,
        }
        // Not a record: the whole store file was set aside.
        : TextKeys.Common.RecordPartAll;
}
