using Qorv.Data;

namespace Qorv.Meta.Inventory;

/// <summary>The skill relics' record. No fields yet: the skill relics are not built, so it only keeps what is stored.</summary>
public sealed class PlayerSkillRelic() : KeptRecord(DataPlayerType.PlayerSkillRelic);
