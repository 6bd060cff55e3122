/*
 * Drives the engine without a window: input events go into Host.Input, Host.Step() runs a frame,
 * and the static Input class is read afterwards. The step between matters, because one-frame
 * values such as key down, wheel and typed text appear with one step and are gone with the next.
 * One test feeds an InputFrame directly to reach its size limit. The drawing test hands a
 * recording renderer to Host.Loop.Draw.Run, then reads back which sprites arrived, in what order
 * and at which design coordinates.
 */
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Tests.Engine;

public class InputAndDrawingTests : HeadlessTest
{
    /// <summary>
    /// Opposite keys cancel, even across the two key sets: W with DownArrow gives 1 - 1 = 0. Two
    /// directions together stay at full size on both axes, so S with A is (-1, -1) and is not
    /// scaled to unit length.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.DownArrow }, 0f, 0f)]
    [InlineData(new[] { Key.S, Key.A }, -1f, -1f)]
    [InlineData(new[] { Key.UpArrow, Key.RightArrow }, 1f, 1f)]
    public void AxesComeFromWasdAndArrows(Key[] held, float horizontal, float vertical)
    {
        foreach (var k in held) Host.Input.Press(k);
        Host.Step();
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, Input.GetAxis("Vertical"));
        // A name that is neither of the two movement axes reads 0 here instead of throwing.
        Assert.Equal(0f, Input.GetAxis("Jump"));
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesIsDownForOneFrameThenUp()
    {
        // Both events arrive before the first step, so a plain held state would end as up and the
        // tap would be lost. The release is held back a frame instead: frame 1 reports down, frame
        // 2 reports up, frame 3 reports nothing.
        Host.Input.Press(Key.F2);
        Host.Input.Release(Key.F2);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.F2));
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.F2));
        Host.Step();
        Assert.False(Input.GetKey(Key.F2) || Input.GetKeyDown(Key.F2));
    }

    [Fact]
    public void TheWheelLastsOneFrame()
    {
        Host.Input.Wheel(-2f);
        Host.Step();
        Assert.Equal(-2f, Input.scrollDelta);
        Host.Step();
        Assert.Equal(0f, Input.scrollDelta);
    }

    [Fact]
    public void DownAndUpLastOneFrameAndDragIsTracked()
    {
        Host.Input.Press(Key.Escape);
        Host.Input.PointerDown(new Vector2(100, 200));
        Host.Step();
        Assert.True(Input.backPressed);
        Assert.True(Input.pointerDown);
        Assert.True(Input.pointerHeld);
        Assert.Equal(new Vector2(100, 200), Input.pointerPosition);

        // The pointer went down at (100, 200), so this move is 110 - 100 = 10 and 190 - 200 = -10.
        // With a single move since the press, the frame delta and the drag delta agree.
        Host.Input.PointerMove(new Vector2(110, 190));
        Host.Step();
        Assert.False(Input.backPressed);
        Assert.True(Input.GetKey(Key.Escape));
        Assert.False(Input.pointerDown);
        Assert.Equal(new Vector2(10, -10), Input.pointerDelta);
        Assert.Equal(new Vector2(10, -10), Input.dragDelta);

        Host.Input.Release(Key.Escape);
        Host.Input.PointerUp();
        Host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.True(Input.pointerUp);
        // No move came before this step, so the per-frame delta falls back to zero although the
        // pointer stays where it was.
        Assert.Equal(Vector2.Zero, Input.pointerDelta);
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        Host.Step();
        Assert.True(Input.inputString.IsEmpty);

        Host.Input.Type("a@+é");
        // Two calls before one step are appended in order. The emoji takes two UTF-16 chars and
        // the backspace is kept as a plain char, so neither may be filtered out.
        Host.Input.Type("\U0001F600\b");
        Host.Step();
        Assert.Equal("a@+é\U0001F600\b", Input.inputString.ToString());

        Host.Step();
        Assert.True(Input.inputString.IsEmpty);
    }

    [Fact]
    public void TypedTextBeyondTheFrameBufferIsDroppedWithoutSplittingAPair()
    {
        var frame = new InputFrame();
        // Leaves room for exactly one char. The emoji needs two, so it is dropped whole rather
        // than leaving half a surrogate pair; the 'y' after it still fits and fills the buffer,
        // and the 'z' is then dropped.
        frame.AddTyped(new string('x', InputFrame.MaxTypedChars - 1));
        frame.AddTyped("\U0001F600");
        frame.AddTyped('y');
        Assert.Equal(new string('x', InputFrame.MaxTypedChars - 1) + "y", frame.Typed.ToString());
        frame.AddTyped('z');
        Assert.Equal(InputFrame.MaxTypedChars, frame.Typed.Length);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(RectF Dst, Vector2 Origin, float Rotation, Color32 Tint)> Sprites = new();
        public readonly List<RectF> Rects = new();
        public Vector2 DesignSize => new(1080, 1920);
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(1);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }
        public void DestroyTexture(TextureHandle texture) { }
        /// <summary>
        /// Emptying the lists here makes them hold the latest pass alone, which lets the test run
        /// the pass several times on one renderer.
        /// </summary>
        public void BeginFrame(Color32 clear) { Sprites.Clear(); Rects.Clear(); }
        public void EndFrame() { }
        public void SetTransform(in Matrix3x2 transform) { }
        public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
            => Sprites.Add((destination, origin, rotationDegrees, tint));
        public void FillRect(in RectF rect, Color32 color) => Rects.Add(rect);
        public void DrawRectLines(in RectF rect, float thickness, Color32 color) { }
        public void FillCircle(Vector2 center, float radius, Color32 color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) { }
        public void PushClip(in RectF rect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The tag goes into the red channel of the tint, the one value that travels unchanged to
    /// DrawSprite, so the recorded order can be read back as a list of tags.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int layer, int order, byte tag)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        // The full name is needed because inside this class the plain name Sprite means the helper
        // method.
        r.sprite = Qorv.Engine.Drawing.Sprite.Create(new TextureHandle(7), 100, 50);
        r.sortingLayer = layer;
        r.sortingOrder = order;
        r.color = new Color32(tag, 0, 0);
        return r;
    }

    [Fact]
    public void DrawPassSortsStablyAndPlacesThroughTheCamera()
    {
        var renderer = new RecordingRenderer();
        var camera = new GameObject("cam").AddComponent<Camera2D>();
        camera.transform.position = new Vector3(1, 1, 0);
        var late = Sprite("late", 1, 0, 1);
        var first = Sprite("first", 0, 5, 2);
        var tieA = Sprite("tieA", 0, 9, 3);
        var tieB = Sprite("tieB", 0, 9, 4);
        var hidden = Sprite("hidden", 0, 0, 5);
        hidden.gameObject.SetActive(false);
        new GameObject("box").AddComponent<ShapeRenderer>().sortingLayer = 2;

        // Layer decides first, then order within the layer, then age: first (0, 5), tieA and tieB
        // (both 0, 9), late (1, 0). That gives the tags 2, 3, 4, 1, and the inactive sprite with
        // tag 5 is left out.
        Host.Loop.Draw.Run(renderer);
        Assert.Equal(new byte[] { 2, 3, 4, 1 }, renderer.Sprites.Select(s => s.Tint.R));
        Assert.Single(renderer.Rects);

        // Camera at (1,1): an object at (1,1) lands in the viewport centre; 1 unit = 100 design units.
        // The sprite's pivot (its centre) is what lands there, so its rectangle starts half a size up and left.
        first.transform.position = new Vector3(1, 1, 0);
        first.transform.angleZ = 90;
        first.sortingOrder = 20;
        Host.Loop.Draw.Run(renderer);
        Assert.Equal(new byte[] { 3, 4, 2, 1 }, renderer.Sprites.Select(s => s.Tint.R));
        // Order 20 moved this sprite behind both ties, hence index 2. The design centre is (540,
        // 960), and taking off half of 100 by 50 gives the corner (490, 935). The angle reaches
        // the renderer with its sign turned.
        var drawn = renderer.Sprites[2];
        Assert.Equal(new RectF(490, 935, 100, 50), drawn.Dst);
        Assert.Equal(new Vector2(50, 25), drawn.Origin);
        Assert.Equal(-90f, drawn.Rotation, 3);

        tieA.enabled = false;
        tieA.enabled = true; // re-enabled: now after tieB
        Host.Loop.Draw.Run(renderer);
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, renderer.Sprites.Select(s => s.Tint.R));
        Assert.Equal(new Vector3(1, 1, 0), camera.ScreenToWorldPoint(new Vector2(540, 960)));
    }
}
