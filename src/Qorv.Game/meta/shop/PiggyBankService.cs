using Qorv.App;

namespace Qorv.Meta.Shop;

/// <summary>
/// The piggy bank. Not built yet: locked and empty, no stage is active. The battle still records the gems
/// collected at its start and end, which the piggy bank's end window compares.
/// </summary>
public sealed class PiggyBankState
{
    public int firstProcess;
    public int finalProcess;

    public bool IsAvailable() => false;

    /// <summary>Gems collected so far in the active stage.</summary>
    public int GetGemCollect() => 0;
}

/// <summary>The piggy bank by its static name: calls go to <see cref="GameServices.Current"/>'s piggy bank.</summary>
public static class PiggyBankService
{
    public static bool IsAvailable() => GameServices.Current.PiggyBank.IsAvailable();

    public static int GetGemCollect() => GameServices.Current.PiggyBank.GetGemCollect();
}
