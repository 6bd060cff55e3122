using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Drawing;
using Qorv.Engine.Particles;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.App;

namespace Qorv.Battle.Units;

/// <summary>
/// What the battle draws with, installed once per run: the rigs and atlas (<see cref="GameServices.BattleRigs"/>,
/// <see cref="GameServices.BattleAtlas"/>), the skills' bullet source and the effects played from the baked library
/// (none headless).
/// </summary>
public static class BattleArt
{
    public const string AtlasPath = "Graphics/battle_atlas.json";

    /// <summary>Loads the packaged rigs, atlas and effects and installs them (the window's start-up).</summary>
    public static void Load(IAssetSource assets, IRenderer renderer) =>
        Install(RigLibrary.Load(assets), SpriteAtlas.Load(assets, renderer, AtlasPath), EffectLibrary.Load(assets));

    public static void Install(RigLibrary rigs, SpriteAtlas atlas, EffectLibrary? effects = null)
    {
        GameServices.InstallBattleArt(rigs, atlas, effects is null ? null : new EffectPoolFx(new EffectPool(effects, atlas)));
    }

    /// <summary>The atlas frame of a name at the rigs' scale (<paramref name="shrink"/> times smaller); none when the atlas lacks it.</summary>
    public static Sprite? SpriteOf(string name, float shrink = 1f)
    {
        var services = GameServices.Current;
        return services.BattleAtlas.TryGet(name, out var frame)
            ? new Sprite(frame.Texture, frame.Source, frame.Pivot, services.BattleRigs.PixelsPerUnit * shrink, name)
            : null;
    }

    private sealed class EffectPoolFx(EffectPool pool) : IBattleFx
    {
        public void Play(string name, Vector3 position, float degrees) => pool.Play(name, position, degrees);

        public void Play(string name, Vector3 position, Transform follow) => pool.Play(name, position, 0f, follow);

        public Qorv.Battle.Abilities.StatusVisual Attach(string name, Transform anchor)
        {
            var effect = pool.Play(name, anchor.position, 0f, anchor);
            return effect is null ? default : new(effect, effect.playSerial);
        }

        public void Detach(Qorv.Battle.Abilities.StatusVisual visual)
        {
            if (visual.Effect is PooledEffect e && e.isPlaying && e.playSerial == visual.Serial) e.Despawn();
        }

        public PooledEffect? Follow(string name, Transform follow) => pool.Play(name, follow.position, 0f, follow);
    }
}
