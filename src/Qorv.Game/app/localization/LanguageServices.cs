namespace Qorv.Localization;

/// <summary>
/// Where the language choice is stored and announced. Points at an in-memory store and a silent
/// announcer until the shared preference store and event bus are wired in.
/// </summary>
internal static class LanguageServices
{
    private static readonly Dictionary<string, string> memory = new(StringComparer.Ordinal);

    public static Func<string, string, string> GetString = (key, fallback) =>
        memory.TryGetValue(key, out var value) ? value : fallback;

    public static Action<string, string> SetString = (key, value) => memory[key] = value;

    public static Action<string> Emit = _ => { };
}
