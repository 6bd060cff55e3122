using System.Text.Json;

namespace Qorv.Engine.Animation;

/// <summary>One sprite part of a rig in its setup pose: offset from the rig's origin (world units, y up), degrees, scale.</summary>
public sealed class RigPartData
{
    public string Name { get; set; } = "";
    public string Sprite { get; set; } = "";
    /// <summary>Name of the part this one rides on; parents come before their children.</summary>
    public string? Parent { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float R { get; set; }
    public float Sx { get; set; } = 1f;
    public float Sy { get; set; } = 1f;
}

/// <summary>A key of a part's timeline: offsets added to the setup pose, scales and alpha multiplied.</summary>
public sealed class PartKey
{
    public float T { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float R { get; set; }
    public float Sx { get; set; } = 1f;
    public float Sy { get; set; } = 1f;
    public float A { get; set; } = 1f;
}

public sealed class PartTimeline
{
    public string Part { get; set; } = "";
    /// <summary>Sorted by time.</summary>
    public List<PartKey> Keys { get; set; } = new();
}

/// <summary>A named moment of an animation, such as the attack's hit.</summary>
public sealed class AnimationEventData
{
    public float T { get; set; }
    public string Name { get; set; } = "";
    /// <summary>Optional text carried to the handler.</summary>
    public string? Text { get; set; }
}

/// <summary>A named animation: keyed transforms of parts by name and named events.</summary>
public sealed class AnimationClipData
{
    public string Name { get; set; } = "";
    public float Duration { get; set; }
    public List<PartTimeline> Timelines { get; set; } = new();
    public List<AnimationEventData> Events { get; set; } = new();
}

/// <summary>A state of an animator set-up.</summary>
public sealed class AnimatorStateData
{
    public string Name { get; set; } = "";
    /// <summary>The clip of the rig the state plays; empty plays nothing (the pose stays).</summary>
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter the speed is multiplied by, or none.</summary>
    public string? SpeedParameter { get; set; }
}

/// <summary>One condition of a transition: a trigger or a bool (mode "if"/"ifNot"), a float (mode "greater"/"less").</summary>
public sealed class AnimatorConditionData
{
    public string Parameter { get; set; } = "";
    public string Mode { get; set; } = "if";
    public float Threshold { get; set; }
}

public sealed class AnimatorTransitionData
{
    /// <summary>The state it leaves, or "any".</summary>
    public string From { get; set; } = "any";
    public string To { get; set; } = "";
    /// <summary>When set, the transition waits for this share of the state's clip (1 = its end).</summary>
    public float? ExitTime { get; set; }
    public List<AnimatorConditionData> Conditions { get; set; } = new();
}

public sealed class AnimatorParameterData
{
    public string Name { get; set; } = "";
    /// <summary>float, bool or trigger.</summary>
    public string Type { get; set; } = "float";
    public float Default { get; set; }
}

/// <summary>A state-machine set-up: parameters, states (the first is the default), transitions.</summary>
public sealed class AnimatorControllerData
{
    public string Name { get; set; } = "";
    public List<AnimatorParameterData> Parameters { get; set; } = new();
    public List<AnimatorStateData> States { get; set; } = new();
    public List<AnimatorTransitionData> Transitions { get; set; } = new();
}

/// <summary>A rig: parts and the name of the shared clip set its animations come from.</summary>
public sealed class RigDefinition
{
    public string Name { get; set; } = "";
    /// <summary>Clip set shared by rigs of one build (biped, blob, weapon...).</summary>
    public string Clips { get; set; } = "";
    public List<RigPartData> Parts { get; set; } = new();
}

/// <summary>The baked rig file beside the battle atlas: rigs, shared clip sets and animator set-ups.</summary>
public sealed class RigLibraryData
{
    public const string DefaultPath = "Graphics/battle_rigs.json";

    public float PixelsPerUnit { get; set; } = 100f;
    public List<RigDefinition> Rigs { get; set; } = new();
    public Dictionary<string, List<AnimationClipData>> ClipSets { get; set; } = new();
    public List<AnimatorControllerData> Controllers { get; set; } = new();

    public static RigLibraryData Parse(string json) =>
        JsonSerializer.Deserialize<RigLibraryData>(json, ArtJson.Options) ?? new RigLibraryData();

    public string ToJson() => JsonSerializer.Serialize(this, ArtJson.Options);
}
