using BenchmarkDotNet.Attributes;
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Storage;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Benchmarks;

/// <summary>
/// A language switch as the player makes it: a click in the language window over a localized screen,
/// then the frame's draw submission, which lays out again every visible label in the new language.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitchBenchmarks
{
    private static readonly SystemLanguage[] Switches = [SystemLanguage.Japanese, SystemLanguage.Thai, SystemLanguage.Russian];
    private HeadlessHost _host = null!;
    private TextEngine _engine = null!;
    private UICanvas _canvas = null!;
    private ChooseLanguageWindow _window = null!;
    private readonly NullRenderer _renderer = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Prefs.Install(new MemoryPreferenceStore());
        _engine = new TextEngine(_host.Renderer, new FolderAssetSource());
        var hub = LanguageShowcase.Show(SystemLanguage.English, _engine);
        _host.RunFrames(40);
        _canvas = hub.Canvas!;
        _window = (ChooseLanguageWindow)hub.Frame!.windowLayer!.GetScreen(ScreenIds.ChooseLanguageWindow)!;
        // Every language once, so the glyphs are in the atlas and the tables read: the switch itself is measured.
        foreach (var language in Switches) Switch();
        var labels = LanguageShowcase.VisibleTexts(hub);
        if (_engine.Language != "ru" || _engine.Missing.Count > 0 || labels.Count < 20)
            throw new InvalidOperationException($"showcase not in Russian ({_engine.Language}, {labels.Count} labels, missing {_engine.Missing})");
        Console.WriteLine($"// language switch: {labels.Count} visible labels, {_canvas.lastElements} elements");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UIText.defaultEngine = null;
        _host.Dispose();
        _engine.Dispose();
    }

    [Benchmark]
    public int ClickLanguageAndRelayoutVisibleLabels() => Switch();

    private int Switch()
    {
        _window.ButtonOf(Switches[_next++ % Switches.Length])!.buttonLanguage!.onClick.Invoke();
        _canvas.Draw(_renderer);
        return _engine.Version;
    }
}
