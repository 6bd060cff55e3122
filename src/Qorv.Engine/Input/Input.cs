using System.Numerics;

namespace Qorv.Engine.Input;

/// <summary>The keys the game reads; hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Escape, Space, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What a backend reports each frame: the pointer (one finger or the left mouse button),
/// the keys held right now and the text typed since the last frame.</summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Typed characters kept per frame; more in one frame are dropped.</summary>
    public const int MaxTypedChars = 64;

    /// <summary>Stands in the typed text for one press of backspace (key repeat included), so
    /// text fields see erasing in the same stream and order as typing.</summary>
    public const char BackspaceChar = '\b';

    private readonly char[] _typed = new char[MaxTypedChars];
    private int _typedCount;

    /// <summary>Pointer position in design units (1080x1920, y down).</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>Presses that began since the last poll, also those already released again (a quick tap
    /// whose press and release fall between two frames leaves the held state unchanged).</summary>
    public int PointerPresses { get; set; }
    /// <summary>Mouse wheel notches since the last poll, positive away from the player (scrolls up).</summary>
    public float Scroll { get; set; }
    public bool[] KeysHeld { get; } = new bool[KeyCount];
    /// <summary>Keys pressed since the last poll, also those already released again (a quick tap).</summary>
    public bool[] KeysPressed { get; } = new bool[KeyCount];

    public void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    /// <summary>Notes a press the backend saw since its last poll, whether or not the key is still down.</summary>
    public void AddKeyPress(Key key) => KeysPressed[(int)key] = true;

    /// <summary>UTF-16 text typed this frame (a view of a reused buffer).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Appends typed text; what does not fit is dropped without splitting a surrogate pair.</summary>
    public void AddTyped(ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, MaxTypedChars - _typedCount);
        if (n < text.Length && n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        text[..n].CopyTo(_typed.AsSpan(_typedCount));
        _typedCount += n;
    }

    public void AddTyped(char c) => AddTyped(new ReadOnlySpan<char>(in c));

    public void ClearTyped() => _typedCount = 0;

    internal void CopyFrom(InputFrame other)
    {
        CopyHeldFrom(other);
        PointerPresses = other.PointerPresses;
        Scroll = other.Scroll;
        other.KeysPressed.AsSpan().CopyTo(KeysPressed);
        ClearTyped();
        AddTyped(other.Typed);
    }

    /// <summary>The pointer and the keys held, all a frame keeps of the one before it.</summary>
    internal void CopyHeldFrom(InputFrame other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        other.KeysHeld.AsSpan().CopyTo(KeysHeld);
    }

    /// <summary>Forgets what lasts one frame: the typed text, the presses and the wheel.</summary>
    internal void ClearFrameOnly()
    {
        ClearTyped();
        PointerPresses = 0;
        Scroll = 0f;
        KeysPressed.AsSpan().Clear();
    }

    internal void Clear()
    {
        PointerPosition = default;
        PointerHeld = false;
        KeysHeld.AsSpan().Clear();
        ClearFrameOnly();
    }
}

/// <summary>A host's source of input, polled once per frame by the game loop.</summary>
public interface IInputBackend
{
    /// <summary>Write the current pointer and key state into <paramref name="frame"/>, and append the text
    /// typed since the last poll (the frame's typed text is cleared before each poll).</summary>
    void Poll(InputFrame frame);
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputFrame frame) => frame.Clear();
}

/// <summary>Input a test sets by hand between frames.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputFrame _state = new();

    public void Press(Key key)
    {
        _state.SetKey(key, true);
        _state.AddKeyPress(key);
    }
    public void Release(Key key) => _state.SetKey(key, false);

    public void PointerDown(Vector2 position)
    {
        _state.PointerPosition = position;
        if (!_state.PointerHeld) _state.PointerPresses++;
        _state.PointerHeld = true;
    }

    public void PointerMove(Vector2 position) => _state.PointerPosition = position;
    public void PointerUp() => _state.PointerHeld = false;

    /// <summary>Press and release before the next frame, as a quick tap or a touchpad tap arrives.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp();
    }

    /// <summary>Wheel notches seen on the next frame only.</summary>
    public void Wheel(float notches) => _state.Scroll += notches;

    public void ReleaseAll() => _state.Clear();

    /// <summary>Text (use <see cref="InputFrame.BackspaceChar"/> for a backspace) seen on the next frame only.</summary>
    public void Type(string text) => _state.AddTyped(text);

    public void Poll(InputFrame frame)
    {
        frame.CopyFrom(_state);
        _state.ClearFrameOnly();
    }
}

/// <summary>
/// This frame's input, read by game code. Down/Up are true only in the frame the change was seen.
/// Axes are raw: -1, 0 or 1 from WASD and the arrow keys (opposite keys cancel out).
/// </summary>
public static class Input
{
    private static readonly InputFrame Current = new();
    private static readonly InputFrame Previous = new();
    private static Vector2 s_pressPosition;
    private static bool s_tapWaiting;

    public static Vector2 pointerPosition => Current.PointerPosition;
    public static bool pointerHeld => Current.PointerHeld;
    public static bool pointerDown => Current.PointerHeld && !Previous.PointerHeld;
    public static bool pointerUp => !Current.PointerHeld && Previous.PointerHeld;

    /// <summary>Mouse wheel notches this frame, positive away from the player.</summary>
    public static float scrollDelta => Current.Scroll;

    /// <summary>Pointer movement since last frame while held (zero otherwise), design units.</summary>
    public static Vector2 pointerDelta => Current.PointerHeld && Previous.PointerHeld
        ? Current.PointerPosition - Previous.PointerPosition
        : Vector2.Zero;

    /// <summary>Movement since the current press began (zero when not held).</summary>
    public static Vector2 dragDelta => Current.PointerHeld ? Current.PointerPosition - s_pressPosition : Vector2.Zero;

    /// <summary>Text typed this frame, as UTF-16 (surrogate pairs kept whole), in a reused buffer: copy what
    /// must outlive the frame. <see cref="InputFrame.BackspaceChar"/> marks each backspace; empty when nothing was typed.</summary>
    public static ReadOnlySpan<char> inputString => Current.Typed;

    public static bool GetKey(Key key) => Current.KeysHeld[(int)key];
    public static bool GetKeyDown(Key key) => Current.KeysHeld[(int)key] && !Previous.KeysHeld[(int)key];
    public static bool GetKeyUp(Key key) => !Current.KeysHeld[(int)key] && Previous.KeysHeld[(int)key];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool backPressed => GetKeyDown(Key.Escape);

    /// <summary>"Horizontal" (D/Right positive) or "Vertical" (W/Up positive); 0 for other names.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => Axis(Key.D, Key.RightArrow, Key.A, Key.LeftArrow),
        "Vertical" => Axis(Key.W, Key.UpArrow, Key.S, Key.DownArrow),
        _ => 0f,
    };

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float Axis(Key plus, Key plusAlt, Key minus, Key minusAlt)
    {
        var v = 0f;
        if (GetKey(plus) || GetKey(plusAlt)) v += 1f;
        if (GetKey(minus) || GetKey(minusAlt)) v -= 1f;
        return v;
    }

    /// <summary>Take this frame's state from the backend (the game loop calls it once per frame).</summary>
    internal static void Poll(IInputBackend backend)
    {
        // Only what the held state's changes are read from: the last frame's presses, wheel and text are never read.
        Previous.CopyHeldFrom(Current);
        // Typed text lasts one frame whatever the backend does.
        Current.ClearFrameOnly();
        backend.Poll(Current);
        KeepQuickPresses();
        KeepQuickKeyPresses();
        if (pointerDown) s_pressPosition = Current.PointerPosition;
    }

    /// <summary>
    /// The held state changes at most once a frame, so a press whose release came before this frame
    /// would be lost: it shows as held for one frame and released the next (a click), and a release
    /// followed by a new press shows the release first.
    /// </summary>
    private static void KeepQuickPresses()
    {
        var presses = Current.PointerPresses;
        if (s_tapWaiting)
        {
            presses++;
            s_tapWaiting = false;
        }
        if (presses == 0) return;
        if (Previous.PointerHeld)
        {
            if (Current.PointerHeld) Current.PointerHeld = false;
            else s_tapWaiting = true;
        }
        else if (!Current.PointerHeld)
        {
            Current.PointerHeld = true;
        }
    }

    /// <summary>A key pressed and released again before this frame shows as held for this one frame.</summary>
    private static void KeepQuickKeyPresses()
    {
        var pressed = Current.KeysPressed;
        for (var k = 0; k < pressed.Length; k++)
            if (pressed[k] && !Current.KeysHeld[k] && !Previous.KeysHeld[k]) Current.KeysHeld[k] = true;
    }

    internal static void Reset()
    {
        Current.Clear();
        Previous.Clear();
        s_pressPosition = default;
        s_tapWaiting = false;
    }
}
