using System.Globalization;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// The battle's pooled straight bullets by the shooter's kind and id ("Templates/Gameplay/Bullets/bullet_weapon_3"),
/// each template looked up once. Installed as the skills' bullet source while a battle runs.
/// </summary>
public sealed class BulletSpawner : IAbilityBulletSource
{
    public const string Folder = LoadResourceController.TemplateRoot + "/Gameplay/Bullets/";

    private readonly Dictionary<(CharacterType, int), GameObject?> templates = new();

    public static string TemplatePath(CharacterType type, int id) =>
        Folder + "bullet_" + LoadResourceController.SnakeLower(type) + "_" + id.ToString(CultureInfo.InvariantCulture);

    public IAbilityBullet? GenBulletLinear(CharacterType type, int id)
    {
        if (!templates.TryGetValue((type, id), out var template))
        {
            var path = TemplatePath(type, id);
            template = Templates.Exists(path) ? Templates.Load(path) : null;
            templates[(type, id)] = template;
        }
        return template is null ? null : PoolManager.Spawn(template).GetComponent<BulletLinearMovement>();
    }

    private readonly Dictionary<(EnumBase.BulletSpecial, CharacterType, int), GameObject?> specials = new();

    /// <summary>"bullet_weapon_3_lightning": a shooter's own special bullet.</summary>
    public static string SpecialPath(EnumBase.BulletSpecial special, CharacterType type, int id) =>
        TemplatePath(type, id) + "_" + LoadResourceController.SnakeLower(special);

    /// <summary>"bullet_spike_slow": the kind's common bullet.</summary>
    public static string SpecialPath(EnumBase.BulletSpecial special) => Folder + "bullet_" + LoadResourceController.SnakeLower(special);

    public IAbilityPooledBullet? GenBulletSpecial(EnumBase.BulletSpecial special, CharacterType type, int id)
    {
        var template = SpecialOf(special, type, id);
        return template is null ? null : PoolManager.Spawn(template).GetComponent<BaseBulletMovement>() as IAbilityPooledBullet;
    }

    private GameObject? SpecialOf(EnumBase.BulletSpecial special, CharacterType type, int id)
    {
        if (!specials.TryGetValue((special, type, id), out var template))
        {
            var own = SpecialPath(special, type, id);
            var common = SpecialPath(special);
            template = Templates.Exists(own) ? Templates.Load(own) : Templates.Exists(common) ? Templates.Load(common) : null;
            specials[(special, type, id)] = template;
        }
        return template;
    }

    private static readonly EnumBase.BulletSpecial[] Specials = Enum.GetValues<EnumBase.BulletSpecial>();

    /// <summary>
    /// Every special bullet of a kind looked up ahead: a chain lightning takes its struck unit's kind, so without
    /// this the first chain off each kind of the wave made its template paths mid-wave.
    /// </summary>
    public void PrepareSpecials(CharacterType type, int id)
    {
        foreach (var special in Specials)
            if (special != EnumBase.BulletSpecial.None) SpecialOf(special, type, id);
    }
}
