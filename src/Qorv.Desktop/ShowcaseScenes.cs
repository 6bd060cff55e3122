using System.Globalization;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Platform;
using Qorv.Engine.Storage;
using Qorv.Engine.Text;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Desktop;

/// <summary>
/// Developer runs of the screen hub instead of the game: <c>--showcase LANG</c> shows the language window
/// over a localized screen in one language (or, with "all", in every offered language one after the other,
/// switched live through the window's own buttons) and fails the process when a glyph has no font;
/// <c>--dev-screens</c> opens the developer screen that opens every window and panel by id.
/// </summary>
public static class ShowcaseScenes
{
    public const string AllLanguages = "all";
    /// <summary>Exit code of a showcase in which the text engine met a glyph no font draws.</summary>
    public const int ExitMissingGlyphs = 5;
    /// <summary>Frames per language of an "all" run without <c>--frames</c>.</summary>
    public const int DefaultFramesPerLanguage = 60;

    /// <summary>Starts what the command line of this process asks for; false when it asks for neither.</summary>
    public static bool TryStart(DesktopGameContext context)
    {
        var options = CommandLineOptions.Parse(Environment.GetCommandLineArgs()[1..]);
        if (options.Showcase is { } wanted)
        {
            RunShowcase(context, options, wanted);
            return true;
        }
        if (!options.DevScreens) return false;
        StartDevScreens();
        return true;
    }

    /// <summary>The languages a <c>--showcase</c> value names: a culture ("th", "zh-CN") or "all"; null if none.</summary>
    public static IReadOnlyList<SystemLanguage>? LanguagesOf(string wanted)
    {
        if (string.Equals(wanted, AllLanguages, StringComparison.OrdinalIgnoreCase))
            return OfferedLanguages.All.Select(l => l.systemLanguage).ToList();
        foreach (var language in OfferedLanguages.All)
            if (string.Equals(CultureOf(language.systemLanguage), wanted, StringComparison.OrdinalIgnoreCase))
                return [language.systemLanguage];
        return null;
    }

    public static string CultureOf(SystemLanguage language) => Locale.GetCultureInfoByLanguage(language).Name;

    /// <summary>The screenshot of one language of an "all" run: the culture before the extension (out/lang-th.png).</summary>
    public static string ShotPathOf(string file, string culture)
    {
        var extension = Path.GetExtension(file);
        return string.Concat(file.AsSpan(0, file.Length - extension.Length), "-", culture, extension);
    }

    /// <summary>The glyphs of this language no font draws: what layout met, and every visible label checked again.</summary>
    public static SortedSet<int> MissingGlyphs(TextEngine text, UIController hub)
    {
        var missing = new SortedSet<int>(text.Missing.Codepoints);
        foreach (var label in LanguageShowcase.VisibleTexts(hub))
            missing.UnionWith(text.FindMissing(label, text.Language));
        return missing;
    }

    private static void StartDevScreens()
    {
        LanguageSettings.ApplyStored();
        DevScreens.Enable();
        var hub = UIController.Instance;
        hub.Initialize();
        hub.ShowDevScreensWindow();
        (hub.CurrentWindow as DevScreensWindow)?.FillScreen();
    }

    private static void RunShowcase(DesktopGameContext context, CommandLineOptions options, string wanted)
    {
        if (LanguagesOf(wanted) is not { } languages)
        {
            var cultures = string.Join(", ", OfferedLanguages.All.Select(l => CultureOf(l.systemLanguage)));
            Console.Error.WriteLine($"--showcase needs one of {cultures} or {AllLanguages}, got \"{wanted}\".");
            Finish(Program.ExitUsage);
            return;
        }
        LanguageSettings.ApplyStored();
        var all = languages.Count > 1;
        if (options.Frames is null && !all)
        {
            // No frame limit: the window stays open for clicking through languages by hand.
            LanguageShowcase.Show(languages[0], context.Text);
            return;
        }

        var frames = options.Frames ?? DefaultFramesPerLanguage;
        var renderer = (RaylibRenderer)context.Renderer;
        var loop = new DesktopLoop(renderer, new RaylibInput());
        var runner = new FrameRunner(GameLoop.Current!);
        var failed = new List<string>();
        UIController? hub = null;
        foreach (var language in languages)
        {
            var culture = CultureOf(language);
            context.Text.Missing.Clear();
            hub = hub is null ? LanguageShowcase.Show(language, context.Text) : SwitchLive(hub, language, context.Text);
            if (loop.Run(runner, frames) < frames)
            {
                Console.Error.WriteLine("The window was closed before the showcase ended.");
                Finish(Program.ExitOk);
                return;
            }
            if (options.ScreenshotPath is { } file)
            {
                var shot = all ? ShotPathOf(file, culture) : file;
                if (!renderer.SaveFrame(shot))
                {
                    Console.Error.WriteLine($"Screenshot not saved: {shot}");
                    Finish(Program.ExitScreenshotFailed);
                    return;
                }
                Console.WriteLine($"Screenshot saved: {shot} after {frames} frames");
            }
            var missing = MissingGlyphs(context.Text, hub);
            if (missing.Count == 0) continue;
            var list = string.Join(" ", missing.Select(cp => "U+" + cp.ToString("X4", CultureInfo.InvariantCulture)));
            Console.Error.WriteLine($"Showcase {culture}: no font draws {list}");
            failed.Add(culture);
        }
        if (failed.Count > 0) Console.Error.WriteLine($"Missing glyphs in: {string.Join(", ", failed)}");
        else Console.WriteLine($"Showcase: no missing glyphs in {languages.Count} language(s)");
        Finish(failed.Count > 0 ? ExitMissingGlyphs : Program.ExitOk);
    }

    // A click on the language's button in the open language window, as a player would switch.
    private static UIController SwitchLive(UIController hub, SystemLanguage language, TextEngine text)
    {
        var window = hub.Frame?.windowLayer?.GetScreen(ScreenIds.ChooseLanguageWindow) as ChooseLanguageWindow;
        if (window?.ButtonOf(language)?.buttonLanguage is not { } button) return LanguageShowcase.Show(language, text);
        button.onClick.Invoke();
        return hub;
    }

    // The showcase owns the whole run, so it ends the process with its own code once the logs are flushed.
    private static void Finish(int code)
    {
        Prefs.Save();
        Log.CloseFile();
        Environment.Exit(code);
    }

    private sealed class FrameRunner(GameLoop loop) : IDesktopFrameHandler
    {
        public void Frame(float deltaSeconds, DesktopInput input) => loop.RunFrame(deltaSeconds);
        public void WentToBackground() => Prefs.Save();
        public void Quit() { }
    }
}
