using Qorv.Engine.Animation;

namespace Qorv.Tests.Animation;

/// <summary>A two-part rig with a few clips whose events sit at round times.</summary>
internal static class AnimationFixtures
{
    public static RigLibraryData Data()
    {
        var clips = new List<AnimationClipData>
        {
            Clip("idle", 0.5f, ("step", 0.25f)),
            Clip("run", 0.4f),
            Clip("attack", 1f, ("attack", 0.3f), ("late", 0.6f)),
            Clip("appear", 0.4f, ("start_text", 0.2f)),
            Clip("hurt", 0.2f),
            Clip("death", 0.6f, ("end_death", 0.6f)),
            Clip("blink", 0f, ("flash", 0f)),
        };
        // The body slides from x 0 to 1 over the attack's first half and holds there.
        clips[2].Timelines.Add(new PartTimeline
        {
            Part = "body",
            Keys = { new PartKey { T = 0f }, new PartKey { T = 0.5f, X = 1f, Sy = 0.5f } },
        });
        // A key of a part the rig lacks is skipped.
        clips[2].Timelines.Add(new PartTimeline { Part = "tail", Keys = { new PartKey { T = 0f, X = 9f } } });
        clips[1].Timelines.Add(new PartTimeline
        {
            Part = "head",
            Keys = { new PartKey { T = 0f }, new PartKey { T = 0.2f, Y = 0.4f }, new PartKey { T = 0.4f } },
        });
        return new RigLibraryData
        {
            Rigs =
            {
                new RigDefinition
                {
                    Name = "dummy", Clips = "biped",
                    Parts =
                    {
                        new RigPartData { Name = "body", Sprite = "dummy_body", Y = 0.5f },
                        new RigPartData { Name = "head", Sprite = "dummy_head", Parent = "body", Y = 0.6f },
                    },
                },
            },
            ClipSets = { ["biped"] = clips },
            Controllers = { Controller() },
        };
    }

    public static Rig Rig() => new RigLibrary(Data()).Get("dummy")!;

    private static AnimationClipData Clip(string name, float duration, params (string Name, float T)[] events)
    {
        var c = new AnimationClipData { Name = name, Duration = duration };
        foreach (var (n, t) in events) c.Events.Add(new AnimationEventData { Name = n, T = t });
        return c;
    }

    /// <summary>The unit set-up: states named as the unit asks for them, events as the attack relay's handlers.</summary>
    public static AnimatorControllerData Controller() => new()
    {
        Name = "unit",
        Parameters =
        {
            new AnimatorParameterData { Name = "AttackSpeed", Type = "float", Default = 1f },
            new AnimatorParameterData { Name = "MoveSpeed", Type = "float", Default = 1f },
            new AnimatorParameterData { Name = "Attack", Type = "trigger" },
            new AnimatorParameterData { Name = "Dead", Type = "bool" },
        },
        States =
        {
            new AnimatorStateData { Name = "Idle", Clip = "idle", Loop = true },
            new AnimatorStateData { Name = "Run", Clip = "run", Loop = true, SpeedParameter = "MoveSpeed" },
            new AnimatorStateData { Name = "Atk", Clip = "attack", SpeedParameter = "AttackSpeed" },
            new AnimatorStateData { Name = "Die", Clip = "death" },
        },
        Transitions =
        {
            new AnimatorTransitionData { From = "any", To = "Die", Conditions = { new AnimatorConditionData { Parameter = "Dead" } } },
            new AnimatorTransitionData { From = "Idle", To = "Atk", Conditions = { new AnimatorConditionData { Parameter = "Attack" } } },
            new AnimatorTransitionData { From = "Idle", To = "Run", Conditions = { new AnimatorConditionData { Parameter = "MoveSpeed", Mode = "greater", Threshold = 1.5f } } },
            new AnimatorTransitionData { From = "Atk", To = "Idle", ExitTime = 1f },
        },
    };
}

internal static class Allocations
{
    /// <summary>
    /// Bytes one round of steps allocates, the fewest of a few rounds: a per-frame allocation shows
    /// in every round, a one-off of the runtime warming up (tiered compilation) in one only.
    /// </summary>
    public static long Steady(Action step, int stepsPerRound = 200, int rounds = 4)
    {
        var fewest = long.MaxValue;
        for (var round = 0; round < rounds && fewest != 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < stepsPerRound; i++) step();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
