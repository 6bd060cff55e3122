using Qorv.App;

namespace Qorv.Meta.Modes;

/// <summary>The trial mode's daily presets. Not built yet: there is no trial mode to reset.</summary>
public sealed class TrialModeState
{
    public void ResetDaily() { }
}

/// <summary>The trial mode by its static name: calls go to <see cref="GameServices.Current"/>'s trial mode.</summary>
public static class TrialModeService
{
    public static void ResetDaily() => GameServices.Current.TrialMode.ResetDaily();
}
