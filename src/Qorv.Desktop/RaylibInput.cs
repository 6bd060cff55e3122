using Raylib_cs;

namespace Qorv.Desktop;

/// <summary>Reads Raylib's input for the frame into a <see cref="DesktopInput"/>.</summary>
public sealed class RaylibInput
{
    public DesktopInput State { get; } = new();

    /// <summary>Call once per frame, before the update; Raylib polls its events at the end of the previous frame.</summary>
    public DesktopInput Poll(in Letterbox letterbox)
    {
        var s = State;
        s.ApplyWindow(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.WindowShouldClose());
        s.ApplyPointer(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition(), letterbox,
            Raylib.GetMouseWheelMove(), MouseButtonEvents.TakePresses());
        s.ApplyKeys(
            left: Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            right: Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            up: Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            down: Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            back: Raylib.IsKeyPressed(KeyboardKey.Escape),
            enter: Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter),
            backspace: Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace));
        s.ClearTyped();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            s.AddTyped(c);
        return s;
    }
}

/// <summary>
/// The engine's input source on the desktop: the pointer as <see cref="DesktopInput"/> maps it (left button,
/// design units, presses start inside the design area), the keys the engine knows, held right now, and the
/// frame's typed text (already UTF-16 in <see cref="DesktopInput.Typed"/>) with one backspace mark per
/// press or key repeat.
/// </summary>
public sealed class RaylibInputBackend(RaylibInput input) : Qorv.Engine.Input.IInputBackend
{
    private static readonly (Qorv.Engine.Input.Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Qorv.Engine.Input.Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    public void Poll(Qorv.Engine.Input.InputFrame frame)
    {
        var s = input.State;
        frame.PointerPosition = s.PointerPosition;
        frame.PointerHeld = s.PointerDown;
        frame.PointerPresses = s.PointerPresses;
        frame.Scroll = s.Wheel;
        foreach (var (key, raylib) in Keys) frame.SetKey(key, Raylib.IsKeyDown(raylib));
        // Raylib queues every press of the frame, also one released before the frame (a quick tap).
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var key)) frame.AddKeyPress(key);
        frame.AddTyped(s.Typed);
        if (s.BackspacePressed) frame.AddTyped(Qorv.Engine.Input.InputFrame.BackspaceChar);
    }

    private static (Qorv.Engine.Input.Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Qorv.Engine.Input.Key, KeyboardKey)>();
        for (var k = Qorv.Engine.Input.Key.A; k <= Qorv.Engine.Input.Key.Z; k++)
            keys.Add((k, KeyboardKey.A + (k - Qorv.Engine.Input.Key.A)));
        for (var k = Qorv.Engine.Input.Key.Alpha0; k <= Qorv.Engine.Input.Key.Alpha9; k++)
            keys.Add((k, KeyboardKey.Zero + (k - Qorv.Engine.Input.Key.Alpha0)));
        for (var k = Qorv.Engine.Input.Key.F1; k <= Qorv.Engine.Input.Key.F12; k++)
            keys.Add((k, KeyboardKey.F1 + (k - Qorv.Engine.Input.Key.F1)));
        keys.Add((Qorv.Engine.Input.Key.UpArrow, KeyboardKey.Up));
        keys.Add((Qorv.Engine.Input.Key.DownArrow, KeyboardKey.Down));
        keys.Add((Qorv.Engine.Input.Key.LeftArrow, KeyboardKey.Left));
        keys.Add((Qorv.Engine.Input.Key.RightArrow, KeyboardKey.Right));
        keys.Add((Qorv.Engine.Input.Key.Escape, KeyboardKey.Escape));
        keys.Add((Qorv.Engine.Input.Key.Space, KeyboardKey.Space));
        keys.Add((Qorv.Engine.Input.Key.Enter, KeyboardKey.Enter));
        keys.Add((Qorv.Engine.Input.Key.Tab, KeyboardKey.Tab));
        keys.Add((Qorv.Engine.Input.Key.Backspace, KeyboardKey.Backspace));
        keys.Add((Qorv.Engine.Input.Key.LeftShift, KeyboardKey.LeftShift));
        keys.Add((Qorv.Engine.Input.Key.RightShift, KeyboardKey.RightShift));
        keys.Add((Qorv.Engine.Input.Key.LeftControl, KeyboardKey.LeftControl));
        keys.Add((Qorv.Engine.Input.Key.RightControl, KeyboardKey.RightControl));
        keys.Add((Qorv.Engine.Input.Key.LeftAlt, KeyboardKey.LeftAlt));
        return keys.ToArray();
    }
}
