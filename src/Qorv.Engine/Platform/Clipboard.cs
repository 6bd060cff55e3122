/*
 * Gives the engine one process-wide clipboard: the static calls go to whichever IClipboard is in
 * Current, an in-memory one until Install swaps in another.
 */
namespace Qorv.Engine.Platform;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>Keeps the text inside the process; the desktop host installs the system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";
    public string GetText() => text;
    public void SetText(string text) => this.text = text ?? "";
}

public static class Clipboard
{
    public static IClipboard Current { get; private set; } = new MemoryClipboard();

    /// <summary>
    /// Text held by the previous clipboard is not carried over to the new one.
    /// </summary>
    public static void Install(IClipboard clipboard) => Current = clipboard ?? throw new ArgumentNullException(nameof(clipboard));

    public static string GetText() => Current.GetText();
    public static void SetText(string text) => Current.SetText(text);
}
