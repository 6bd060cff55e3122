namespace Qorv;

/// <summary>
/// The piggy bank as the battle sees it: locked and empty until the shop exists. The battle still records
/// the gems collected at its start and end, which the piggy bank's end window compares.
/// </summary>
public static class PiggyBankService
{
    public static int firstProcess;
    public static int finalProcess;

    public static bool IsAvailable() => false;

    /// <summary>Gems collected so far in the active stage; no stage is active.</summary>
    public static int GetGemCollect() => 0;
}
