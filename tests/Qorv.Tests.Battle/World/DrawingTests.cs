/*
 * Checks what the draw loop hands to a renderer, by running it against a recording IRenderer and
 * comparing the log with positions worked out by hand or by the camera. The log is emptied at
 * BeginFrame, so it holds one frame, and a test must draw again after a change before it reads.
 * The camera tests work without the log: they step the host and read the camera's transform and
 * its conversions between screen, viewport and world. A last test covers renderers that give no
 * bounds.
 */
using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Tests.Engine;

namespace Qorv.Tests.World;

/// <summary>Keeps every world draw call of a frame, with the blend it was drawn under.</summary>
internal sealed class DrawLog : IRenderer
{
    /// <summary>
    /// The origin passed with a sprite is not kept. Dst is the unrotated box on screen, which is
    /// why Centre can take its middle as the sprite's position.
    /// </summary>
    public readonly List<(TextureHandle Texture, RectF Src, RectF Dst, Color32 Tint, BlendKind Blend, float Degrees)> Sprites = new();
    public readonly List<(Vector2 A, Vector2 UvA, BlendKind Blend)> Triangles = new();
    public readonly List<(Vector2 Centre, float Radius)> Circles = new();
    public readonly List<(Vector2 From, Vector2 To)> Lines = new();
    /// <summary>Per sprite drawn, whether it came in a run of plain sprites.</summary>
    public readonly List<bool> InRun = new();
    /// <summary>
    /// Blend is a state and not an argument: SetBlend changes it for the draws that follow, and
    /// each record copies the value current at that moment.
    /// </summary>
    private BlendKind _blend;
    private bool _inRun;

    public Vector2 DesignSize => new(1080, 1920);
    /// <summary>
    /// Each texture gets the same handle and no pixels are kept, so a test can't tell created
    /// textures apart by handle.
    /// </summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(1);
    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }
    public void DestroyTexture(TextureHandle texture) { }

    public void BeginFrame(Color32 clear)
    {
        Sprites.Clear();
        Triangles.Clear();
        Circles.Clear();
        Lines.Clear();
        InRun.Clear();
        _blend = BlendKind.Alpha;
    }

    public void EndFrame() { }
    public void SetTransform(in Matrix3x2 transform) { }
    public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
    {
        Sprites.Add((texture, source, destination, tint, _blend, rotationDegrees));
        InRun.Add(_inRun);
    }

    public void DrawSprites(ReadOnlySpan<SpriteDraw> sprites)
    {
        // Marks the sprites replayed below as part of a run. They pass through DrawSprite, so runs
        // and single draws share one list in the order they arrived.
        _inRun = true;
        foreach (ref readonly var s in sprites) DrawSprite(s.Texture, s.Source, s.Destination, s.Origin, s.Degrees, s.Tint);
        _inRun = false;
    }

    public void FillRect(in RectF rect, Color32 color) { }
    public void DrawRectLines(in RectF rect, float thickness, Color32 color) { }
    public void FillCircle(Vector2 center, float radius, Color32 color) => Circles.Add((center, radius));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => Lines.Add((from, to));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) { }
    /// <summary>
    /// Only the first corner and its texture point are kept: enough to count the triangles of a fan
    /// and to check the corner they share.
    /// </summary>
    public void DrawSpriteTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 tint)
        => Triangles.Add((a, uvA, _blend));
    public void SetBlend(BlendKind blend) => _blend = blend;
    public void PushClip(in RectF rect) { }
    public void PopClip() { }
}

public class DrawingTests : HeadlessTest
{
    private readonly DrawLog _log = new();
    private readonly Camera2D _camera;
    /// <summary>
    /// 50 pixels at 50 per unit make a sprite of one unit, which the default test camera draws 100
    /// pixels wide. The pivot is its middle, so its position is also the centre of its box.
    /// </summary>
    private static readonly Sprite Square = new(new TextureHandle(3), new RectF(100, 200, 50, 50), new Vector2(0.5f, 0.5f), 50f, "square");

    public DrawingTests() => _camera = new GameObject("camera").AddComponent<Camera2D>();

    /// <summary>
    /// The tag is stored in the red channel of the colour, where Order reads it back from the drawn
    /// tint. A material or property block that changes red would break that link.
    /// </summary>
    private static SpriteRenderer At(float x, float y, byte tag = 0, int order = 0)
    {
        var go = new GameObject("s" + tag);
        go.transform.position = new Vector3(x, y, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Square;
        r.sortingOrder = order;
        r.color = new Color32(tag, 0, 0);
        return r;
    }

    /// <summary>
    /// Runs the draw walk alone, without stepping the host, so a test sees only the changes it made
    /// itself.
    /// </summary>
    private void Draw() => Host.Loop.Draw.Run(_log);

    private byte[] Order() => _log.Sprites.Select(s => s.Tint.R).ToArray();

    [Fact]
    public void TogglingAndReorderingKeepsLayerOrderAndEnableOrder()
    {
        // The three sprites of order 0 come out as they were enabled, 1, 2, 4; order 5 puts tag 3
        // last although it was made before tag 4.
        var a = At(0, 0, 1);
        var b = At(0, 0, 2);
        var c = At(0, 0, 3, order: 5);
        var d = At(0, 0, 4);
        Draw();
        Assert.Equal(new byte[] { 1, 2, 4, 3 }, Order());

        b.enabled = false;
        Draw();
        Assert.Equal(new byte[] { 1, 4, 3 }, Order());
        // Enabling again counts as a new enable, so tag 2 now comes after tag 4 among the sprites
        // of order 0.
        b.enabled = true;
        Draw();
        Assert.Equal(new byte[] { 1, 4, 2, 3 }, Order());

        // Leaving a bucket and coming back keeps the place of its enable among ties.
        a.sortingOrder = 9;
        Draw();
        Assert.Equal(new byte[] { 4, 2, 3, 1 }, Order());
        a.sortingOrder = 0;
        Draw();
        Assert.Equal(new byte[] { 1, 4, 2, 3 }, Order());

        // The layer outranks the order within it: tag 3 still has order 5 but is now drawn first.
        c.sortingLayerName = "Floor";
        Draw();
        Assert.Equal(new byte[] { 3, 1, 4, 2 }, Order());
        Assert.Equal("Floor", c.sortingLayerName);

        // Many leaving at once leave holes that the next draw closes without changing the order.
        var crowd = Enumerable.Range(0, 40).Select(i => At(0, 0, (byte)(10 + i))).ToList();
        // Of the 40, those at 0, 3, 6 and so on up to 39 stay, 14 in all, so gaps of two open all
        // through the bucket.
        foreach (var r in crowd.Where((_, i) => i % 3 != 0)) r.gameObject.SetActive(false);
        Draw();
        Draw();
        var expected = new List<byte> { 3, 1, 4, 2 };
        expected.AddRange(crowd.Where((_, i) => i % 3 == 0).Select(r => r.color.R));
        Assert.Equal(expected, Order());
        // With tags 3 and 1 ahead of it, the sprite d must sit at index 2.
        Assert.Equal(d.color.R, _log.Sprites[2].Tint.R);
    }

    // A sprite that draws itself sends the run before it, and a run longer than one hand-over is split, so none is
    // lost or drawn out of the bucket's order; headless, nothing is packed but the view is still told.
    [Fact]
    public void PlainSpritesGoOverInRunsInTheirBucketsOrder()
    {
        var crowd = Enumerable.Range(0, 300).Select(i =>
        {
            // Ten rows of thirty, from -4.5 to 4.2 across and -1.5 to 1.2 up, so the whole crowd
            // starts inside the view.
            var r = At(i % 30 * 0.3f - 4.5f, i / 30 * 0.3f - 1.5f);
            // The index is split over two channels because one byte can't hold it: 299 becomes red
            // 43 and green 1, read back as 43 + 1 * 256.
            r.color = new Color32((byte)(i % 256), (byte)(i / 256), 0);
            return r;
        }).ToList();
        // A white tint leaves the colours as they are, so the index survives, but having a
        // material takes the sprite out of the plain runs.
        var plainTint = new SpriteMaterial("Plain");
        plainTint.SetColor("_Color", Color32.White);
        // The first and last of the bucket are among them, so the edges are covered: no run before
        // the first, none after the last.
        int[] drawsItself = [0, 5, 200, 299];
        foreach (var i in drawsItself) crowd[i].material = plainTint;
        // One sprite is switched off and one put far to the side, so both ways of being left out
        // happen in the middle of a run, leaving 298.
        crowd[50].enabled = false;
        crowd[100].transform.position = new Vector3(20, 0, 0);
        Draw();

        var expected = Enumerable.Range(0, 300).Where(i => i is not (50 or 100)).ToList();
        Assert.Equal(expected, _log.Sprites.Select(s => s.Tint.R + s.Tint.G * 256));
        // Only the four sprites with a material may arrive outside a run.
        Assert.Equal(expected.Select(i => !drawsItself.Contains(i)), _log.InRun);
        for (var k = 0; k < expected.Count; k += 37)
        {
            var at = _camera.WorldToScreenPoint(crowd[expected[k]].transform.position);
            Assert.Equal(new Vector2(at.X, at.Y), Centre(k));
        }
        Assert.Equal(expected.Count, Host.Loop.Draw.LastSubmitted);

        Host.Loop.Draw.Run(new NullRenderer());
        Assert.Equal(expected.Count, Host.Loop.Draw.LastSubmitted);
        Assert.False(crowd[100].isVisible);
        Assert.True(crowd[101].isVisible);
    }

    // Holes close before anything grows: one sprite switched off and on every frame allocates nothing.
    [Fact]
    public void ASpriteToggledEveryFrameNeverGrowsItsBucket()
    {
        // A grid of 32 by 32, at most 3.1 units from the origin, so the view leaves none out. Tags
        // wrap after 255, which is harmless as only the count is checked.
        var crowd = Enumerable.Range(0, 1024).Select(i => At(i % 32 * 0.1f, i / 32 * 0.1f, (byte)i)).ToList();
        var frame = 0;
        void Toggle()
        {
            // 7 shares no factor with 1024, so the walk reaches each sprite once before it
            // repeats, and the holes open all over the bucket.
            var r = crowd[frame++ * 7 % crowd.Count];
            r.enabled = false;
            r.enabled = true;
            Host.Step();
        }
        Host.Step();
        // Warms up first, so that the capacity read next is the settled one.
        for (var i = 0; i < 64; i++) Toggle();
        var bucket = crowd[0].bucket!;
        int room = bucket.Capacity;
        // Long enough for the holes to fill the bucket twice over: the arrays keep their size.
        for (var i = 0; i < 3000; i++) Toggle();
        Assert.Equal(room, bucket.Capacity);
        // And a toggle allocates nothing (the fewest of a few rounds, so the runtime's own one-off work is not counted).
        Assert.Equal(0, Qorv.Tests.Animation.Allocations.Steady(Toggle, stepsPerRound: 500, rounds: 4));
        // A toggle ends with its sprite enabled, so after thousands of them the whole crowd must
        // still be drawn.
        Draw();
        Assert.Equal(1024, _log.Sprites.Count);
    }

    [Fact]
    public void PlainSpritesFollowMovesParentsCopiesAndChanges()
    {
        var parent = new GameObject("parent").transform;
        var child = At(0, 0, 1);
        child.transform.SetParent(parent, false);
        Draw();
        // The world origin falls in the middle of the 1080 x 1920 design area.
        Assert.Equal(new Vector2(540, 960), Centre(0));

        parent.position = new Vector3(1, 2, 0);
        Draw();
        // One unit is 100 pixels and screen Y runs down: 540 + 1 * 100 and 960 - 2 * 100.
        Assert.Equal(new Vector2(640, 760), Centre(0));

        // A copy draws where it is put and leaves its original alone.
        var copy = Qorv.Engine.Scene.EngineObject.Instantiate(child.gameObject).GetComponent<SpriteRenderer>()!;
        // Sets the world position, so the result is (440, 960) whatever placement the copy began
        // with.
        copy.transform.position = new Vector3(-1, 0, 0);
        copy.color = new Color32(2, 0, 0);
        Draw();
        Assert.Equal(2, _log.Sprites.Count);
        Assert.Equal(new Vector2(640, 760), Centre(0));
        Assert.Equal(new Vector2(440, 960), Centre(1));
        copy.enabled = false;
        Draw();
        Assert.Single(_log.Sprites);
        Assert.True(child.isVisible);
        Assert.False(copy.isVisible);

        child.flipX = true;
        child.color = new Color32(9, 9, 9);
        parent.localScale = new Vector3(2, 2, 1);
        Draw();
        var drawn = _log.Sprites.Single();
        // A flip shows as a negative source width. The destination width stays positive: one unit,
        // doubled by the parent, is 200 pixels.
        Assert.Equal(-50f, drawn.Src.W);
        Assert.Equal(new Color32(9, 9, 9), drawn.Tint);
        Assert.Equal(200f, drawn.Dst.W);
    }

    // A plain sprite is drawn from its record, refilled in the draw walk when its transform's version moved on: each
    // way a placement can change (and be read in between by someone else) must reach the next drawn frame.
    private static readonly Dictionary<string, Action<SpriteRenderer, Transform, Action>> Changes = new()
    {
        ["moved"] = (s, _, _) => s.transform.position = new Vector3(1, 2, 0),
        ["moved, read by another, moved again"] = (s, _, _) =>
        {
            s.transform.position = new Vector3(1, 0, 0);
            // The read asks for the placement before the draw does. The second move must still be
            // noticed, or the sprite would be drawn at (1, 0).
            _ = s.transform.position;
            s.transform.position = new Vector3(1, 2, 0);
        },
        ["moved, then read by another"] = (s, _, _) =>
        {
            s.transform.position = new Vector3(-2, 1, 0);
            _ = s.transform.localToWorldMatrix;
        },
        ["moved while switched off"] = (s, _, _) =>
        {
            s.enabled = false;
            s.transform.position = new Vector3(3, -1, 0);
            s.enabled = true;
        },
        ["moved while its object is off"] = (s, _, draw) =>
        {
            s.gameObject.SetActive(false);
            // Lets a frame pass while the object is off, so the move comes after a draw that left
            // the sprite out.
            draw();
            s.transform.position = new Vector3(3, 1, 0);
            s.gameObject.SetActive(true);
        },
        ["put under a moved parent"] = (s, parent, _) =>
        {
            parent.position = new Vector3(2, 1, 0);
            // False keeps the local position, so the sprite jumps from the origin to the parent's
            // place at (2, 1).
            s.transform.SetParent(parent, false);
        },
        ["its parent moves after a draw"] = (s, parent, draw) =>
        {
            s.transform.SetParent(parent, false);
            // Drawn once under the parent first, so the record holds the old place. The parent's
            // move alone must then make it stale, since the sprite's own transform is not touched.
            draw();
            parent.position = new Vector3(-1, 3, 0);
        },
        ["its grandparent turns and scales after a draw"] = (s, parent, draw) =>
        {
            var grand = new GameObject("grand").transform;
            parent.SetParent(grand, false);
            s.transform.SetParent(parent, false);
            s.transform.localPosition = new Vector3(1, 0, 0);
            draw();
            // Turning and doubling two levels up takes the sprite from (1, 0) to (0, 2), drawn 200
            // pixels wide and at -90 degrees.
            grand.angleZ = 90f;
            grand.localScale = new Vector3(2, 2, 1);
        },
        ["its parent moved, read by another, moved again after a draw"] = (s, parent, draw) =>
        {
            s.transform.SetParent(parent, false);
            draw();
            parent.position = new Vector3(1, 0, 0);
            _ = parent.position;
            parent.position = new Vector3(-2, 1, 0);
        },
        ["taken from under a moved parent, which moves on"] = (s, parent, draw) =>
        {
            s.transform.SetParent(parent, false);
            parent.position = new Vector3(2, 2, 0);
            draw();
            // True keeps the world position: the sprite stays at (2, 2), and the former parent's
            // next move must not carry it along.
            s.transform.SetParent(null, true);
            parent.position = new Vector3(-3, 0, 0);
        },
        ["turned, read by another, turned again"] = (s, _, _) =>
        {
            s.transform.angleZ = 30f;
            _ = s.transform.position;
            s.transform.angleZ = 60f;
        },
        ["mirrored by a negative scale"] = (s, _, _) => s.transform.localScale = new Vector3(-2, 1, 1),
        ["moved, then sorted into another bucket"] = (s, _, _) =>
        {
            s.transform.position = new Vector3(0, -3, 0);
            // The new order takes the sprite to another bucket before any draw has picked up the
            // move, so the move must not be lost on the way.
            s.sortingOrder = 4;
        },
    };

    /// <summary>
    /// Only the names go into the theory data; the test looks its action up by name, so a new entry
    /// in Changes becomes a case by itself.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void APlainSpriteIsDrawnWhereItsTransformIsAfterAnyChange(string change)
    {
        var sprite = At(0, 0, 1);
        var parent = new GameObject("parent").transform;
        // Fills the sprite's record with the starting place, so a change that goes unnoticed shows
        // up as a stale position.
        Draw();
        Changes[change](sprite, parent, Draw);
        Draw();
        var drawn = Assert.Single(_log.Sprites);
        var t = sprite.transform;
        var expected = _camera.WorldToScreenPoint(t.position);
        Assert.Equal(expected.X, Centre(0).X, 3);
        Assert.Equal(expected.Y, Centre(0).Y, 3);
        // A one-unit sprite is 100 pixels wide, times the size of its scale. A scale of -2 gives a
        // width of 200, and the mirroring shows only in the sign of the source width.
        Assert.Equal(100f * MathF.Abs(t.lossyScale.X), drawn.Dst.W, 3);
        Assert.Equal(t.lossyScale.X < 0, drawn.Src.W < 0);
        // The sign turns because world angles are measured with Y up and the screen has Y down.
        Assert.Equal(-t.angleZ, drawn.Degrees, 3);
        Assert.True(sprite.isVisible);
    }

    // Holes closed under the records move them to other slots: each keeps its transform and version, and the order
    // stays the enable order.
    [Fact]
    public void SpritesMovedAcrossTogglesKeepTheirPlacesAndOrder()
    {
        var crowd = Enumerable.Range(0, 40).Select(i => At(i * 0.1f - 2f, 0, (byte)i)).ToList();
        Draw();
        // Switches off 30 of the 40, leaving 1, 5, 9 and so on up to 37, so most records that stay
        // must move to a lower slot.
        var off = crowd.Where((_, i) => i % 4 != 1).ToList();
        foreach (var r in off) r.enabled = false;
        // The even ones are all switched off at this point, so these moves happen while no record
        // of theirs is being drawn.
        for (var i = 0; i < crowd.Count; i += 2) crowd[i].transform.position = new Vector3(i * 0.1f - 2f, 1f, 0);
        Draw();
        foreach (var r in off.Where((_, i) => i % 2 == 0)) r.enabled = true;
        // Odd ones move while on, among them some enabled just before, such as 3, so a move right
        // after an enable is covered too.
        for (var i = 1; i < crowd.Count; i += 2) crowd[i].transform.position = new Vector3(i * 0.1f - 2f, -1f, 0);
        Draw();
        // The ten that stayed on come first; the fifteen enabled again follow in the order they
        // were enabled.
        var expected = crowd.Where((_, i) => i % 4 == 1).Concat(off.Where((_, i) => i % 2 == 0)).ToList();
        Assert.Equal(expected.Select(r => r.color.R), Order());
        for (var i = 0; i < expected.Count; i++)
        {
            var at = _camera.WorldToScreenPoint(expected[i].transform.position);
            Assert.Equal(new Vector2(at.X, at.Y), Centre(i));
        }
    }

    private Vector2 Centre(int i)
    {
        var d = _log.Sprites[i].Dst;
        return new Vector2(d.X + d.W / 2f, d.Y + d.H / 2f);
    }

    [Fact]
    public void SpritesOutOfViewAreNotSubmittedAndKnowIt()
    {
        // 1080 x 1920 design units at 100 per world unit: the view is 10.8 x 19.2 units around the camera.
        var inside = At(5, 9);
        // Its middle lies past the edge at 5.4, but its box begins at 5.1, so it still counts as
        // seen.
        var edge = At(5.6f, 0);
        var outside = At(7, 0);
        var below = At(0, -11);
        Draw();

        Assert.Equal(2, Host.Loop.Draw.LastSubmitted);
        Assert.True(inside.isVisible);
        Assert.True(edge.isVisible);
        Assert.False(outside.isVisible);
        Assert.False(below.isVisible);

        _camera.transform.position = new Vector3(2, 0, 0);
        // The view now spans -3.4 to 7.4 across, which takes in the sprite at 7.
        Draw();
        Assert.True(outside.isVisible);
        outside.enabled = false;
        // No draw comes between: switching a renderer off clears its visibility at once.
        Assert.False(outside.isVisible);
        Assert.True(_camera.Sees(new Vector3(7, 0, 0)));
        Assert.False(_camera.Sees(new Vector3(7.5f, 0, 0)));
        // The point 7.5 lies just past the edge at 7.4; a radius of 0.2 reaches back to 7.3.
        Assert.True(_camera.Sees(new Vector3(7.5f, 0, 0), radius: 0.2f));
    }

    [Fact]
    public void MaterialsTintFlashFillAndCutArcs()
    {
        var r = At(0, 0, 200);
        r.color = new Color32(200, 100, 50);
        Draw();
        Assert.Single(_log.Sprites);

        var hurt = new MaterialPropertyBlock();
        hurt.SetColor("_Color", new Color32(255, 0, 0));
        // "_Color" multiplies the sprite's colour, so (200, 100, 50) under pure red gives (200, 0,
        // 0). A "_Black" that is not black adds a second sprite over the first, blended
        // additively.
        hurt.SetColor("_Black", new Color32(255, 255, 255));
        r.SetPropertyBlock(hurt);
        Draw();
        Assert.Equal(2, _log.Sprites.Count);
        Assert.Equal(new Color32(200, 0, 0), _log.Sprites[0].Tint);
        Assert.Equal(BlendKind.Alpha, _log.Sprites[0].Blend);
        Assert.Equal(BlendKind.Additive, _log.Sprites[1].Blend);

        // The block has to go first, or its tint would still colour the body checked below.
        r.SetPropertyBlock(null);
        var elite = new SpriteMaterial("MaterialElite");
        elite.SetColor("_OutlineColor", new Color32(255, 200, 0));
        r.material = elite;
        Draw();
        // The outline is eight additive copies, drawn before the body so that the body covers
        // their middle.
        Assert.Equal(9, _log.Sprites.Count);
        Assert.All(_log.Sprites.Take(8), s => Assert.Equal(BlendKind.Additive, s.Blend));
        Assert.Equal(new Color32(200, 100, 50), _log.Sprites[8].Tint);

        var bar = new SpriteMaterial("Fill");
        bar.SetFloat("_Fill", 0.25f);
        r.material = bar;
        Draw();
        // A quarter of the 50 source pixels and of the 100 drawn ones: both are cut, so the art is
        // not squeezed.
        Assert.Equal(12.5f, _log.Sprites.Single().Src.W);
        Assert.Equal(25f, _log.Sprites.Single().Dst.W);

        // "_Arc2" hides degrees: 270 leaves a quarter, drawn as a fan of textured triangles.
        var circle = new SpriteMaterial("CircleSurvive");
        circle.SetFloat("_Arc2", 270f);
        r.material = circle;
        Draw();
        Assert.Empty(_log.Sprites);
        Assert.Equal(15, _log.Triangles.Count);
        // All the triangles share the middle of the source rectangle, 100 + 25 and 200 + 25.
        Assert.All(_log.Triangles, t => Assert.Equal(new Vector2(125, 225), t.UvA));
        // Changed on the material already in use, without setting it again. With the full circle
        // hidden nothing is left to draw.
        circle.SetFloat("_Arc2", 360f);
        Draw();
        Assert.Empty(_log.Triangles);
        Assert.False(circle.SetFloat("_Unknown", 1f));
    }

    [Fact]
    public void ThrownSpritesRiseOverAShadowAndAreasTileOrSlice()
    {
        var thrown = At(0, 0);
        // Height lifts only the picture: the shadow stays at the object's place, and the body is
        // drawn 200 pixels above it.
        thrown.height = 2f;
        Draw();
        var (centre, _) = Assert.Single(_log.Circles);
        Assert.Equal(new Vector2(540, 960), centre);
        var body = _log.Sprites.Single().Dst;
        Assert.Equal(960f - 200f, body.Y + body.H / 2f, 3);
        thrown.enabled = false;

        // A wall 3.5 x 1 units of a 1-unit sprite: three whole tiles and a half one.
        var wall = At(0, 0);
        wall.drawMode = SpriteDrawMode.Tiled;
        wall.size = new Vector2(3.5f, 1f);
        Draw();
        Assert.Equal(4, _log.Sprites.Count);
        Assert.Equal(new[] { 100f, 100f, 100f, 50f }, _log.Sprites.Select(s => s.Dst.W));
        // The last tile's source is halved along with its width, so the pattern is cut off and not
        // squeezed.
        Assert.Equal(25f, _log.Sprites[3].Src.W);

        var panel = At(0, 0);
        panel.sprite = new Sprite(Square.texture, Square.rect, Square.pivot, 50f, "panel", new SpriteBorder(10, 10, 10, 10));
        panel.drawMode = SpriteDrawMode.Sliced;
        panel.size = new Vector2(4f, 2f);
        wall.enabled = false;
        Draw();
        Assert.Equal(9, _log.Sprites.Count);
        // The first three pieces form one row across the 4 units: 20 + 360 + 20. A border of 10
        // pixels at 50 per unit is 0.2 units, which is 20 on screen and is not stretched.
        Assert.Equal(400f, _log.Sprites.Take(3).Sum(s => s.Dst.W), 3);
        Assert.Equal(20f, _log.Sprites[0].Dst.W, 3);
    }

    [Fact]
    public void TileMapsSubmitOnlyTheCellsInView()
    {
        var grid = new GameObject("grid");
        // The 14 cells of 4 units run from -27 to 29. The view covers columns 5 to 8 and rows 4 to
        // 9, with cells at its edge counted whole.
        grid.transform.position = new Vector3(-27, -27, 0);
        var map = grid.AddComponent<TileMap>();
        map.cellSize = new Vector2(4, 4);
        var floor = new Tile(Square, "floor");
        for (var x = 0; x < 14; x++)
        for (var y = 0; y < 14; y++)
            map.SetTile(x, y, floor);

        Draw();
        // A view of 10.8 x 19.2 units around the origin meets 4 columns and 6 rows of 4-unit cells.
        Assert.Equal(196, map.tileCount);
        Assert.Equal(4 * 6, map.lastSubmitted);
        Assert.Equal(new Vector3(-25, -25, 0), map.GetCellCenterWorld(0, 0));
        // 27 / 4 is 6.75, rounded down to cell 6.
        Assert.Equal((6, 6), map.WorldToCell(Vector3.Zero));

        // Cells may lie at negative indices and far from the filled block, and setting one leaves
        // its neighbour at -2 empty.
        map.SetTile(-3, 20, floor);
        Assert.Same(floor, map.GetTile(5, 5));
        Assert.Same(floor, map.GetTile(-3, 20));
        Assert.Null(map.GetTile(-2, 20));
        _camera.transform.position = new Vector3(1000, 0, 0);
        Draw();
        Assert.Equal(0, map.lastSubmitted);
    }

    [Fact]
    public void LinesJoinTheirPointsAndTileTheirSprite()
    {
        var line = new GameObject("bolt").AddComponent<LineRenderer2D>();
        line.SetPositions(new Vector2(-1, 0), new Vector2(1, 0));
        Draw();
        Assert.Equal((new Vector2(440, 960), new Vector2(640, 960)), Assert.Single(_log.Lines));
        line.sprite = Square;
        line.width = 0.5f;
        Draw();
        // The square is scaled to the line's width of 0.5, so it covers half a unit along the
        // line, and 2 units take four.
        Assert.Equal(4, _log.Sprites.Count);
        Assert.True(line.isVisible);
        line.SetPositions(new Vector2(100, 0), new Vector2(101, 0));
        Draw();
        Assert.False(line.isVisible);
    }
}

public class CameraTests : HeadlessTest
{
    /// <summary>
    /// Builds a camera whose size is half the height of its view: at 5 it sees 10 units up, and the
    /// 1000 x 2000 viewport makes that 5 across. With a smooth time of 0 the follow reaches its
    /// goal in one step.
    /// </summary>
    private static (Camera2D Camera, CameraFollow2D Follow, Transform Target) Rig(float size = 5f)
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera2D>();
        camera.viewport = new RectF(0, 0, 1000, 2000);
        camera.orthographicSize = size;
        var follow = go.AddComponent<CameraFollow2D>();
        var target = new GameObject("hero").transform;
        follow.target = target;
        follow.smoothTime = 0f;
        return (camera, follow, target);
    }

    // The view is 5 x 10 units (half 2.5 x 5) unless said otherwise.
    [Theory]
    [InlineData(0f, 0f, 26f, 0f, 0f)]
    [InlineData(30f, 0f, 26f, 23.5f, 0f)]
    [InlineData(-30f, -30f, 26f, -23.5f, -21f)]
    [InlineData(10f, 22f, 26f, 10f, 21f)]
    [InlineData(3f, 3f, 4f, 1.5f, 0f)]
    [InlineData(2f, -1f, 2.5f, 0f, 0f)]
    [InlineData(-5f, 100f, 1f, 0f, 0f)]
    public void TheViewStaysInsideTheBounds(float x, float y, float half, float expectedX, float expectedY)
    {
        var (camera, follow, target) = Rig();
        // The camera's centre may go as far as the bounds less half the view: with 26 that is 23.5
        // across and 21 up. Where the bounds are smaller than the view, as 4 is against a half
        // height of 5, that axis stays at the centre.
        follow.bounds = CameraBounds2D.Square(half);
        target.position = new Vector3(x, y, 0);

        Host.Step();

        Assert.Equal(expectedX, camera.transform.position.X, 3);
        Assert.Equal(expectedY, camera.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(1f, 1f, 4f, 6f)]
    [InlineData(1f, 0f, 4f, 0f)]
    [InlineData(0.5f, 0.25f, 2f, 1.5f)]
    public void InfluenceScalesEachAxisOfTheFollow(float ix, float iy, float expectedX, float expectedY)
    {
        var (camera, follow, target) = Rig();
        // Scales the target's position on each axis: a target at (4, 6) with influence (0.5, 0.25)
        // puts the camera at (2, 1.5).
        follow.influence = new Vector2(ix, iy);
        target.position = new Vector3(4, 6, 0);
        Host.Step();
        Assert.Equal(new Vector3(expectedX, expectedY, 0), camera.transform.position);
    }

    [Fact]
    public void SmoothFollowEasesAndStopsWhilePaused()
    {
        var (camera, follow, target) = Rig();
        follow.smoothTime = 0.5f;
        target.position = new Vector3(10, 0, 0);
        Host.Step();
        var first = camera.transform.position.X;
        Assert.InRange(first, 0.1f, 5f);
        // With no time passing, the frames must leave the camera exactly where it was, hence the
        // comparison without tolerance.
        Qorv.Engine.Timing.Time.timeScale = 0f;
        Host.RunFrames(10);
        Assert.Equal(first, camera.transform.position.X);
        Qorv.Engine.Timing.Time.timeScale = 1f;
        Host.RunFrames(120);
        Assert.Equal(10f, camera.transform.position.X, 2);
    }

    [Fact]
    public void ShakesDecayAndAStrongShakeIsNotCutShort()
    {
        var (camera, follow, _) = Rig();
        follow.Shake(1);
        Host.Step();
        Assert.True(follow.isShaking);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            Host.Step();
            // A single offset may happen to be zero, so it is enough that one of the ten frames
            // shows the camera displaced.
            moved |= camera.transform.position != Vector3.Zero;
            Assert.InRange(follow.shakeOffset.Length(), 0f, 0.35f * 1.5f);
        }
        Assert.True(moved);
        follow.Shake("Light");
        // The stronger shake is still running, so asking for "Light" must leave its strength in
        // place.
        Assert.Equal(CameraFollow2D.DefaultPresets[1].Strength, GetStrength(follow));
        Host.RunFrames(60);
        Assert.False(follow.isShaking);
        // The camera returns exactly to its place, so offsets from a shake must not add up in its
        // position.
        Assert.Equal(Vector3.Zero, camera.transform.position);
        follow.Shake(7);
        Assert.False(follow.isShaking);
    }

    /// <summary>
    /// Reads a private field by name. Renaming the field still compiles and only fails when the
    /// test runs.
    /// </summary>
    private static Vector2 GetStrength(CameraFollow2D follow) =>
        (Vector2)typeof(CameraFollow2D).GetField("_shakeStrength", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(follow)!;

    [Fact]
    public void ScreenViewportAndWorldPointsAgree()
    {
        var (camera, _, _) = Rig(size: 10f);
        camera.transform.position = new Vector3(3, 4, 0);
        Assert.Equal(100f, camera.pixelsPerWorldUnit, 3);
        // Viewport Y runs up from the bottom: with a view of 10 x 20 around (3, 4), the middle of
        // the top edge is (3, 14) and the lower left corner (-2, -6).
        Assert.Equal(new Vector3(3, 14, 0), camera.ViewportToWorldPoint(new Vector2(0.5f, 1f)));
        Assert.Equal(new Vector3(-2, -6, 0), camera.ViewportToWorldPoint(Vector2.Zero));
        Assert.Equal(new Vector2(0.75f, 0.25f), camera.WorldToViewportPoint(new Vector3(5.5f, -1, 0)));
        var screen = camera.WorldToScreenPoint(new Vector3(5, 5, 0));
        // Two units right and one up from the centre: 500 + 200 and 1000 - 100, because screen Y
        // runs down.
        Assert.Equal(new Vector2(700, 900), screen);
        Assert.Equal(new Vector3(5, 5, 0), camera.ScreenToWorldPoint(screen));

        camera.TweenOrthographicSize(5f, 1f);
        Host.RunFrames(70);
        Assert.Equal(5f, camera.orthographicSize, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.orthographicSize = 0f);
    }
}

/// <summary>A renderer that knows no bounds of its own, as rigs and particle systems draw.</summary>
internal sealed class PlainRenderer : Renderer2D
{
    /// <summary>
    /// Counts the calls to Draw, so a test can tell being drawn from merely being marked visible.
    /// </summary>
    public int draws;
    internal override void Draw(IRenderer renderer, in Matrix3x2 worldToScreen, float unitScale) => draws++;
}

public class PlainRendererTests : HeadlessTest
{
    [Fact]
    public void RenderersWithoutBoundsDrawWhenLiveAndCountAsSeen()
    {
        new GameObject("camera").AddComponent<Camera2D>();
        var plain = new GameObject("far") { }.AddComponent<PlainRenderer>();
        // Far outside the view, where a sprite would be left out. With no bounds to test against,
        // it must still be drawn.
        plain.transform.position = new Vector3(500, 0, 0);
        Host.Loop.Draw.Run(new DrawLog());
        Assert.Equal(1, plain.draws);
        Assert.True(plain.isVisible);
    }
}
