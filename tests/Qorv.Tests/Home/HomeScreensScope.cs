namespace Qorv.Tests.Home;

/// <summary>
/// The home screens in the catalogue for one test; afterwards their ids get the not-built stand-ins back,
/// as the rest of the suite knows them.
/// </summary>
internal static class HomeScreensScope
{
    public static void Enter() => HomeScreens.Register();

    public static void Leave()
    {
        foreach (var id in HomeScreens.ScreenIdsBuilt)
            if (ScreenCatalog.TryGet(id, out var info))
                ScreenCatalog.AddScreen(id, () => NotBuiltScreenTemplate.Build(info));
    }
}
