using System.Numerics;

namespace Qorv.Desktop;

/// <summary>
/// One frame of desktop input as plain data, filled in place every frame (no allocation).
/// The left mouse button is the one finger; positions are design units. "Background" is the
/// window losing focus or being minimised.
/// </summary>
public sealed class DesktopInput
{
    public const int MaxTypedChars = 32;

    // Pointer (the finger).
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Over the design area rather than the bars.</summary>
    public bool PointerInside { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Presses begun over the design area since the last frame, also those already released again.</summary>
    public int PointerPresses { get; private set; }
    /// <summary>Mouse wheel notches this frame, positive away from the player.</summary>
    public float Wheel { get; private set; }

    // Keys. Axes are -1..1 with +1 right / up (D, W, Right, Up).
    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    /// <summary>Escape: the back key.</summary>
    public bool BackPressed { get; private set; }
    public bool EnterPressed { get; private set; }
    /// <summary>Backspace, including key repeat while held.</summary>
    public bool BackspacePressed { get; private set; }

    private readonly char[] _typed = new char[MaxTypedChars];
    public int TypedCount { get; private set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

    // Window.
    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }
    public bool InBackground => !Focused || Minimized;
    /// <summary>The frame the window lost focus or was minimised.</summary>
    public bool WentToBackground { get; private set; }
    /// <summary>The frame it came back.</summary>
    public bool CameBack { get; private set; }
    /// <summary>From going to the background until coming back: the window draws only a few frames a second. A window
    /// that starts without the focus (a screen with no window manager) has not gone anywhere and runs at full pace.</summary>
    public bool Throttled { get; private set; }
    public bool CloseRequested { get; private set; }

    private bool _windowSeen;
    private bool _buttonWasDown;

    /// <summary>
    /// A press only counts when it starts over the design area (a phone has no bars to touch);
    /// once down it is tracked anywhere until release, like a finger dragged off the edge.
    /// </summary>
    /// <param name="presses">Button presses the window system delivered since the last frame (a quick click
    /// is pressed and released in between, so <paramref name="buttonDown"/> alone misses it).</param>
    public void ApplyPointer(bool buttonDown, Vector2 windowPosition, in Letterbox letterbox, float wheel, int presses = 0)
    {
        var design = letterbox.WindowToDesign(windowPosition);
        PointerPosition = design;
        PointerInside = letterbox.IsVisible && letterbox.ContainsDesign(design);
        Wheel = wheel;

        var wasDown = PointerDown;
        // A touch begins only on the button's own press, not when a held button slides in.
        var down = buttonDown && (wasDown || (!_buttonWasDown && PointerInside));
        _buttonWasDown = buttonDown;
        PointerDown = down;
        PointerPressed = down && !wasDown;
        PointerReleased = wasDown && !down;
        // A press still held counts once it started inside; one already released counts where the pointer is.
        PointerPresses = presses == 0 ? (PointerPressed ? 1 : 0) : down || PointerInside ? presses : 0;
    }

    public void ApplyKeys(bool left, bool right, bool up, bool down, bool back, bool enter, bool backspace)
    {
        Horizontal = (right ? 1f : 0f) - (left ? 1f : 0f);
        Vertical = (up ? 1f : 0f) - (down ? 1f : 0f);
        BackPressed = back;
        EnterPressed = enter;
        BackspacePressed = backspace;
    }

    public void ClearTyped() => TypedCount = 0;

    /// <summary>Adds one typed code point; ignored once the frame's buffer is full.</summary>
    public void AddTyped(int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF) return;
        if (codePoint < 0x10000)
        {
            if (TypedCount >= MaxTypedChars) return;
            _typed[TypedCount++] = (char)codePoint;
            return;
        }
        if (TypedCount + 2 > MaxTypedChars) return;
        var v = codePoint - 0x10000;
        _typed[TypedCount++] = (char)(0xD800 + (v >> 10));
        _typed[TypedCount++] = (char)(0xDC00 + (v & 0x3FF));
    }

    /// <summary>The first call only records the state: starting up unfocused is not "going to the background".</summary>
    public void ApplyWindow(bool focused, bool minimized, bool closeRequested)
    {
        var wasBackground = InBackground;
        Focused = focused;
        Minimized = minimized;
        CloseRequested = closeRequested;
        var first = !_windowSeen;
        _windowSeen = true;
        WentToBackground = !first && !wasBackground && InBackground;
        CameBack = !first && wasBackground && !InBackground;
        if (WentToBackground) Throttled = true;
        if (!InBackground) Throttled = false;
    }
}
