using System.Globalization;
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Assets;
using Qorv.Localization;

namespace Qorv.Benchmarks;

/// <summary>
/// A language switch (every category of the new culture read from the packaged tables) and a lookup in a
/// table that is already loaded, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LocalizationBenchmarks
{
    private static readonly CultureInfo[] Cultures = [CultureInfo.GetCultureInfo("ja"), CultureInfo.GetCultureInfo("ru")];
    private Localization.Localization texts = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        texts = Localization.Localization.Install(new FolderAssetSource());
        foreach (var category in TextKeys.Categories) texts.Get(category, "");
        _ = texts.Get(TextKeys.Localize.Category, TextKeys.Localize.Play);
    }

    [Benchmark]
    public int SwitchLanguageAndLoadEveryCategory()
    {
        texts.localCultureInfo = Cultures[next++ & 1];
        int length = 0;
        foreach (var category in TextKeys.Categories) length += texts.Get(category, "ok").Length;
        return length;
    }

    [Benchmark]
    public string GetCached() => texts.Get(TextKeys.Localize.Category, TextKeys.Localize.Play);
}
