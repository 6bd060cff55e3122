/*
 * Checks where rigs, ghost trails and particles land on screen without a graphics device. Each
 * test builds a component, has it draw into a recording renderer and compares the recorded
 * rectangles, origins and turns with positions worked out by hand. The shared view maps world
 * units to design units, and the two-part rig is small enough to trace through it. The recorder
 * appends until BeginFrame, which the tests don't call, so each one uses a new recorder.
 */
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Particles;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Tests.Engine;

namespace Qorv.Tests.Animation;

public class RigDrawingTests : HeadlessTest
{
    /// <summary>
    /// Keeps the geometry of DrawSprite calls in draw order and ignores texture and tint; the other
    /// drawing calls do nothing, so shapes drawn through them would not show up in the counts.
    /// </summary>
    private sealed class SpriteRecorder : IRenderer
    {
        public readonly List<(RectF Source, RectF Dst, Vector2 Origin, float Rotation)> Sprites = new();
        public Vector2 DesignSize => new(1080, 1920);
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(1);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }
        public void DestroyTexture(TextureHandle texture) { }
        public void BeginFrame(Color32 clear) => Sprites.Clear();
        public void EndFrame() { }
        public void SetTransform(in Matrix3x2 transform) { }
        public void DrawSprite(TextureHandle texture, in RectF source, in RectF destination, Vector2 origin, float rotationDegrees, Color32 tint)
            => Sprites.Add((source, destination, origin, rotationDegrees));
        public void FillRect(in RectF rect, Color32 color) { }
        public void DrawRectLines(in RectF rect, float thickness, Color32 color) { }
        public void FillCircle(Vector2 center, float radius, Color32 color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) { }
        public void PushClip(in RectF rect) { }
        public void PopClip() { }
    }

    // One world unit is 100 design units, the world's origin at the middle of the design area.
    private static readonly Matrix3x2 WorldToScreen = Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(540f, 960f);
    /// <summary>
    /// Must stay below WorldToScreen: static fields are initialised in textual order, and above it
    /// this would copy an all-zero matrix. The 100 repeats the matrix's scale, and the rectangle
    /// shows x from -5.4 to 5.4 units.
    /// </summary>
    private static readonly DrawContext View = new(WorldToScreen, 100f, new RectF(0, 0, 1080, 1920));
    /// <summary>
    /// Loaded on first use and then shared; the null renderer lets the atlas load without real
    /// textures.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Atlas = new(() => SpriteAtlas.Load(new FolderAssetSource(), new NullRenderer(), "Graphics/battle_atlas.json"));

    /// <summary>
    /// Part b hangs one unit up its parent's Y axis. The parent is turned by 90 degrees, so that
    /// unit points to -X and b lands at (0, 0.5) in the world, which is (540, 910) on screen.
    /// Without clips the rig stays in its setup pose.
    /// </summary>
    private static Rig TwoParts() => new(new RigDefinition
    {
        Name = "arm",
        Parts =
        {
            // A weapon sprite: 96 pixels square, pivot at (0.3, 0.3), off its middle on purpose.
            new RigPartData { Name = "a", Sprite = "weapon_0_weapon", X = 1f, Y = 0.5f, R = 90f },
            new RigPartData { Name = "b", Sprite = "weapon_0_weapon", Parent = "a", Y = 1f },
        },
    }, Array.Empty<AnimationClipData>());

    [Theory]
    // flip, part, where its pivot lands on screen, its turn, mirrored
    [InlineData(false, 0, 640f, 910f, -90f, false)]
    [InlineData(false, 1, 540f, 910f, -90f, false)]
    [InlineData(true, 0, 440f, 910f, 90f, true)]
    [InlineData(true, 1, 540f, 910f, 90f, true)]
    public void PartsLandTheirPivotWhereTheRigPutsThem(bool flip, int part, float x, float y, float degrees, bool mirrored)
    {
        var r = new GameObject("unit").AddComponent<RigRenderer>();
        r.SetRig(TwoParts(), Atlas.Value);
        r.flipX = flip;
        var rec = new SpriteRecorder();
        r.Draw(rec, View);
        Assert.Equal(2, rec.Sprites.Count);
        var (source, dst, origin, rotation) = rec.Sprites[part];
        // The origin is the pivot's offset inside the destination, so their sum is the pivot on
        // screen. Part a at (1, 0.5) gives 540 + 100 and 960 - 50; flipped, its x becomes -1 and
        // lands at 440. The Y axis points down on screen, so a turn of 90 reads as -90 until the
        // flip reverses it.
        Assert.Equal(x, dst.X + origin.X, 2);
        Assert.Equal(y, dst.Y + origin.Y, 2);
        Assert.Equal(degrees, rotation, 2);
        // Mirroring shows as a negative source width, while the destination keeps its positive
        // size.
        Assert.Equal(mirrored, source.W < 0);
        Assert.Equal((96f, 96f), (dst.W, dst.H));
        // A mirrored sprite's pivot is mirrored inside it too.
        Assert.Equal(mirrored ? 0.7f * 96f : 0.3f * 96f, origin.X, 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    // Beyond the view's edge (5.4 units) by more than the rig's reach: not submitted.
    [InlineData(12f, false)]
    public void RigsOutOfViewAreNotSubmitted(float x, bool drawn)
    {
        var r = new GameObject("unit").AddComponent<RigRenderer>();
        r.SetRig(TwoParts(), Atlas.Value);
        r.transform.position = new Vector3(x, 0f, 0f);
        var rec = new SpriteRecorder();
        // At x 6 both pivots lie past the edge at 5.4, yet the rig is drawn, since its reach
        // counts and not just its position. The return value must agree with what was submitted.
        Assert.Equal(drawn, r.Draw(rec, View));
        Assert.Equal(drawn ? 2 : 0, rec.Sprites.Count);
    }

    [Fact]
    public void TheFlashDrawsEachPartsSilhouetteOverIt()
    {
        var r = new GameObject("unit").AddComponent<RigRenderer>();
        r.SetRig(TwoParts(), Atlas.Value);
        r.fillAlpha = 1f;
        var rec = new SpriteRecorder();
        r.Draw(rec, View);
        // Each part is followed at once by its silhouette, so entries 0 and 1 are the same part:
        // same place, but a different region of the atlas.
        Assert.Equal(4, rec.Sprites.Count);
        Assert.Equal(rec.Sprites[0].Dst, rec.Sprites[1].Dst);
        Assert.NotEqual(rec.Sprites[0].Source, rec.Sprites[1].Source);
    }

    [Fact]
    public void TheGhostTrailKeepsItsLastPlacesFaintestFirstAndStartsEmptyWhenSwitchedOn()
    {
        var go = new GameObject("unit");
        var r = go.AddComponent<RigRenderer>();
        r.SetRig(TwoParts(), Atlas.Value);
        var ghost = go.AddComponent<SkeletonGhost>();
        ghost.interval = 0.05f;
        ghost.maxGhosts = 3;
        // The step equals the interval, so each pass takes one snapshot, at x 0 to 4. With room
        // for three, those at 2, 3 and 4 remain.
        for (var i = 0; i < 5; i++)
        {
            go.transform.position = new Vector3(i, 0f, 0f);
            ghost.Step(0.05f);
        }
        Assert.Equal(3, ghost.ghostCount);
        var rec = new SpriteRecorder();
        ghost.Draw(rec, View);
        // Three snapshots of two parts, the oldest (x 2) first: part a lands at x + 1 units.
        Assert.Equal(6, rec.Sprites.Count);
        Assert.Equal(540f + 300f, rec.Sprites[0].Dst.X + rec.Sprites[0].Origin.X, 2);
        // Entry 4 is part a of the third and newest snapshot: x 4 plus the part's own 1 unit.
        Assert.Equal(540f + 500f, rec.Sprites[4].Dst.X + rec.Sprites[4].Origin.X, 2);
        // Switching off and on must drop the old places, or a trail would start from where the
        // unit was before.
        ghost.enabled = false;
        ghost.enabled = true;
        Assert.Equal(0, ghost.ghostCount);
    }

    [Fact]
    public void ParticlesAreDrawnCentredOnWhereTheyAre()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(1f, 1f, 0f);
        ps.Configure(new ParticleSettings { Sprite = "fx_dot", Speed = new[] { 0f }, Size = new[] { 0.5f }, Lifetime = new[] { 1f }, Bursts = { new ParticleBurst { Count = 1 } } },
            Atlas.Value.Get("fx_dot"));
        ps.Play();
        // The burst is born in this step; drawing before it would record nothing. Zero speed keeps
        // the particle at the emitter, (1, 1), which maps to (640, 860).
        ps.Simulate(0.01f);
        var rec = new SpriteRecorder();
        ps.Draw(rec, View);
        var (_, dst, origin, _) = Assert.Single(rec.Sprites);
        Assert.Equal((640f, 860f), (dst.X + origin.X, dst.Y + origin.Y));
        // A size of 0.5 units at 100 design units per unit is 50.
        Assert.Equal(50f, dst.W, 1);
    }
}
