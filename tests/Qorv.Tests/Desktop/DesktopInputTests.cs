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
        Assert.False(input.Throttled);        // nor a reason to draw slowly (a screen without a window manager)

        input.ApplyWindow(true, false, false);
        Assert.True(input.CameBack);
        input.ApplyWindow(true, true, false);
        Assert.True(input.WentToBackground);
        Assert.True(input.Throttled);
        input.ApplyWindow(false, true, false);
        Assert.False(input.WentToBackground || input.CameBack); // still in the background
        Assert.True(input.Throttled);
        input.ApplyWindow(true, false, true);
        Assert.True(input.CameBack && input.CloseRequested);
        Assert.False(input.Throttled);
    }

    [Theory]
    [InlineData(null, 120, 60)]   // the game asks 120: 60 unless the settings allow more
    [InlineData(144, 120, 120)]   // never faster than the game asks
    [InlineData(90, -1, 90)]      // a game that asks nothing runs at the cap
    [InlineData(0, 120, 60)]      // 0 or less is no setting
    [InlineData(30, 120, 30)]
    public void The_frame_rate_is_the_games_under_a_cap_of_60_or_the_setting(int? setting, int game, int expected) =>
        Assert.Equal(expected, FramePacing.Target(game, FramePacing.Cap(setting)));

    [Theory]
    [InlineData(0.0, 0.2)]
    [InlineData(0.05, 0.15)]
    [InlineData(0.25, 0.0)]   // a frame that took longer waits no more
    public void A_background_frame_waits_out_a_fifth_of_a_second(double since, double wait) =>
        Assert.Equal(wait, FramePacing.BackgroundWait(since), 6);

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
