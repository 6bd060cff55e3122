using Qorv.Engine.Animation;
using Qorv.Engine.Atlas;
using Qorv.Battle.Units;

namespace Qorv.App;

public sealed partial class GameServices
{
    // ---- the battle's art ----

    /// <summary>The unit rigs and the animator set-ups every battle of the run draws with.</summary>
    public RigLibrary BattleRigs { get; private set; } = RigLibrary.Empty;

    /// <summary>The battle atlas: rig parts, bullets, pickups, effect sprites and arena tiles.</summary>
    public SpriteAtlas BattleAtlas { get; private set; } = SpriteAtlas.Empty;

    /// <summary>The window's battle effect pool, installed with the art; none headless.</summary>
    public IBattleFx? BattleEffects { get; set; }

    /// <summary>
    /// The battle's art, loaded once after the services are installed (<see cref="BattleArt.Install"/>). It goes
    /// into the start-up object as well, so the in-process relaunch keeps it; the reset clears it.
    /// </summary>
    public static void InstallBattleArt(RigLibrary rigs, SpriteAtlas atlas, IBattleFx? effects = null)
    {
        startup.BattleRigs = Current.BattleRigs = rigs;
        startup.BattleAtlas = Current.BattleAtlas = atlas;
        startup.BattleEffects = Current.BattleEffects = effects;
    }
}
