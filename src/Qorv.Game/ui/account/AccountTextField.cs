using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.UI;

/// <summary>
/// A one-line text field that takes the text typed while it has the focus (whatever the keyboard layout makes
/// of the keys), backspace included; the symbol buttons next to it add the e-mail characters on a touch screen.
/// </summary>
public sealed class AccountTextField : Component
{
    private const char Caret = '|';

    public UIText? label;
    public Image? background;
    public int maxLength = 64;
    public bool allowSpace = true;

    private string value = "";
    private bool focused;

    public event Action? Changed;

    public string Value
    {
        get => value;
        set
        {
            this.value = (value ?? "").Length > maxLength ? value![..maxLength] : value ?? "";
            Refresh();
        }
    }

    public bool Focused
    {
        get => focused;
        set
        {
            focused = value;
            Refresh();
        }
    }

    public void Append(char c)
    {
        if (value.Length >= maxLength || char.IsControl(c) || (c == ' ' && !allowSpace)) return;
        value += c;
        Refresh();
        Changed?.Invoke();
    }

    public void Backspace()
    {
        if (value.Length == 0) return;
        // A character outside the basic plane is two UTF-16 units; erase it whole.
        var n = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
        value = value[..^n];
        Refresh();
        Changed?.Invoke();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!focused) return;
        var typed = Input.inputString;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == InputFrame.BackspaceChar) Backspace();
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                // Both halves or neither: half a pair would be garbage in the name.
                if (value.Length + 2 <= maxLength) Append(typed.Slice(i, 2));
                i++;
            }
            else if (!char.IsSurrogate(c)) Append(c);
        }
    }

    private void Append(ReadOnlySpan<char> pair)
    {
        value = string.Concat(value, pair);
        Refresh();
        Changed?.Invoke();
    }

    private void Refresh()
    {
        if (label is not null) label.text = focused ? value + Caret : value;
        if (background is not null) background.color = focused ? UIPalette.Focus : UIPalette.Untinted;
    }
}
