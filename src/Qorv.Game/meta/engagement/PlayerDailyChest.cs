using Qorv.Data;

namespace Qorv.Meta.Engagement;

/// <summary>The daily chests' record. No fields yet: the daily quests are not built, so it only keeps what is stored.</summary>
public sealed class PlayerDailyChest() : KeptRecord(DataPlayerType.PlayerDailyChest);
