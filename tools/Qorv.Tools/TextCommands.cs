/*
 * Runs the text table check from the command line, printing problems to standard error and a
 * summary to standard output, and returns 1 if any were found.
 */
using Qorv.Engine.Assets;
using Qorv.Localization;
using Qorv.Data;

namespace Qorv.Tools;

internal static class TextCommands
{
    /// <summary>Checks the text tables of every offered language against English, the code and the balance tables.</summary>
    public static int CheckTexts(string[] args)
    {
        var source = new FolderAssetSource(TableCommands.Option(args, "--assets"));
        LoadResourceController.Source = source;
        // Concat keeps duplicates, so a key named by both code and tables is passed on twice.
        var required = TextTableCheck.KeysTheCodeAsks().Concat(TextTableCheck.KeysTheTablesName());
        var problems = TextTableCheck.Run(source, required, OfferedLanguages.All.Select(l => l.prefix));
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0
            ? $"ok: texts of {OfferedLanguages.All.Count} languages under {source.Root}"
            : $"{problems.Count} problem(s) in the texts under {source.Root}");
        return problems.Count == 0 ? 0 : 1;
    }
}
