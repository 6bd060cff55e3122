using Qorv.Data;

namespace Qorv.Meta.Tutorial;

/// <summary>The tutorial's step record. No fields yet: the tutorial keeps its steps in memory, so it only keeps what is stored.</summary>
public sealed class PlayerTutorial() : KeptRecord(DataPlayerType.PlayerTutorial);
