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
            Raylib.GetMouseWheelMove());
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
