/*
 * Draws one paragraph per script into a single bitmap, each in its own row, and counts bright
 * pixels to show that every row received visible text. One engine serves all rows and switches
 * language between them, so glyphs of all the scripts share its atlas. Drawing goes through the
 * fixture's renderer, whose canvas is set only for the duration of the loop.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Tests.Text;

[Collection("text")]
public class RenderTests(TextFixture fixture)
{
    private static readonly (string Language, string Text)[] Paragraphs =
    [
        ("en", "Defeat every <color=#FFD700>wave</color> and claim your rewards!"),
        ("vi", "Đánh bại mọi đợt quái và nhận phần thưởng của bạn! Tiếng Việt"),
        ("ru", "Победи каждую волну и забери свои <color=#FF6060>награды</color>!"),
        ("th", "เอาชนะศัตรูทุกระลอกและรับรางวัลของคุณ! น้ำ ที่ ผู้เล่น กุ้ง ปั้น"),
        ("zh-CN", "击败每一波敌人，领取你的<color=#60FF60>奖励</color>！简体中文"),
        ("ja", "すべてのウェーブを倒して報酬を受け取ろう！日本語"),
        ("ko", "모든 웨이브를 물리치고 보상을 받으세요! 한국어"),
    ];

    /// <summary>Draws one paragraph per script through the atlas; set QORV_TEXT_PREVIEW to a PNG path to look at it.</summary>
    [Fact]
    public void EveryScriptPutsInkInsideItsBox()
    {
        var engine = fixture.Fresh();
        const int width = 720, rowHeight = 150;
        using var bitmap = new SKBitmap(width, rowHeight * Paragraphs.Length);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(24, 28, 40));
        fixture.Renderer.Canvas = canvas;
        try
        {
            for (var i = 0; i < Paragraphs.Length; i++)
            {
                // Must be set before Layout, because the language selects the fonts. Odd rows are
                // bold, so both weights get drawn.
                engine.Language = Paragraphs[i].Language;
                var style = new TextStyle(34, Color32.White, HorizontalAlign.Center, VerticalAlign.Middle, Weight: i % 2 == 0 ? FontWeight.Regular : FontWeight.Bold);
                var layout = engine.Layout(Paragraphs[i].Text, style, new Vector2(width - 40, rowHeight));
                Assert.Equal(0, layout.MissingGlyphs);
                // The quads read from the atlas texture, so new glyphs must be uploaded before
                // Draw.
                engine.Upload();
                layout.Draw(fixture.Renderer, new Vector2(20, i * rowHeight));
            }
        }
        finally
        {
            // The renderer outlives this test, while the canvas is disposed with it.
            fixture.Renderer.Canvas = null;
        }

        for (var i = 0; i < Paragraphs.Length; i++)
        {
            var ink = 0;
            // The background's red is 24, so it never counts. White, gold and light red letters
            // do, but the green word has red 96 and adds nothing.
            for (var y = i * rowHeight; y < (i + 1) * rowHeight; y++)
            for (var x = 0; x < width; x++)
                if (bitmap.GetPixel(x, y).Red > 128) ink++;
            Assert.True(ink > 2000, $"row {i} ({Paragraphs[i].Language}) has only {ink} lit pixels");
        }

        var path = Environment.GetEnvironmentVariable("QORV_TEXT_PREVIEW");
        if (!string.IsNullOrEmpty(path))
        {
            using var file = File.Create(path);
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }
    }
}
