using Qorv.Engine.Assets;

namespace Qorv.Engine.Animation;

/// <summary>Where one part sits relative to its parent (or the rig's origin): offset, degrees, scale and alpha.</summary>
public struct PartPose
{
    public float X, Y, R, Sx, Sy, A;

    public static PartPose Setup(RigPartData p) => new() { X = p.X, Y = p.Y, R = p.R, Sx = p.Sx, Sy = p.Sy, A = 1f };
}

/// <summary>A named moment of a clip. Handlers receive this shared object; they must not keep changing it.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string name, string? text)
    {
        Time = time;
        Name = name;
        Text = text;
    }

    public float Time { get; }
    public string Name { get; }
    public string? Text { get; }
}

/// <summary>A clip bound to one rig's parts: timelines by part index, events sorted by time.</summary>
public sealed class AnimationClip
{
    private readonly int[] _partOf;
    private readonly PartKey[][] _keys;

    internal AnimationClip(AnimationClipData data, Func<string, int> partIndex)
    {
        Name = data.Name;
        Duration = MathF.Max(0f, data.Duration);
        var parts = new List<int>();
        var keys = new List<PartKey[]>();
        foreach (var line in data.Timelines)
        {
            var index = partIndex(line.Part);
            // A shared clip set keys parts that some rigs of its build leave out.
            if (index < 0 || line.Keys.Count == 0) continue;
            parts.Add(index);
            keys.Add(line.Keys.OrderBy(k => k.T).ToArray());
        }
        _partOf = parts.ToArray();
        _keys = keys.ToArray();
        EventArray = data.Events.OrderBy(e => e.T).Select(e => new AnimationEvent(Math.Clamp(e.T, 0f, Duration), e.Name, e.Text)).ToArray();
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<AnimationEvent> Events => EventArray;
    internal AnimationEvent[] EventArray { get; }

    /// <summary>Adds this clip's keyed offsets at <paramref name="time"/> onto the pose (offsets add, scales and alpha multiply).</summary>
    public void Apply(float time, Span<PartPose> pose)
    {
        for (var i = 0; i < _partOf.Length; i++)
        {
            var keys = _keys[i];
            ref var p = ref pose[_partOf[i]];
            Sample(keys, time, out var x, out var y, out var r, out var sx, out var sy, out var a);
            p.X += x;
            p.Y += y;
            p.R += r;
            p.Sx *= sx;
            p.Sy *= sy;
            p.A *= a;
        }
    }

    private static void Sample(PartKey[] keys, float time, out float x, out float y, out float r, out float sx, out float sy, out float a)
    {
        var hi = 0;
        // Clips carry a handful of keys per part: a short forward walk beats a search.
        while (hi < keys.Length && keys[hi].T <= time) hi++;
        if (hi == 0 || hi == keys.Length)
        {
            var k = keys[hi == 0 ? 0 : keys.Length - 1];
            x = k.X; y = k.Y; r = k.R; sx = k.Sx; sy = k.Sy; a = k.A;
            return;
        }
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        var span = k1.T - k0.T;
        var u = span > 0f ? (time - k0.T) / span : 1f;
        // Smooth-step easing gives the bobs and lunges some weight without authored curves.
        u = u * u * (3f - 2f * u);
        x = k0.X + (k1.X - k0.X) * u;
        y = k0.Y + (k1.Y - k0.Y) * u;
        r = k0.R + (k1.R - k0.R) * u;
        sx = k0.Sx + (k1.Sx - k0.Sx) * u;
        sy = k0.Sy + (k1.Sy - k0.Sy) * u;
        a = k0.A + (k1.A - k0.A) * u;
    }
}

/// <summary>A rig ready to pose: parts with parent indices, the setup pose and its clips by name.</summary>
public sealed class Rig
{
    private readonly Dictionary<string, AnimationClip> _clips;
    private readonly PartPose[] _setup;
    private readonly string[] _partNames;

    public Rig(RigDefinition definition, IReadOnlyList<AnimationClipData> clips)
    {
        Name = definition.Name;
        var parts = definition.Parts;
        _partNames = parts.Select(p => p.Name).ToArray();
        PartNames = _partNames;
        SpriteNames = parts.Select(p => p.Sprite).ToArray();
        var parents = new int[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            parents[i] = parts[i].Parent is { Length: > 0 } parent ? Array.IndexOf(_partNames, parent) : -1;
            if (parents[i] >= i)
                throw new InvalidDataException($"rig '{Name}': part '{parts[i].Name}' must come after its parent '{parts[i].Parent}'");
        }
        Parents = parents;
        _setup = parts.Select(PartPose.Setup).ToArray();
        _clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in clips) _clips[c.Name] = new AnimationClip(c, PartIndex);
    }

    public string Name { get; }
    public int PartCount => _setup.Length;
    public IReadOnlyList<string> PartNames { get; }
    public IReadOnlyList<string> SpriteNames { get; }
    /// <summary>Parent part index of each part, -1 for the rig's origin.</summary>
    public IReadOnlyList<int> Parents { get; }
    public IEnumerable<string> ClipNames => _clips.Keys;

    public AnimationClip? FindClip(string name) => name is not null && _clips.TryGetValue(name, out var c) ? c : null;

    public int PartIndex(string name) => Array.IndexOf(_partNames, name);

    public void ResetPose(Span<PartPose> pose) => _setup.CopyTo(pose);
}

/// <summary>The rigs and animator set-ups of the battle, read from the rig file beside the battle atlas.</summary>
public sealed class RigLibrary
{
    private readonly Dictionary<string, Rig> _rigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorControllerData> _controllers = new(StringComparer.Ordinal);

    public RigLibrary(RigLibraryData data)
    {
        PixelsPerUnit = data.PixelsPerUnit > 0 ? data.PixelsPerUnit : 100f;
        foreach (var def in data.Rigs)
        {
            var clips = data.ClipSets.TryGetValue(def.Clips, out var set) ? set : new List<AnimationClipData>();
            _rigs[def.Name] = new Rig(def, clips);
        }
        foreach (var c in data.Controllers) _controllers[c.Name] = c;
    }

    public static readonly RigLibrary Empty = new(new RigLibraryData());

    public float PixelsPerUnit { get; }
    public IEnumerable<string> RigNames => _rigs.Keys;
    public int Count => _rigs.Count;

    public Rig? Get(string name) => name is not null && _rigs.TryGetValue(name, out var r) ? r : null;

    public AnimatorControllerData? GetController(string name) => name is not null && _controllers.TryGetValue(name, out var c) ? c : null;

    /// <summary>Reads the rig file; a missing or unreadable file is logged and gives an empty library.</summary>
    public static RigLibrary Load(IAssetSource assets, string path = RigLibraryData.DefaultPath) =>
        ArtJson.Load(assets, path, json => new RigLibrary(RigLibraryData.Parse(json)), Empty, "Rig file");
}
