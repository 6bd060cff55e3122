/*
 * Drives UI tests without a window: a headless host, one canvas, and helpers that build elements
 * and play pointer input. Each pointer helper changes the input state and then steps the host one
 * frame, so a gesture is a series of frames. RecordingRenderer is the other half: passed to
 * DrawUI, it turns a canvas draw into a list of calls that a test can compare.
 */
using System.Numerics;
using Qorv.Engine.Hosting;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;

namespace Qorv.Tests.UI;

/// <summary>A fresh headless engine with one canvas; helpers to build elements and drive the pointer.</summary>
public abstract class UITest : IDisposable
{
    /// <summary>
    /// Created by the initializer, before the constructor body, so the engine is up when the canvas
    /// object is made.
    /// </summary>
    protected readonly HeadlessHost Host = new();
    protected readonly UICanvas Canvas;

    protected UITest()
    {
        Canvas = new GameObject("Canvas").AddComponent<UICanvas>();
    }

    /// <summary>
    /// An override has to call the base method, or the host is not disposed.
    /// </summary>
    public virtual void Dispose() => Host.Dispose();

    protected Transform Root => Canvas.transform;

    /// <summary>An element placed from its parent's top-left corner (anchors and pivot top-left).</summary>
    protected static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h) =>
        RectTransform.Create(name, parent).SetTopLeftRect(x, y, w, h);

    /// <summary>Where an element ended up on screen (unrotated).</summary>
    protected static RectF ScreenRect(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        // Uses corners 0 and 2, which are opposite each other. Corners (10, 20) and (110, 70) give
        // X 10, Y 20, width 100 and height 50.
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    protected static Image Box(string name, Transform parent, float x, float y, float w, float h, Color32? color = null)
    {
        var img = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        // A null colour means white.
        img.color = color ?? Color32.White;
        return img;
    }

    protected static Button MakeButton(string name, Transform parent, float x, float y, float w, float h, Action? onClick = null)
    {
        // The button goes on the same object as the image from Box, so one element has both.
        var b = Box(name, parent, x, y, w, h).gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A frame so the canvas lays out and draws (raycasts use the drawn frame).</summary>
    protected void Frame() => Host.Step();

    /// <summary>
    /// State change and frame belong together: two changes without a step between them would reach
    /// the UI in the same frame.
    /// </summary>
    protected void Press(Vector2 at) { Host.Input.PointerDown(at); Frame(); }
    protected void Move(Vector2 to) { Host.Input.PointerMove(to); Frame(); }
    protected void Release() { Host.Input.PointerUp(); Frame(); }

    protected void Tap(Vector2 at)
    {
        // Takes two frames, so the press has been handled before the release arrives.
        Press(at);
        Release();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        // Starts at 1 because Press already put the pointer at the start. From (0, 0) to (100, 0)
        // in 5 steps it visits 20, 40, 60, 80 and 100; the float cast prevents an integer division
        // that would give 0 until the last step.
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        // With release false the pointer stays down, so a test can look at the state during the
        // drag and call Release itself.
        if (release) Release();
    }
}

/// <summary>Keeps what the UI submitted in the last frame.</summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// In the order of submission, which is the drawing order. Entries other than sprites carry
    /// texture 0, and triangles and pops have an empty rectangle.
    /// </summary>
    public readonly List<(string Kind, int Texture, RectF Rect, float Rotation, Color32 Color)> Calls = new();
    public readonly List<RectF> Clips = new();
    public Vector2 DesignSize => new(1080, 1920);
    /// <summary>
    /// Every handle has id 1, so the texture field of a recorded sprite does not tell textures
    /// apart.
    /// </summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(1);
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }
    public void DestroyTexture(TextureHandle texture) { }
    /// <summary>
    /// Cleared at the start and not at the end, so the last frame stays readable after EndFrame.
    /// </summary>
    public void BeginFrame(Color32 clear) { Calls.Clear(); Clips.Clear(); }
    public void EndFrame() { }
    public void SetTransform(in Matrix3x2 transform) { }
    public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
        => Calls.Add(("sprite", texture.Id, destination, rotationDegrees, tint));
    public void FillRect(in RectF rect, Color32 color) => Calls.Add(("fill", 0, rect, 0f, color));
    public void DrawRectLines(in RectF rect, float thickness, Color32 color) { }
    public void FillCircle(Vector2 center, float radius, Color32 color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Calls.Add(("triangle", 0, default, 0f, color));
    /// <summary>
    /// Recorded twice: Clips lists just the rectangles, while Calls shows which draws fall between
    /// a push and its pop.
    /// </summary>
    public void PushClip(in RectF rect) { Clips.Add(rect); Calls.Add(("push", 0, rect, 0f, default)); }
    public void PopClip() => Calls.Add(("pop", 0, default, 0f, default));

    /// <summary>Draw the UI alone into this renderer.</summary>
    public void DrawUI(UICanvas canvas)
    {
        BeginFrame(Color32.Black);
        canvas.Draw(this);
        EndFrame();
    }
}
