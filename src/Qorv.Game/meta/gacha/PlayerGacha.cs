using Qorv.Data;

namespace Qorv.Meta.Gacha;

/// <summary>The chests' levels and draw counts. No fields yet: the gacha is not built, so it only keeps what is stored.</summary>
public sealed class PlayerGacha() : KeptRecord(DataPlayerType.PlayerGacha);
