using Qorv.App;
using Qorv.UI;

namespace Qorv.Meta.Tutorial;

/// <summary>
/// The guided tutorial. No steps are built yet, so there is nothing to guide: it counts as completed, never
/// runs and starts no step for a location.
/// </summary>
public sealed class TutorialState
{
    public bool isCompletedTut = true;
    public bool isRunning;

    /// <summary>Raised for every location the game asks the tutorial about (the tests watch it).</summary>
    public event Action<Location>? CheckRequested;

    public void Init() { }

    public void NextTutorial() { }

    private readonly Dictionary<TutorialStep, TutorialStatus> statuses = new();

    /// <summary>A step's status; kept in memory until the tutorial's record exists.</summary>
    public void SetTutorialStatus(TutorialStep step, TutorialStatus status) => statuses[step] = status;

    public TutorialStatus GetTutorialStatus(TutorialStep step) => statuses.GetValueOrDefault(step, TutorialStatus.Lock);

    /// <summary>Starts the first open step listed for the location; true when one started.</summary>
    public bool CheckTutorial(Location location)
    {
        CheckRequested?.Invoke(location);
        return false;
    }
}

/// <summary>The tutorial by its static name: calls go to <see cref="GameServices.Current"/>'s tutorial.</summary>
public static class TutorialContainer
{
    public static bool isCompletedTut => GameServices.Current.Tutorial.isCompletedTut;

    public static bool isRunning => GameServices.Current.Tutorial.isRunning;

    public static void Init() => GameServices.Current.Tutorial.Init();

    public static void NextTutorial() => GameServices.Current.Tutorial.NextTutorial();

    public static bool CheckTutorial(Location location) => GameServices.Current.Tutorial.CheckTutorial(location);

    public static void SetTutorialStatus(TutorialStep step, TutorialStatus status) => GameServices.Current.Tutorial.SetTutorialStatus(step, status);

    public static TutorialStatus GetTutorialStatus(TutorialStep step) => GameServices.Current.Tutorial.GetTutorialStatus(step);
}
