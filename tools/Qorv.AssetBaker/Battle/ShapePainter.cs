/*
 * Turns a sprite recipe into a bitmap by drawing its shapes in list order, so later shapes cover
 * earlier ones. Paint sizes the canvas and sends each shape to PaintShape, which draws glows, eyes
 * and lines directly; other kinds become a path in BuildPath that PaintFilled outlines, fills and
 * glosses. Colours written in a recipe pass through Color, which resolves palette names before
 * parsing. Coordinates are the sprite's authored pixels with y down, whatever the zoom. Bitmaps
 * returned by Paint and Silhouette belong to the caller, who disposes them.
 */
using Qorv.AssetBaker.Icons;
using SkiaSharp;

namespace Qorv.AssetBaker.Battle;

/// <summary>
/// Paints battle sprites in the icon atlas's style: a dark outline under each shape, a top-to-bottom
/// gradient fill and a soft highlight, so units, pickups and effects read as one family.
/// </summary>
internal sealed class ShapePainter
{
    /// <summary>
    /// May be null; only shapes of kind icon then fail, with an exception naming the sprite.
    /// </summary>
    private readonly IconSet? _icons;
    private readonly SpritePainter _colors;
    private readonly IReadOnlyDictionary<string, string> _palette;

    public ShapePainter(IconSet? icons, IReadOnlyDictionary<string, string> palette)
    {
        _icons = icons;
        _colors = new SpritePainter(icons, palette);
        _palette = palette;
        // Must come after the other assignments, because Color reads both the palette and the
        // colour parser.
        Ink = Color(palette.ContainsKey("ink") ? "$ink" : "#1E1B2E");
    }

    public SKColor Ink { get; }

    /// <summary>
    /// A palette name ("$ink") or a literal. Battle recipes write alpha last (#RRGGBBAA), as the effect
    /// file and the engine do; Skia reads eight digits alpha first, so they are turned round here.
    /// </summary>
    public SKColor Color(string text)
    {
        // "$ink" is looked up as "ink"; a name the palette lacks goes on unchanged to the colour
        // parser.
        var literal = text.StartsWith('$') && _palette.TryGetValue(text[1..], out var named) ? named : text;
        // "#11223380" becomes "#80112233". The swap follows the lookup, so palette entries are
        // written alpha last too.
        if (literal.Length == 9 && literal[0] == '#') literal = "#" + literal[7..9] + literal[1..7];
        return _colors.Color(literal);
    }

    public SKBitmap Paint(SpriteDef sprite)
    {
        if (sprite.W <= 0 || sprite.H <= 0) throw new InvalidDataException($"{sprite.Name}: size must be positive");
        // A zoom of zero or less counts as 1, the same rule PixelWidth and PixelHeight use, so the
        // drawing scale and the bitmap size stay in step.
        var zoom = sprite.Zoom > 0 ? sprite.Zoom : 1f;
        var bitmap = new SKBitmap(new SKImageInfo(PixelWidth(sprite), PixelHeight(sprite), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Scaling the canvas before drawing enlarges the vector shapes themselves, so edges stay
        // crisp and outlines grow with the sprite.
        canvas.Scale(zoom);
        foreach (var s in sprite.Shapes) PaintShape(canvas, s, sprite.Name);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Rounds up so a fractional size keeps its last column: 25 wide at zoom 1.5 is 37.5, giving 38
    /// pixels.
    /// </summary>
    public static int PixelWidth(SpriteDef s) => (int)MathF.Ceiling(s.W * (s.Zoom > 0 ? s.Zoom : 1f));
    public static int PixelHeight(SpriteDef s) => (int)MathF.Ceiling(s.H * (s.Zoom > 0 ? s.Zoom : 1f));

    /// <summary>The sprite's shape in white with its alpha: the hit flash and the ghost trail.</summary>
    public static SKBitmap Silhouette(SKBitmap source)
    {
        var bitmap = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // SrcIn keeps the white and multiplies it by the drawn pixel's alpha, so soft edges stay
        // soft while the source colours vanish.
        using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) };
        canvas.DrawBitmap(source, 0, 0, SKSamplingOptions.Default, paint);
        return bitmap;
    }

    private void PaintShape(SKCanvas canvas, ShapeRecipe s, string name)
    {
        // The box is required even for poly and line, which take their points from P, because
        // rotation turns about its centre. With the default box that centre is 5,5.
        if (s.B.Length != 4) throw new InvalidDataException($"{name}: a shape box is x, y, width, height");
        var box = new SKRect(s.B[0], s.B[1], s.B[0] + s.B[2], s.B[1] + s.B[3]);
        // Save and Restore confine the rotation to this shape; without them it would carry over to
        // the next ones.
        canvas.Save();
        if (s.R != 0) canvas.RotateDegrees(s.R, box.MidX, box.MidY);
        switch (s.K)
        {
            case "glow": PaintGlow(canvas, s, box, name); break;
            case "eyes": PaintEyes(canvas, s, box); break;
            case "line": PaintLine(canvas, s, name); break;
            default:
            {
                // Unknown kinds land here as well, and BuildPath rejects them.
                using var path = BuildPath(s, box, name);
                PaintFilled(canvas, path, s, box, name);
                break;
            }
        }
        canvas.Restore();
    }

    private void PaintFilled(SKCanvas canvas, SKPath path, ShapeRecipe s, SKRect box, string name)
    {
        var alpha = (byte)Math.Clamp(s.A * 255f, 0, 255);
        if (s.O && s.Ow > 0)
        {
            // A stroke is centred on the path, so it is drawn at twice the outline width: 3 gives
            // a 6 pixel stroke, with 3 outside and the inner 3 beneath the fill painted next.
            using var outline = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s.Ow * 2, StrokeJoin = SKStrokeJoin.Round,
                StrokeCap = SKStrokeCap.Round, Color = Ink.WithAlpha(alpha),
            };
            canvas.DrawPath(path, outline);
        }
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            if (s.F.Count == 0) throw new InvalidDataException($"{name}: a shape needs a fill");
            var top = Color(s.F[0]);
            var bottom = s.F.Count > 1 ? Color(s.F[1]) : top;
            // The gradient runs over the path's real extent, not the box, so a poly or icon still
            // starts on the first colour at its top and ends on the second at its bottom.
            var bounds = path.TightBounds;
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                new[] { top.WithAlpha((byte)(top.Alpha * s.A)), bottom.WithAlpha((byte)(bottom.Alpha * s.A)) }, null, SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
        }
        if (!s.H) return;
        // The highlight sits in the upper left, clipped to the shape, like light from above the arena.
        var b = path.TightBounds;
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var gloss = new SKPaint { IsAntialias = true };
        // For a 100x80 shape at the origin the centre is 34,20.8 and the light fades out over a
        // radius of 42, inside an oval with radii 42 and 24.
        var centre = new SKPoint(b.Left + b.Width * 0.34f, b.Top + b.Height * 0.26f);
        gloss.Shader = SKShader.CreateRadialGradient(centre, Math.Max(b.Width, b.Height) * 0.42f,
            new[] { new SKColor(255, 255, 255, (byte)(150 * s.A)), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
        canvas.DrawOval(centre, new SKSize(b.Width * 0.42f, b.Height * 0.3f), gloss);
        canvas.Restore();
    }

    /// <summary>
    /// Builds the outline in sprite pixels; the caller disposes the returned path.
    /// </summary>
    private SKPath BuildPath(ShapeRecipe s, SKRect box, string name)
    {
        using var pb = new SKPathBuilder();
        switch (s.K)
        {
            case "ellipse":
                pb.AddOval(box);
                break;
            case "rect":
            {
                // C is a fraction of the shorter side, capped at half, where the ends become fully
                // round. A 36x37 box with 0.42 gets a radius of about 15.
                var r = Math.Min(box.Width, box.Height) * Math.Clamp(s.C, 0f, 0.5f);
                pb.AddRoundRect(box, r, r);
                break;
            }
            case "ring":
            {
                pb.AddOval(box);
                // Here C is a width in pixels, measured inwards from the box; without it a 40x40
                // ring gets a 6 pixel band.
                var w = s.C > 0 ? s.C : Math.Min(box.Width, box.Height) * 0.15f;
                pb.AddOval(SKRect.Inflate(box, -w, -w));
                var ring = pb.Detach();
                // Both ovals wind the same way, so the default winding rule would fill the hole;
                // even-odd leaves it open.
                ring.FillType = SKPathFillType.EvenOdd;
                return ring;
            }
            case "poly":
            {
                var p = s.P ?? throw new InvalidDataException($"{name}: poly needs points");
                // Six numbers make three points, the fewest that enclose an area.
                if (p.Length < 6 || p.Length % 2 != 0) throw new InvalidDataException($"{name}: poly needs x,y pairs");
                pb.MoveTo(p[0], p[1]);
                for (var i = 2; i < p.Length; i += 2) pb.LineTo(p[i], p[i + 1]);
                pb.Close();
                break;
            }
            case "star":
            {
                var n = Math.Max(3, s.N);
                var inner = s.C > 0 ? s.C : 0.5f;
                for (var i = 0; i < n * 2; i++)
                {
                    // Corners alternate between outer and inner radius, starting straight up since
                    // y grows downwards. Five points give ten corners 36 degrees apart: outer at
                    // -90, inner at -54, and so on.
                    var a = -MathF.PI / 2 + i * MathF.PI / n;
                    var k = i % 2 == 0 ? 1f : inner;
                    var pt = new SKPoint(box.MidX + box.Width / 2 * k * MathF.Cos(a), box.MidY + box.Height / 2 * k * MathF.Sin(a));
                    if (i == 0) pb.MoveTo(pt); else pb.LineTo(pt);
                }
                pb.Close();
                break;
            }
            case "icon":
            {
                if (_icons is null || s.I is null) throw new InvalidDataException($"{name}: icon shape needs an icon");
                // The path is transformed in place and later disposed by PaintShape, so this
                // relies on getting one that nobody else holds.
                var icon = _icons.GetPath(s.I);
                var b = icon.TightBounds;
                // One scale for both axes keeps the proportions: a 24x12 icon in a 48x48 box
                // doubles to 48x24 and sits centred.
                var scale = Math.Min(box.Width / b.Width, box.Height / b.Height);
                // The order matters: the icon is centred on the origin first, so that scaling and
                // mirroring happen about its own middle, and only then moved to the box.
                var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
                    .PostConcat(SKMatrix.CreateScale(s.Flip ? -scale : scale, scale))
                    .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
                icon.Transform(m);
                return icon;
            }
            default:
                throw new InvalidDataException($"{name}: unknown shape '{s.K}'");
        }
        return pb.Detach();
    }

    private void PaintGlow(SKCanvas canvas, ShapeRecipe s, SKRect box, string name)
    {
        if (s.F.Count == 0) throw new InvalidDataException($"{name}: a glow needs a colour");
        var inner = Color(s.F[0]);
        // With one colour the glow fades to the same hue at zero alpha.
        var outer = s.F.Count > 1 ? Color(s.F[1]) : inner.WithAlpha(0);
        using var paint = new SKPaint { IsAntialias = true };
        var radius = Math.Max(box.Width, box.Height) / 2;
        // Colour runs from the centre to the second colour at C (0.6 if unset), then to nothing at
        // the rim; the clamp keeps the stops in rising order. The matrix squashes the circle into
        // the box: 80x40 gives radius 40 and scales 1 and 0.5.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(box.MidX, box.MidY), radius,
            new[] { inner.WithAlpha((byte)(inner.Alpha * s.A)), outer.WithAlpha((byte)(outer.Alpha * s.A)), outer.WithAlpha(0) },
            new[] { 0f, Math.Clamp(s.C > 0 ? s.C : 0.6f, 0.05f, 0.95f), 1f }, SKShaderTileMode.Clamp,
            SKMatrix.CreateScale(box.Width / (2 * radius), box.Height / (2 * radius), box.MidX, box.MidY));
        canvas.DrawOval(box, paint);
    }

    private void PaintLine(SKCanvas canvas, ShapeRecipe s, string name)
    {
        var p = s.P ?? throw new InvalidDataException($"{name}: line needs points");
        using var pb = new SKPathBuilder();
        pb.MoveTo(p[0], p[1]);
        // Stops before an unpaired last number, so an odd count drops it.
        for (var i = 2; i + 1 < p.Length; i += 2) pb.LineTo(p[i], p[i + 1]);
        using var path = pb.Detach();
        var width = s.C > 0 ? s.C : 4f;
        if (s.O)
        {
            // Drawn wider beneath the line: width 4 with outline 3 gives 10, leaving 3 showing on
            // each side.
            using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + s.Ow * 2, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Ink };
            canvas.DrawPath(path, outline);
        }
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Color(s.F.Count > 0 ? s.F[0] : "#FFFFFF") };
        canvas.DrawPath(path, stroke);
    }

    // Big round eyes with a glint read as a face at a glance, even at 40 pixels.
    private void PaintEyes(SKCanvas canvas, ShapeRecipe s, SKRect box)
    {
        var n = Math.Max(1, s.N);
        var w = box.Width / n;
        var white = s.F.Count > 0 ? Color(s.F[0]) : SKColors.White;
        var pupil = s.F.Count > 1 ? Color(s.F[1]) : Ink;
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        using var fill = new SKPaint { IsAntialias = true, Color = white };
        using var dark = new SKPaint { IsAntialias = true, Color = pupil };
        using var glint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (var i = 0; i < n; i++)
        {
            // Each eye takes the middle 80% of its share of the box. A box from 16 to 48 with two
            // eyes puts the first at 17.6 to 30.4.
            var eye = new SKRect(box.Left + i * w + w * 0.1f, box.Top, box.Left + (i + 1) * w - w * 0.1f, box.Bottom);
            canvas.DrawOval(SKRect.Inflate(eye, s.Ow, s.Ow), ink);
            canvas.DrawOval(eye, fill);
            // The pupil reaches further below the middle than above it, so its centre sits 8% of
            // the eye's height low.
            var pr = new SKRect(eye.MidX - eye.Width * 0.28f, eye.MidY - eye.Height * 0.22f, eye.MidX + eye.Width * 0.28f, eye.MidY + eye.Height * 0.38f);
            canvas.DrawOval(pr, dark);
            canvas.DrawCircle(pr.MidX - pr.Width * 0.22f, pr.MidY - pr.Height * 0.22f, Math.Max(1.2f, pr.Width * 0.22f), glint);
            if (!s.Angry) continue;
            // Brows slanting down to the middle make the face cross.
            using var brow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2.5f, eye.Height * 0.22f), StrokeCap = SKStrokeCap.Round, Color = Ink };
            // Eyes in the left half slope down to the right and the others down to the left. With
            // an odd count the middle eye follows the left half.
            var inward = i < n / 2.0f;
            var y0 = eye.Top - eye.Height * 0.05f;
            var y1 = eye.Top + eye.Height * 0.22f;
            canvas.DrawLine(eye.Left, inward ? y0 : y1, eye.Right, inward ? y1 : y0, brow);
        }
    }
}
