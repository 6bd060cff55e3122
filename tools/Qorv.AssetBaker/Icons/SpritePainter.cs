/*
 * Paints one recipe sprite at a time into a new square bitmap with a transparent background. Paint
 * creates the bitmap and hands the canvas to one method chosen by the recipe's kind; those methods
 * layer their shapes from back to front, so the order of the draw calls decides what stays
 * visible. Color resolves the recipe's colour texts and Gradient builds the vertical fill that
 * every kind uses. Bad recipe values surface as InvalidDataException, and the painter keeps no
 * state between sprites beyond the icon set and palette it was given.
 */
using SkiaSharp;

namespace Qorv.AssetBaker.Icons;

/// <summary>Draws one recipe sprite into its own square bitmap.</summary>
internal sealed class SpritePainter
{
    private readonly IconSet? _icons;
    private readonly IReadOnlyDictionary<string, string> _palette;

    public SpritePainter(IconSet? icons, IReadOnlyDictionary<string, string> palette)
    {
        _icons = icons;
        _palette = palette;
    }

    public SKColor Color(string text)
    {
        // "$gold" looks up "gold" in the palette, and the value found replaces text and is parsed
        // below. The lookup happens once, so a palette value must be a real colour and not another
        // $ name.
        var key = text.StartsWith('$') ? text[1..] : null;
        if (key is not null && !_palette.TryGetValue(key, out text!))
            throw new InvalidDataException($"palette has no colour '{key}'");
        return SKColor.TryParse(text, out var c) ? c : throw new InvalidDataException($"bad colour '{text}'");
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. An unknown kind throws.
    /// </summary>
    public SKBitmap Paint(SpriteRecipe r)
    {
        if (r.Size <= 0) throw new InvalidDataException($"{r.Name}: size must be positive");
        var bitmap = new SKBitmap(new SKImageInfo(r.Size, r.Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        switch (r.Kind)
        {
            case "icon": PaintIcon(canvas, r); break;
            case "frame": PaintFrame(canvas, r); break;
            case "panel": PaintPanel(canvas, r); break;
            case "surface": PaintSurface(canvas, r); break;
            case "gradient": PaintGradient(canvas, r); break;
            default: throw new InvalidDataException($"{r.Name}: unknown kind '{r.Kind}'");
        }
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// The positions are canvas coordinates, so callers pass the top and bottom of the shape they
    /// fill; beyond them Clamp holds the end colours. One colour gives a flat fill, and colours
    /// after the second are ignored.
    /// </summary>
    private SKShader Gradient(IReadOnlyList<string> fill, float top, float bottom, string name)
    {
        if (fill.Count == 0) throw new InvalidDataException($"{name}: fill needs a colour");
        var a = Color(fill[0]);
        var b = fill.Count > 1 ? Color(fill[1]) : a;
        return SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            new[] { a, b }, null, SKShaderTileMode.Clamp);
    }

    private void PaintIcon(SKCanvas canvas, SpriteRecipe r)
    {
        if (_icons is null || r.Icon is null) throw new InvalidDataException($"{r.Name}: icon kind needs an icon");
        float size = r.Size;
        // The plate goes first because everything after it is drawn on top.
        if (r.Background is { } plate) PaintPlate(canvas, plate, new SKRect(0, 0, size, size), r.Name);

        using var path = _icons.GetPath(r.Icon);
        // Measures the ink itself and not the icon's box, so empty space around the drawing
        // affects neither its size nor its centring.
        var bounds = path.TightBounds;
        // The longer side is scaled to a share of the sprite. At size 128 with no plate, an icon
        // 512 units wide gets 0.84 * 128 / 512 = 0.21 and ends up about 107.5 pixels wide; on a
        // plate the default 0.6 gives 76.8.
        var scale = (r.IconScale ?? (r.Background is null ? 0.84f : 0.6f)) * size / Math.Max(bounds.Width, bounds.Height);
        // The order matters: the icon's middle moves to the origin, is scaled there, and then
        // moves to the sprite's centre. Scaling first would make the first offset wrong.
        var m = SKMatrix.CreateTranslation(-bounds.MidX, -bounds.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(size / 2, size / 2));
        path.Transform(m);
        // Measured again after the transform, so the fill gradient runs over the icon in pixels.
        var drawn = path.TightBounds;

        // A soft drop shadow keeps light icons readable on light panels.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) })
        {
            canvas.Save();
            canvas.Translate(0, size * 0.025f);
            // The shadow is widened as much as the outline widens the icon; otherwise the outline
            // would hide most of it.
            if (r.OutlineWidth > 0)
            {
                shadow.Style = SKPaintStyle.StrokeAndFill;
                shadow.StrokeWidth = r.OutlineWidth * 2;
                shadow.StrokeJoin = SKStrokeJoin.Round;
            }
            canvas.DrawPath(path, shadow);
            canvas.Restore();
        }
        if (r.Outline is not null && r.OutlineWidth > 0)
        {
            // A stroke is centred on the path, so half of its doubled width lies inside. The fill
            // drawn afterwards covers that half and leaves OutlineWidth pixels showing around the
            // icon.
            using var outline = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.OutlineWidth * 2,
                StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, Color = Color(r.Outline),
            };
            canvas.DrawPath(path, outline);
        }
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Shader = Gradient(r.Fill, drawn.Top, drawn.Bottom, r.Name);
        canvas.DrawPath(path, fill);
    }

    private void PaintPlate(SKCanvas canvas, PlateRecipe plate, SKRect box, string name)
    {
        // Half the border lies outside the shape, so the shape moves in by that half plus one
        // pixel. With a stroke of 4 on a 128 box the shape spans 3 to 125 and the border reaches 1
        // to 127.
        var inset = plate.StrokeWidth / 2 + 1;
        var rect = SKRect.Inflate(box, -inset, -inset);
        using var shape = Shape(plate.Shape, rect, name);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Shader = Gradient(plate.Fill, rect.Top, rect.Bottom, name);
        canvas.DrawPath(shape, fill);
        // Light upper rim: the plates read as slightly raised buttons.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1, plate.StrokeWidth * 0.5f) })
        {
            // The white fades out at mid-height and Clamp keeps it transparent below, so only the
            // upper half gets a rim.
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.MidY),
                new[] { new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
            // Moved in by the full border width, so the border drawn next does not paint over it.
            // For a circle with a stroke of 4, the rim covers 3 to 5 pixels inside the edge and
            // the border only the first 2.
            using var inner = Shape(plate.Shape, SKRect.Inflate(rect, -plate.StrokeWidth, -plate.StrokeWidth), name);
            canvas.DrawPath(inner, rim);
        }
        if (plate.Stroke is not null && plate.StrokeWidth > 0)
        {
            using var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = plate.StrokeWidth,
                StrokeJoin = SKStrokeJoin.Round, Color = Color(plate.Stroke),
            };
            canvas.DrawPath(shape, stroke);
        }
    }

    /// <summary>
    /// Builds the outline to fit the given rectangle; the caller disposes the path. The name is
    /// used only in the error text.
    /// </summary>
    private static SKPath Shape(string shape, SKRect rect, string name)
    {
        using var path = new SKPathBuilder();
        switch (shape)
        {
            case "circle":
                path.AddOval(rect);
                break;
            case "rounded":
                path.AddRoundRect(rect, rect.Width * 0.2f, rect.Height * 0.2f);
                break;
            case "hexagon":
            case "diamond":
            {
                var sides = shape == "hexagon" ? 6 : 4;
                // With y pointing down, -90 degrees is the top, so the hexagon stands on a point.
                // The diamond starts at the right and steps by 90 degrees, which puts its corners
                // on the middles of the four sides.
                var start = shape == "hexagon" ? -MathF.PI / 2 : 0;
                for (var i = 0; i < sides; i++)
                {
                    var a = start + i * 2 * MathF.PI / sides;
                    var p = new SKPoint(rect.MidX + rect.Width / 2 * MathF.Cos(a), rect.MidY + rect.Height / 2 * MathF.Sin(a));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close();
                break;
            }
            default:
                throw new InvalidDataException($"{name}: unknown plate shape '{shape}'");
        }
        return path.Detach();
    }

    // A rounded ring: dark outer line, a gradient band, dark inner line; the middle stays clear
    // so the frame sits over any item background.
    private void PaintFrame(SKCanvas canvas, SpriteRecipe r)
    {
        float size = r.Size;
        // The 1.5 pixel inset holds the outer half of the ink line, which stays inside the bitmap
        // up to a line width of 3.
        var outer = new SKRect(1.5f, 1.5f, size - 1.5f, size - 1.5f);
        var radius = size * 0.16f;
        // At size 128 the band is 10.88 wide and the corner radius 20.48, so the opening starts at
        // 12.38 with a radius of about 13.95.
        var band = size * 0.085f;
        var inner = SKRect.Inflate(outer, -band, -band);
        var ink = r.Outline is null ? SKColors.Black : Color(r.Outline);

        using var ringBuilder = new SKPathBuilder();
        ringBuilder.AddRoundRect(outer, radius, radius);
        ringBuilder.AddRoundRect(inner, radius - band * 0.6f, radius - band * 0.6f);
        using var ring = ringBuilder.Detach();
        // Even-odd makes the inner rectangle a hole. Both outlines run the same way round, so the
        // winding rule would fill the middle too.
        ring.FillType = SKPathFillType.EvenOdd;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = Gradient(r.Fill, outer.Top, outer.Bottom, r.Name);
            canvas.DrawPath(ring, fill);
        }
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r.OutlineWidth), Color = ink })
        {
            canvas.DrawRoundRect(outer, radius, radius, line);
            canvas.DrawRoundRect(inner, radius - band * 0.6f, radius - band * 0.6f, line);
        }
        using (var gloss = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = band * 0.3f, Color = new SKColor(255, 255, 255, 90) })
        {
            var g = SKRect.Inflate(outer, -band * 0.35f, -band * 0.35f);
            canvas.Save();
            // Limits the gloss to the upper half, as if lit from above; Restore lifts the clip
            // before the studs are drawn.
            canvas.ClipRect(new SKRect(0, 0, size, size * 0.5f));
            canvas.DrawRoundRect(g, radius - band * 0.35f, radius - band * 0.35f, gloss);
            canvas.Restore();
        }
        if (!r.Studs) return;
        // Studs sit inside the corner squares, so nine-slice stretching leaves them round.
        var d = band * 0.5f + 1.5f;
        using var stud = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = new SKColor(255, 255, 255, 230) };
        using var studLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = ink };
        // At size 128 each stud is centred about 13.1 pixels from its two nearest edges and
        // reaches to about 18.4 with its line, so the nine-slice inset has to be larger than that
        // to keep studs out of the stretched parts.
        foreach (var (x, y) in new[] { (d + radius * 0.3f, d + radius * 0.3f), (size - d - radius * 0.3f, d + radius * 0.3f), (d + radius * 0.3f, size - d - radius * 0.3f), (size - d - radius * 0.3f, size - d - radius * 0.3f) })
        {
            canvas.DrawCircle(x, y, band * 0.42f, stud);
            canvas.DrawCircle(x, y, band * 0.42f, studLine);
        }
    }

    private void PaintPanel(SKCanvas canvas, SpriteRecipe r)
    {
        float size = r.Size;
        var rect = new SKRect(1, 1, size - 1, size - 1);
        // The same share of the size as the frame's outer radius, so the corners of a panel and a
        // frame of equal size match.
        var radius = size * 0.16f;
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = Gradient(r.Fill, rect.Top, rect.Bottom, r.Name);
            canvas.DrawRoundRect(rect, radius, radius, fill);
        }
        // A soft light in the upper middle lifts the item off the plate.
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            // At size 128 the light is centred at (64, 51.2) and fades to nothing 64 pixels away.
            // It is drawn with the panel's own rounded rectangle, so it does not spill past the
            // corners.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2, size * 0.4f), size * 0.5f,
                new[] { new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(rect, radius, radius, glow);
        }
    }

    // A UI surface: the drop shadow in the margin, a button's lip, the face with its gradient, a lit
    // top edge (or, sunken, a shaded one) and an outline. Everything but the margin is the element.
    private void PaintSurface(SKCanvas canvas, SpriteRecipe r)
    {
        float size = r.Size;
        // A margin without exactly four values counts as no margin at all.
        var m = r.Margin is { Length: 4 } mm ? mm : new float[4];
        var body = new SKRect(m[0], m[1], size - m[2], size - m[3]);
        // Capped at half the shorter side, so a large radius gives a pill shape. A body of 112 by
        // 96 allows at most 48.
        var radius = Math.Min(r.Radius, Math.Min(body.Width, body.Height) / 2);
        if (r.Shadow)
        {
            // The shadow sits 8 pixels lower and is blurred beyond that, and the bitmap's edge
            // cuts off what the margin cannot hold, so the bottom margin needs the most room.
            using var shadow = new SKPaint
            {
                IsAntialias = true, Color = new SKColor(0, 0, 0, 115),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7f),
            };
            canvas.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 8), radius, radius, shadow);
        }
        var face = body;
        if (r.Lip > 0)
        {
            // The lip colour fills the whole body, and the face then covers all but the strip that
            // should show.
            using var lip = new SKPaint { IsAntialias = true, Color = Color(r.LipColor ?? r.Outline ?? "#000000") };
            canvas.DrawRoundRect(body, radius, radius, lip);
            // With a Lip of 10 and no Travel the face ends 10 pixels above the body's bottom and
            // the lip shows there. With a Travel of 10 it reaches the bottom, hiding the lip, and
            // the strip shows at the top. Travel has no effect without a lip.
            face = new SKRect(body.Left, body.Top + r.Travel, body.Right, body.Bottom - r.Lip + r.Travel);
        }
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            fill.Shader = Gradient(r.Fill, face.Top, face.Bottom, r.Name);
            canvas.DrawRoundRect(face, radius, radius, fill);
        }
        // Clipping to the face keeps only the inner part of the edge strokes below. Restore must
        // come before the outline, which may run around the lip as well.
        canvas.Save();
        using (var builder = new SKPathBuilder())
        {
            builder.AddRoundRect(face, radius, radius);
            using var clip = builder.Detach();
            canvas.ClipPath(clip, antialias: true);
        }
        // Sunken wins over Edge; a surface with both gets only the inner shading.
        if (r.Sunken)
        {
            // Light falls from above: the upper inner edge is in shadow, the lower one catches light.
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) };
            // Dark at the top, clear at 45 percent of the height, then faintly white towards the
            // bottom.
            inner.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                new[] { new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0), new SKColor(255, 255, 255, 26) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, radius, radius, inner);
        }
        else if (r.Edge is not null)
        {
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
            var lit = Color(r.Edge);
            // The light fades out over 1.2 times the corner radius, so it follows the curve of the
            // upper corners; a radius of 20 gives 24 pixels.
            edge.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Top + radius * 1.2f),
                new[] { lit, lit.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            // The stroke covers 1 pixel outside the face to 4 inside, and the clip removes the
            // outer pixel.
            canvas.DrawRoundRect(SKRect.Inflate(face, -1.5f, -1.5f), radius - 1.5f, radius - 1.5f, edge);
        }
        canvas.Restore();
        if (r.Outline is not null && r.OutlineWidth > 0)
        {
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.OutlineWidth, Color = Color(r.Outline) };
            // Moved in by half its width so that the line's outer side lies on the element's edge
            // and does not run into the margin, unlike the icon outline, which grows outwards.
            var half = r.OutlineWidth / 2;
            // With a lip the line surrounds body and face together, so a face that travels past
            // the body's bottom is still enclosed.
            var outer = r.Lip > 0 ? SKRect.Union(body, face) : face;
            canvas.DrawRoundRect(SKRect.Inflate(outer, -half, -half), radius - half, radius - half, line);
        }
    }

    // A full-screen backdrop: a vertical gradient, darker towards the corners.
    private void PaintGradient(SKCanvas canvas, SpriteRecipe r)
    {
        float size = r.Size;
        var rect = new SKRect(0, 0, size, size);
        using (var fill = new SKPaint { Style = SKPaintStyle.Fill })
        {
            fill.Shader = Gradient(r.Fill, 0, size, r.Name);
            canvas.DrawRect(rect, fill);
        }
        // Zero or less leaves the plain gradient; values above 1 are treated as 1 below.
        if (r.Vignette <= 0) return;
        using var vignette = new SKPaint { Style = SKPaintStyle.Fill };
        // At size 1000 the centre is (500, 420) and the radius 750, so the middle stays clear for
        // 337.5 pixels. The lower corners, about 766 away, get the full darkness and the upper
        // ones, about 653 away, roughly three quarters of it.
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2, size * 0.42f), size * 0.75f,
            new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, (byte)(255 * Math.Clamp(r.Vignette, 0, 1))) }, new[] { 0.45f, 1f }, SKShaderTileMode.Clamp);
        canvas.DrawRect(rect, vignette);
    }
}
