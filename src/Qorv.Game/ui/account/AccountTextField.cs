using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv;

/// <summary>
/// A one-line text field typed with the keyboard's letters, digits and space (Shift for capitals, Shift+2 for
/// "@") while it has the focus; other characters come from the symbol buttons next to it.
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
        value = value[..^1];
        Refresh();
        Changed?.Invoke();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!focused) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) Append((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            if (Input.GetKeyDown(k)) Append(shift && k == Key.Alpha2 ? '@' : (char)('0' + (k - Key.Alpha0)));
        if (Input.GetKeyDown(Key.Space)) Append(' ');
        if (Input.GetKeyDown(Key.Backspace)) Backspace();
    }

    private void Refresh()
    {
        if (label is not null) label.text = focused ? value + Caret : value;
        if (background is not null) background.color = focused ? AccountUiBuild.FieldFocused : AccountUiBuild.Field;
    }
}
