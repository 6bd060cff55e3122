
namespace Qorv.UI;

/// <summary>
/// Holds back whatever would clear the battle records while a saved battle waits for its resume question:
/// setting a mode clears them, so the map preview must not do it before the player has answered. After a
/// "no" the held actions run; after a "yes" they are dropped, since the saved battle starts instead.
/// </summary>
public static class ContinueGate
{
    private static readonly List<Action> held = new();
    private static bool asking;

    /// <summary>The question is on screen (or about to be).</summary>
    public static bool IsAsking => asking;

    /// <summary>Runs <paramref name="action"/> now, or once the pending question is answered with "no".</summary>
    public static void WhenClear(IHomeServices services, Action action)
    {
        if (!asking && !services.HasContinueSave)
        {
            action();
            return;
        }
        if (!held.Contains(action)) held.Add(action);
    }

    /// <summary>Asks the resume question if a battle is saved and no question is pending.</summary>
    public static void Ask(IHomeServices services)
    {
        if (asking || !services.HasContinueSave) return;
        asking = true;
        services.CheckContinue(Answered);
    }

    private static void Answered(bool resumed)
    {
        asking = false;
        if (resumed)
        {
            held.Clear();
            return;
        }
        var run = held.ToArray();
        held.Clear();
        foreach (var action in run) action();
    }

    /// <summary>Forgets the question and the held actions (tests, scene resets).</summary>
    public static void Reset()
    {
        asking = false;
        held.Clear();
    }
}
