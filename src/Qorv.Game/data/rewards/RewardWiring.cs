using System.Runtime.CompilerServices;

namespace Qorv;

internal static class RewardWiring
{
    // Granting a random-card reward draws through this service from the first grant on.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => RewardHooks.DrawCard ??= static cardType => CardRandomService.GetItem((CardType)cardType);
}
