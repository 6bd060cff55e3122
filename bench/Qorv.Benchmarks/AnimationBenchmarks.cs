/*
 * Times rig animation, rig drawing and particle simulation apart from each other, on objects built
 * once in Setup. Animation states advance and write their poses into preallocated arrays; the draw
 * benchmark applies the same states to the renderers' own poses and sends them to a null renderer.
 * A headless host backs the scene objects, but its frames are not run, so time passes only through
 * the explicit Update and Simulate calls.
 */
using BenchmarkDotNet.Attributes;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Hosting;
using Qorv.Engine.Particles;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;

namespace Qorv.Benchmarks;

/// <summary>
/// A battle's worth of animation and particles per frame: 300 units stepping and posing their rigs
/// from the packaged rig file, the same 300 rigs drawn (placing every part), and 30 emitters at 200
/// particles each. None allocates.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private AnimationState[] _states = Array.Empty<AnimationState>();
    private PartPose[][] _poses = Array.Empty<PartPose[]>();
    private ParticleSystem[] _emitters = Array.Empty<ParticleSystem>();
    private HeadlessHost _host = null!;
    private RigRenderer[] _renderers = Array.Empty<RigRenderer>();
    private readonly NullRenderer _null = new();
    /// <summary>
    /// Maps world to pixels at 100 per unit with Y flipped and the origin at the centre of a 1080 x
    /// 1920 target: world (1, 2) lands on (640, 760).
    /// </summary>
    private static readonly DrawContext View = new(
        System.Numerics.Matrix3x2.CreateScale(100f, -100f) * System.Numerics.Matrix3x2.CreateTranslation(540f, 960f), 100f, new RectF(0, 0, 1080, 1920));

    [GlobalSetup]
    public void Setup()
    {
        var library = RigLibrary.Load(new FolderAssetSource());
        // Rigs without a run clip are left out because most units play it. At least one must
        // remain, as the modulo below divides by the count.
        var rigs = library.RigNames.Select(library.Get).OfType<Rig>().Where(r => r.FindClip("run") is not null).ToArray();
        _states = new AnimationState[300];
        _poses = new PartPose[300][];
        for (var i = 0; i < _states.Length; i++)
        {
            var rig = rigs[i % rigs.Length];
            _states[i] = new AnimationState(rig);
            // An empty handler gives the event a subscriber, so raising it is part of the measured
            // step.
            _states[i].Event += (_, _) => { };
            // Units 0, 3, 6 and so on attack, which makes 100 attackers and 200 runners, all
            // looping.
            _states[i].SetAnimation(0, i % 3 == 0 ? "attack" : "run", true);
            _poses[i] = new PartPose[rig.PartCount];
        }
        // A rate of 400 times the mean lifetime of 0.5 gives 200, equal to MaxParticles.
        var settings = new ParticleSettings { MaxParticles = 200, Rate = 400f, Loop = true, Duration = 1f, Lifetime = new[] { 0.4f, 0.6f }, Gravity = 4f, Drag = 1f };
        _emitters = new ParticleSystem[30];
        _host = new HeadlessHost();
        var atlas = SpriteAtlas.Load(new FolderAssetSource(), _null, "Graphics/battle_atlas.json");
        _renderers = new RigRenderer[_states.Length];
        for (var i = 0; i < _renderers.Length; i++)
        {
            var go = new GameObject("unit");
            // Lays units out ten to a row, with integer division choosing the row: unit 57 stands
            // at x = 2.5, y = -5.5.
            go.transform.position = new System.Numerics.Vector3(-4.5f + i % 10, -8f + i / 10 * 0.5f, 0f);
            _renderers[i] = go.AddComponent<RigRenderer>();
            // The renderer must get the same rig as its state, since RigsDraw writes that state's
            // pose into it.
            _renderers[i].SetRig(_states[i].Rig, atlas);
            _renderers[i].flipX = i % 2 == 0;
        }
        for (var i = 0; i < _emitters.Length; i++)
        {
            // Stepped by the benchmark itself: the host's frames never run.
            _emitters[i] = new GameObject("fx").AddComponent<ParticleSystem>();
            _emitters[i].Configure(settings, default);
            _emitters[i].Play();
        }
        // Sixty steps make one second, longer than the longest particle lifetime of 0.6, so
        // particles are already expiring when measuring starts.
        for (var f = 0; f < 60; f++)
        {
            Step();
            ParticlesSimulate();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Step()
    {
        for (var i = 0; i < _states.Length; i++)
        {
            _states[i].Update(1f / 60f);
            _states[i].Apply(_poses[i]);
        }
    }

    [Benchmark]
    public void RigsStepAndPose() => Step();

    [Benchmark]
    public int RigsDraw()
    {
        var seen = 0;
        for (var i = 0; i < _renderers.Length; i++)
        {
            // Poses without advancing time, so repeated draws show the same moment of the
            // animation.
            _states[i].Apply(_renderers[i].pose);
            if (_renderers[i].Draw(_null, View)) seen++;
        }
        return seen;
    }

    [Benchmark]
    public int ParticlesSimulate()
    {
        var n = 0;
        for (var i = 0; i < _emitters.Length; i++)
        {
            _emitters[i].Simulate(1f / 60f);
            n += _emitters[i].particleCount;
        }
        return n;
    }
}
