using Qorv.Engine.Atlas;

namespace Qorv.UI;

/// <summary>Pictures of the home screens, from the shared icon atlas.</summary>
public static class HomeArt
{
    // The atlas has no world paintings yet; each world shows one of the bosses that guard it.
    private static readonly string[] WorldBosses = { "boss_dragon", "boss_minotaur", "boss_hydra" };

    public static SpriteFrame WorldPicture(int worldId)
    {
        var painted = Icons.Get("World/World" + worldId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return painted.IsValid ? painted : Icons.Get(WorldBosses[Math.Abs(worldId) % WorldBosses.Length]);
    }

    public static SpriteFrame Glyph(string name) => Icons.Get("glyph_" + name);
}
