using System.Numerics;
using Qorv.Desktop;

namespace Qorv.Tests.Desktop;

public class DesktopInputTests
{
    // 1000x960 window: the picture spans x 230..770, bars either side.
    private static readonly Letterbox Box = Letterbox.Fit(1000, 960, new Vector2(1080, 1920));

    [Fact]
    public void Finger_press_drag_and_release()
    {
        var input = new DesktopInput();
        input.ApplyPointer(true, new Vector2(500, 480), Box, 0);
        Assert.True(input.PointerPressed && input.PointerDown && input.PointerInside);
        Assert.Equal(540, input.PointerPosition.X, 3);

        // Dragged into the bar: still the same finger.
        input.ApplyPointer(true, new Vector2(50, 480), Box, 0);
        Assert.True(input.PointerDown);
        Assert.False(input.PointerPressed || input.PointerInside);

        input.ApplyPointer(false, new Vector2(50, 480), Box, 0);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerDown);
    }

    [Theory]
    [InlineData(500, 1, 1)] // pressed and released between two frames over the picture: one press kept
    [InlineData(500, 2, 2)]
    [InlineData(50, 1, 0)] // in the bars: no touch
    public void A_click_within_one_frame_keeps_its_press(float x, int delivered, int kept)
    {
        var input = new DesktopInput();
        input.ApplyPointer(false, new Vector2(x, 480), Box, 0, delivered);
        Assert.False(input.PointerDown);
        Assert.Equal(kept, input.PointerPresses);
        input.ApplyPointer(false, new Vector2(x, 480), Box, 0);
        Assert.Equal(0, input.PointerPresses);
    }

    [Fact]
    public void Press_in_the_bars_is_not_a_touch()
    {
        var input = new DesktopInput();
        input.ApplyPointer(true, new Vector2(100, 480), Box, 0);
        Assert.False(input.PointerDown || input.PointerPressed);
        // Sliding into the picture with the button held does not start a touch either.
        input.ApplyPointer(true, new Vector2(500, 480), Box, 0);
        Assert.False(input.PointerDown || input.PointerPressed);
        input.ApplyPointer(false, new Vector2(500, 480), Box, 0);
        Assert.False(input.PointerReleased);
    }

    [Fact]
    public void Focus_loss_and_minimise_are_background_edges()
    {
        var input = new DesktopInput();
        input.ApplyWindow(focused: false, minimized: false, closeRequested: false);
        Assert.True(input.InBackground);
        Assert.False(input.WentToBackground); // starting unfocused is not an event

        input.ApplyWindow(true, false, false);
        Assert.True(input.CameBack);
        input.ApplyWindow(true, true, false);
        Assert.True(input.WentToBackground);
        input.ApplyWindow(false, true, false);
        Assert.False(input.WentToBackground || input.CameBack); // still in the background
        input.ApplyWindow(true, false, true);
        Assert.True(input.CameBack && input.CloseRequested);
    }

    [Theory]
    [InlineData(false, false, false, false, 0, 0)]
    [InlineData(true, false, false, false, -1, 0)]
    [InlineData(true, true, false, false, 0, 0)]
    [InlineData(false, true, true, false, 1, 1)]
    [InlineData(false, false, false, true, 0, -1)]
    public void Keys_feed_the_axes(bool left, bool right, bool up, bool down, float h, float v)
    {
        var input = new DesktopInput();
        input.ApplyKeys(left, right, up, down, back: false, enter: false, backspace: false);
        Assert.Equal(h, input.Horizontal);
        Assert.Equal(v, input.Vertical);
    }

    [Fact]
    public void Typed_text_keeps_surrogate_pairs_whole_and_stops_when_full()
    {
        var input = new DesktopInput();
        input.AddTyped('a');
        input.AddTyped(0x1F600);
        input.AddTyped(0x08); // control characters are not text
        Assert.Equal("a\U0001F600", input.Typed.ToString());

        input.ClearTyped();
        for (var i = 0; i < DesktopInput.MaxTypedChars - 1; i++) input.AddTyped('x');
        input.AddTyped(0x1F600); // would need two slots, only one left
        Assert.Equal(DesktopInput.MaxTypedChars - 1, input.TypedCount);
        Assert.False(char.IsHighSurrogate(input.Typed[^1]));
    }
}
