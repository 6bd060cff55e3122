using Qorv.App;

namespace Qorv.Meta.Engagement;

/// <summary>Daily quests. Not built yet: there are none to reset.</summary>
public sealed class QuestState
{
    public void ResetDailyQuest() { }
}

/// <summary>The quests by their static name: calls go to <see cref="GameServices.Current"/>'s quests.</summary>
public static class QuestService
{
    public static void ResetDailyQuest() => GameServices.Current.Quests.ResetDailyQuest();
}
