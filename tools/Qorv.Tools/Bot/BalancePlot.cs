using ScottPlot;

namespace Qorv.Tools.Bot;

/// <summary>The balance curve of a world: win rate and share of waves reached per map, one line per hero, or one
/// win-rate line per player when several played.</summary>
public static class BalancePlot
{
    private const string FontName = "Noto Sans";
    private static bool fontAdded;

    public static void Save(IReadOnlyList<BalanceCommand.Row> rows, int world, string path)
    {
        // Without system fonts (a slim image) SkiaSharp draws no text: the game's own font is always there.
        if (!fontAdded)
        {
            var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
            string regular = Path.Combine(fonts, "NotoSans-Regular.ttf"), bold = Path.Combine(fonts, "NotoSans-Bold.ttf");
            if (File.Exists(regular) && File.Exists(bold))
            {
                Fonts.AddFontFile(FontName, regular, bold: false, italic: false);
                Fonts.AddFontFile(FontName, bold, bold: true, italic: false);
                Fonts.Default = FontName;
            }
            fontAdded = true;
        }
        var plot = new Plot();
        plot.Title($"World {world + 1}: the bot's runs per map");
        plot.XLabel("map");
        plot.YLabel("%");
        // With one player: one colour per hero for its two lines (win rate solid, waves reached dashed), and the
        // world's win rate over every hero on top. With several: each player's win rate over every hero.
        var palette = new ScottPlot.Palettes.Category10();
        var players = rows.Select(r => r.Player).Distinct().Order().ToArray();
        int n = 0;
        if (players.Length == 1)
            foreach (var hero in rows.Select(r => r.Hero).Distinct().Order())
            {
                var mine = rows.Where(r => r.Hero == hero).OrderBy(r => r.Map).ToArray();
                double[] maps = mine.Select(r => (double)(r.Map + 1)).ToArray();
                var colour = palette.GetColor(n++);
                var wins = plot.Add.Scatter(maps, mine.Select(r => r.WinRate * 100).ToArray());
                wins.LegendText = $"hero {hero}: win rate";
                wins.Color = colour;
                var reached = plot.Add.Scatter(maps, mine.Select(r => r.TotalWaves == 0 ? 0 : r.WaveReached / r.TotalWaves * 100).ToArray());
                reached.LegendText = $"hero {hero}: waves reached";
                reached.LinePattern = LinePattern.Dashed;
                reached.Color = colour.WithAlpha(0.6);
            }
        foreach (var player in players)
        {
            var byMap = rows.Where(r => r.Player == player).GroupBy(r => r.Map).OrderBy(g => g.Key).ToArray();
            var all = plot.Add.Scatter(byMap.Select(g => (double)(g.Key + 1)).ToArray(),
                byMap.Select(g => g.Sum(r => r.WinRate * r.Runs) / g.Sum(r => r.Runs) * 100).ToArray());
            all.LegendText = $"{BalanceCommand.Name(player)}: win rate, every hero";
            all.Color = players.Length == 1 ? Colors.Black : palette.GetColor(n++);
            all.LineWidth = 4;
            all.MarkerSize = 9;
        }
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1000, 600);
    }
}
