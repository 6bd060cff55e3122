/*
 * Compares two ways to show a number in a UIText, through its text and through SetCharacters, by
 * rendering each to a bitmap and measuring the lit area. Draw builds a fresh runtime, canvas and
 * label for each call, runs one frame and returns the left and right edges and the pixel count. It
 * leaves static state behind, which Dispose clears after each test.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.Tests.Text;
using SkiaSharp;

namespace Qorv.Tests.UI;

/// <summary>A label shown from its characters (the damage numbers) looks as the same text laid out would.</summary>
public sealed class CharacterLabelTests : IDisposable
{
    /// <summary>
    /// The default engine and the runtime are static, so without this a later test would meet a
    /// disposed text engine and old scene objects.
    /// </summary>
    public void Dispose()
    {
        UIText.defaultEngine = null;
        EngineRuntime.Reset();
    }

    [Theory]
    [InlineData("2109", HorizontalAlign.Center, 0f)]
    [InlineData("10.5K", HorizontalAlign.Center, 6f)]
    [InlineData("1111", HorizontalAlign.Left, 4f)]
    [InlineData("98", HorizontalAlign.Right, 0f)]
    public void CharactersDrawWhereTheirTextWould(string number, HorizontalAlign align, float outline)
    {
        var (textLeft, textRight, textLit) = Draw(number, align, outline, asCharacters: false);
        var (left, right, lit) = Draw(number, align, outline, asCharacters: true);
        // Guards the comparison: two empty pictures would also match each other.
        Assert.True(textLit > 200, $"the text lit {textLit} pixels");
        Assert.InRange(left, textLeft - 3, textLeft + 3);
        Assert.InRange(right, textRight - 3, textRight + 3);
        // Small differences from glyph placement are allowed, up to 3 pixels at the edges and 5
        // percent of the lit area.
        Assert.InRange(lit, textLit * 0.95, textLit * 1.05);
    }

    [Fact]
    public void ATextSetAfterCharactersReplacesThem()
    {
        var label = new GameObject("label").AddComponent<UIText>();
        label.SetCharacters("42");
        Assert.Equal("42", new string(label.characters));
        // The two sources exclude each other: setting characters empties the text, and setting a
        // text empties the characters.
        Assert.Equal("", label.text);
        label.text = "dodge";
        Assert.Equal(0, label.characters.Length);
        Assert.Equal("dodge", label.text);
    }

    private static (int Left, int Right, int Lit) Draw(string number, HorizontalAlign align, float outline, bool asCharacters)
    {
        EngineRuntime.Reset();
        var renderer = new SkiaRenderer();
        var loop = new GameLoop(new HostServices(renderer, new ScriptedInputBackend(), IsWindowReady: false));
        loop.InstallContext();
        using var text = new TextEngine(renderer, new FolderAssetSource());
        UIText.defaultEngine = text;
        // Only one frame runs, so the glyphs it lays out must reach the texture within that same
        // frame.
        loop.AfterLateUpdate = text.Upload;

        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var label = RectTransform.Create("Number", canvas.transform).SetTopLeftRect(100, 100, 600, 200).gameObject.AddComponent<UIText>();
        label.fontSize = 120f;
        label.fontWeight = FontWeight.Bold;
        label.wrap = false;
        label.alignment = align;
        label.verticalAlignment = VerticalAlign.Middle;
        label.color = Color32.White;
        // Pure red passes the red threshold below just as white does, so the outline counts as lit
        // and a missing one would show in the numbers.
        label.outlineColor = new Color32(255, 0, 0, 255);
        label.outlineWidth = outline;
        if (asCharacters) label.SetCharacters(number);
        else label.text = number;

        using var bitmap = new SKBitmap(800, 400);
        using (var picture = new SKCanvas(bitmap))
        {
            picture.Clear(SKColors.Black);
            renderer.Canvas = picture;
            loop.RunFrame(1f / 60f);
            renderer.Canvas = null;
        }
        // Start values that any lit pixel replaces; if none is lit, right stays -1 and lit 0.
        int left = int.MaxValue, right = -1, lit = 0;
        for (var y = 0; y < 400; y++)
        for (var x = 0; x < 800; x++)
        {
            var p = bitmap.GetPixel(x, y);
            if (p.Red <= 128) continue;
            lit++;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }
        return (left, right, lit);
    }
}
