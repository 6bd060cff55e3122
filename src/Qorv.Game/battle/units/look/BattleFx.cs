using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>The battle's visual effects by name (muzzle flashes, level-ups, explosions); none headless.</summary>
public interface IBattleFx
{
    void Play(string name, System.Numerics.Vector3 position, float degrees);

    /// <summary>Plays an effect that keeps to a moving object (a heal glow on the hero).</summary>
    void Play(string name, System.Numerics.Vector3 position, Qorv.Engine.Scene.Transform follow) => Play(name, position, 0f);

    /// <summary>Shows a looping status visual on the anchor until <see cref="Detach"/>; none for an unknown name.</summary>
    Qorv.Battle.Abilities.StatusVisual Attach(string name, Qorv.Engine.Scene.Transform anchor) => default;

    /// <summary>Takes a status visual away at once; a handle whose copy already plays elsewhere does nothing.</summary>
    void Detach(Qorv.Battle.Abilities.StatusVisual visual) { }

    /// <summary>A looping effect kept on a moving object until it is stopped (the hero's running smoke); none where
    /// nothing draws.</summary>
    Qorv.Engine.Particles.PooledEffect? Follow(string name, Qorv.Engine.Scene.Transform follow) => null;
}

public static class BattleFx
{
    /// <summary>The effect pool of the window (installed with the battle art); none headless.</summary>
    public static IBattleFx? Player => GameServices.Current.BattleEffects;

    public static void Play(string name, System.Numerics.Vector3 position, float degrees = 0f) => Player?.Play(name, position, degrees);

    public static void Play(string name, System.Numerics.Vector3 position, Qorv.Engine.Scene.Transform follow) => Player?.Play(name, position, follow);

    public static Qorv.Engine.Particles.PooledEffect? Follow(string name, Qorv.Engine.Scene.Transform follow) => Player?.Follow(name, follow);
}
