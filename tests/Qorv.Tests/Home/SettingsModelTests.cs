/*
 * Exercises a settings model against a fake set of home services, and the static social page
 * setting on its own. The model tests change the services behind a live model, or act through it,
 * and then look at the state, the calls or the clipboard that result.
 */
using Qorv.Engine.Platform;

namespace Qorv.Tests.Home;

public sealed class SettingsModelTests
{
    [Fact]
    public void EachOpeningReadsTheOwnersAgain()
    {
        var services = new FakeHomeServices { CultureName = "pt-BR", VolumeMusic = 0.25f };
        var model = new SettingsModel(services);
        var first = model.Read();
        Assert.Equal(new SettingsState("device-1234", false, "common/pt-BR", 0.25f, 1f, false, true), first);

        model.ChangeMusic(0.5f);
        model.SetInvertControl(true);
        services.IsTest = true;
        // IsTest is flipped on the services after the first read, yet the developer button shows
        // here, so Read has to build its state anew from the services.
        var second = model.Read();
        Assert.Equal(0.5f, second.VolumeMusic);
        Assert.True(second.InvertControl);
        Assert.True(second.ShowDeveloperButton);
    }

    [Fact]
    public void CopyPutsTheShownDeviceIdOnTheClipboard()
    {
        var clipboard = new MemoryClipboard();
        Clipboard.Install(clipboard);
        var services = new FakeHomeServices { DeviceId = "5d0c-77aa" };
        var model = new SettingsModel(services);
        model.Copy();
        Assert.Equal(model.Read().DeviceId, clipboard.GetText());
    }

    [Fact]
    public void DeveloperWindowOpensOnlyInDeveloperMode()
    {
        var services = new FakeHomeServices();
        var model = new SettingsModel(services);
        model.OpenCheat();
        Assert.Empty(services.Calls);
        services.IsTest = true;
        model.OpenCheat();
        Assert.Equal(new[] { "Open Cheat" }, services.Calls);
    }

    [Fact]
    public void SocialAddressIsASettingWithADefault()
    {
        // HomeSettings is static, so the finally restores the default even when the assertion
        // fails, and later tests start from it.
        try
        {
            HomeSettings.Apply(SettingsFile.Empty);
            Assert.Equal(HomeSettings.DefaultSocialPage, HomeSettings.SocialPage);
        }
        finally { HomeSettings.SocialPage = HomeSettings.DefaultSocialPage; }
    }
}
