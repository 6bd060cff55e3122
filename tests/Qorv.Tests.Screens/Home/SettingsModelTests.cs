/*
 * Checks what the settings screen shows and does, without any screen: SettingsModel runs over
 * FakeHomeServices, whose properties the tests set and whose Calls list records what was opened.
 * One test goes through a real settings file in a temporary folder instead. The second class sends
 * button clicks through the real GameHomeServices into a capturing analytics backend, which it
 * swaps into the shared GameServices.Current and takes out again.
 */
using Qorv.Engine.Platform;
using Qorv.App;
using Qorv.Services;
using Qorv.UI;

namespace Qorv.Tests.Home;

public sealed class SettingsModelTests
{
    [Fact]
    public void EachOpeningReadsTheOwnersAgain()
    {
        var services = new FakeHomeServices { CultureName = "pt-BR", VolumeMusic = 0.25f };
        var model = new SettingsModel(services);
        var first = model.Read();
        // Only the culture and the music volume are set above; the other values are the fake's
        // defaults. The culture comes back as a key, so pt-BR gives common/pt-BR.
        Assert.Equal(new SettingsState("device-1234", false, "common/pt-BR", 0.25f, 1f, false, true), first);

        model.ChangeMusic(0.5f);
        model.SetInvertControl(true);
        services.IsTest = true;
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
        // Compared with what Read returns, not with the literal, so the copied id stays tied to
        // the shown one.
        Assert.Equal(model.Read().DeviceId, clipboard.GetText());
    }

    [Fact]
    public void DeveloperWindowOpensOnlyInDeveloperMode()
    {
        var services = new FakeHomeServices();
        var model = new SettingsModel(services);
        // The same model is asked twice, so the flag has to be read at each call, not once at
        // construction.
        model.OpenCheat();
        Assert.Empty(services.Calls);
        services.IsTest = true;
        model.OpenCheat();
        Assert.Equal(new[] { "Open Cheat" }, services.Calls);
    }

    [Fact]
    public void AddressesComeFromTheSettingsFileOverTheDefaults()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // The address is written with a blank on each side and expected without them; the
            // privacy page is left out, so its default must stand.
            File.WriteAllText(Path.Combine(folder.FullName, SettingsFile.FileName), "{\"social_page\": \" https://example.org/qorv \"}");
            var services = new GameServices();
            HomeSettings.Apply(SettingsFile.Load(folder.FullName), services);
            Assert.Equal("https://example.org/qorv", services.SocialPage);
            Assert.Equal(HomeSettings.DefaultPrivacyPage, services.PrivacyPage);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}

public sealed class ButtonClickAnalyticsTests
{
    private sealed class Capture : IAnalyticsBackend
    {
        public readonly List<(string Name, Dictionary<string, object> Parameters)> Events = new();
        public bool Fail;

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            // Throws before the event is added, so a failed send leaves Events as it was.
            if (Fail) throw new InvalidOperationException("analytics down");
            Events.Add((name, parameters.ToDictionary(p => p.Key, p => p.Value)));
        }

        public void SetUserProperty(string name, string? value) { }
    }

    [Fact]
    public void AClickIsSentWithItsCategoryNameAndIdAndAFailingBackendStaysQuiet()
    {
        var previous = GameServices.Current.Analytics;
        var capture = new Capture();
        GameServices.Current.Analytics = capture;
        try
        {
            new GameHomeServices().TrackButtonClick(ButtonClickName.shop, 7);
            var (name, parameters) = Assert.Single(capture.Events);
            Assert.Equal("button_click", name);
            Assert.Equal("main_menu", parameters["category"]);
            Assert.Equal("shop", parameters["name"]);
            // The int 7 arrives as a long: a boxed int 7 would not equal a boxed 7L.
            Assert.Equal(7L, parameters["id"]);
            capture.Fail = true;
            // Nothing is asserted after this call; the test passes only if the backend's exception
            // does not escape from it.
            new GameHomeServices().TrackButtonClick(ButtonClickName.daily_quest, 5);
        }
        finally { GameServices.Current.Analytics = previous; }
    }
}
