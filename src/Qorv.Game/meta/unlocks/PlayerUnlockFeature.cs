using Qorv.Data;

namespace Qorv.Meta.Unlocks;

/// <summary>The announced unlocks' record. No fields yet: no unlock rule is written, so it only keeps what is stored.</summary>
public sealed class PlayerUnlockFeature() : KeptRecord(DataPlayerType.PlayerUnlockFeature);
