/*
 * Draws an animated test picture each frame from primitives, text, clipped shapes and sprites cut
 * from a texture generated in memory. The constructor uploads that texture, Update advances a
 * clock and moves two points from input, and Draw derives the rest of the motion from the clock,
 * so it changes no field of its own. Quit destroys the texture, so Draw must not run after it.
 * Text and the movement limits use the renderer kept by the constructor, while the shapes and
 * sprites go to the one passed to Draw.
 */
using System.Numerics;
using Qorv.Engine.Rendering;

namespace Qorv.Desktop;

/// <summary>
/// What the desktop shows until the engine host is wired: a background, moving shapes, sprites
/// from a generated atlas, a clipped panel and the title, so a screenshot proves the whole path.
/// </summary>
public sealed class SmokeScene : IDesktopFrameHandler
{
    /// <summary>
    /// The upload size, the pixel array and the source rectangles all derive from these two
    /// numbers: 256 x 64 pixels, 65,536 bytes.
    /// </summary>
    private const int Cell = 64;
    private const int Cells = 4;
    private const string Title = "Qorv";

    private readonly RaylibRenderer _renderer;
    private readonly TextureHandle _atlas;
    private float _time;
    private Vector2 _pointer = new(540, 1400);
    private Vector2 _hero = new(540, 1500);

    public SmokeScene(RaylibRenderer renderer)
    {
        _renderer = renderer;
        _atlas = renderer.CreateTexture(Cell * Cells, Cell, BuildAtlas());
    }

    public void Update(float deltaSeconds, DesktopInput input)
    {
        // A long hitch (window drag, debugger) should not fling things across the screen.
        var dt = MathF.Min(deltaSeconds, 0.1f);
        _time += dt;
        // Without a press the last position stays, so the dot remains where the pointer was
        // released.
        if (input.PointerDown) _pointer = input.PointerPosition;
        // Y grows downward here, hence the minus: a positive Vertical moves the hero up.
        _hero += new Vector2(input.Horizontal, -input.Vertical) * 600f * dt;
        // The margin of 40 exceeds the hero's radius of 36, which keeps the whole circle inside
        // the design area.
        _hero = Vector2.Clamp(_hero, new Vector2(40), _renderer.DesignSize - new Vector2(40));
    }

    public void Draw(IRenderer r)
    {
        var size = r.DesignSize;
        // Background bands.
        for (var i = 0; i < 8; i++)
            r.FillRect(new RectF(0, i * size.Y / 8, size.X, size.Y / 8), new Color32(20, (byte)(28 + i * 6), (byte)(48 + i * 10)));
        for (var x = 0f; x <= size.X; x += 120)
            r.DrawLine(new Vector2(x, 0), new Vector2(x, size.Y), 2, new Color32(255, 255, 255, 24));

        // Title.
        const float titleSize = 220;
        var w = _renderer.MeasureDefaultFontText(Title, titleSize);
        _renderer.DrawDefaultFontText(Title, new Vector2((size.X - w) / 2, 160), titleSize, new Color32(255, 214, 90));

        // Orbiting shapes.
        var center = new Vector2(size.X / 2, 760);
        for (var i = 0; i < 6; i++)
        {
            // Six circles sit a sixth of a turn apart; at 1.3 radians a second one orbit takes
            // about 4.8 seconds.
            var a = _time * 1.3f + i * MathF.Tau / 6;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 260;
            r.FillCircle(p, 46, new Color32((byte)(120 + i * 22), 90, (byte)(240 - i * 25)));
        }
        var t = _time * 2;
        // The three offsets add up to zero, so the triangle spins about its own middle instead of
        // wobbling.
        r.FillTriangle(center + Rot(0, -110, t), center + Rot(95, 55, t), center + Rot(-95, 55, t), new Color32(90, 230, 160));
        r.DrawRectLines(new RectF(center.X - 340, center.Y - 340, 680, 680), 6, new Color32(255, 255, 255, 90));

        // Sprites from the atlas, a ring turned by a camera transform.
        r.SetTransform(Matrix3x2.CreateRotation(_time * 0.5f, center));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 400;
            // Cycles through the four pictures: sprite 6 takes cell 2, which starts at x = 128.
            var src = new RectF(i % Cells * Cell, 0, Cell, Cell);
            r.DrawSprite(_atlas, src, new RectF(p.X - 40, p.Y - 40, 80, 80), new Vector2(40, 40), _time * 90 + i * 20, Color32.White);
        }
        // The panel and everything after it would turn with the ring without this reset.
        r.SetTransform(Matrix3x2.Identity);

        // A clipped panel with content sliding through it.
        var panel = new RectF(90, 1280, 900, 420);
        r.FillRect(panel, new Color32(10, 12, 20, 200));
        // The fifth sprite ends at y = 1730, below the panel's bottom at 1700, so clipping is
        // needed there as well as at the sides.
        r.PushClip(panel);
        for (var i = 0; i < 5; i++)
        {
            // x wraps within -110 to 1190. A sprite 150 wide lies wholly outside the panel (90 to
            // 990) at both ends, which hides the jump; the 260 spacing is a fifth of the 1300
            // cycle.
            var x = panel.X - 200 + (_time * 240 + i * 260) % (panel.W + 400);
            r.DrawSprite(_atlas, new RectF(i % Cells * Cell, 0, Cell, Cell), new RectF(x, panel.Y + 60 + i * 60, 150, 150),
                Vector2.Zero, 0, new Color32(255, 255, 255, 230));
        }
        r.PopClip();
        r.DrawRectLines(panel, 4, new Color32(255, 214, 90));

        // The hero (keys) and the finger (mouse).
        r.FillCircle(_hero, 36, new Color32(240, 240, 250));
        r.FillCircle(_pointer, 18, new Color32(255, 90, 90, 200));
    }

    public void Quit() => _renderer.DestroyTexture(_atlas);

    private static Vector2 Rot(float x, float y, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(x * c - y * s, x * s + y * c);
    }

    // Four 64x64 cells: a ring, a diamond, a framed square and a soft orb.
    private static byte[] BuildAtlas()
    {
        var width = Cell * Cells;
        var px = new byte[width * Cell * 4];
        for (var y = 0; y < Cell; y++)
        for (var x = 0; x < width; x++)
        {
            var cell = x / Cell;
            // Sampling at pixel centres maps each cell symmetrically into -1 to 1: column 0 gives
            // -0.984 and column 63 gives 0.984.
            var u = (x % Cell + 0.5f) / Cell * 2 - 1;
            var v = (y + 0.5f) / Cell * 2 - 1;
            var d = MathF.Sqrt(u * u + v * v);
            (byte r, byte g, byte b, byte a) c = cell switch
            {
                0 => d is > 0.6f and < 0.95f ? ((byte)255, (byte)120, (byte)60, (byte)255) : default,
                1 => MathF.Abs(u) + MathF.Abs(v) < 0.95f ? ((byte)80, (byte)200, (byte)255, (byte)255) : default,
                2 => MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.9f
                    ? (MathF.Max(MathF.Abs(u), MathF.Abs(v)) > 0.7f ? ((byte)250, (byte)250, (byte)250, (byte)255) : ((byte)60, (byte)180, (byte)90, (byte)255))
                    : default,
                _ => d < 1f ? ((byte)255, (byte)230, (byte)120, (byte)(255 * (1 - d))) : default,
            };
            // Rows are stored one after another across all four cells, four bytes a pixel: x = 64,
            // y = 1 starts at byte 1280.
            var i = (y * width + x) * 4;
            px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
        }
        return px;
    }
}
