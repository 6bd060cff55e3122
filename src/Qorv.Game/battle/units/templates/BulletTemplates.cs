using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>
/// The bullets' templates, drawn from the battle atlas: the straight bullets of every weapon, enemy, pet and summoned
/// unit under the paths <see cref="BulletSpawner"/> composes, the homing and the lobbed bullet, and the spent shell.
/// </summary>
public static class BulletTemplates
{
    /// <summary>How long a bullet flies before it goes back to its pool.</summary>
    public const float LifeSeconds = 2.5f;
    public const string HomingPath = BulletSpawner.Folder + "bullet_homing";
    public const string LobPath = BulletSpawner.Folder + "bullet_lob";
    public const string ParabolPath = BulletSpawner.Folder + "bullet_parabol";
    public const string ShellPath = LoadResourceController.TemplateRoot + "/Gameplay/" + WeaponSkillController.BulletShell;

    private static readonly int[] EnemyIds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 100, 101, 102 };

    public static void RegisterAll()
    {
        for (int id = 0; id < UnitTemplates.WeaponIds; id++)
            RegisterLinear(BulletSpawner.TemplatePath(CharacterType.Weapon, id), "bullet_" + id, Layers.PlayerAttack, 14f);
        foreach (var enemyId in EnemyIds)
            RegisterLinear(BulletSpawner.TemplatePath(CharacterType.Enemy, enemyId), enemyId >= 100 ? "bullet_boss" : "bullet_enemy", Layers.EnemyAttack, 6f);
        RegisterLinear(BulletSpawner.TemplatePath(CharacterType.Pet, 0), "bullet_3", Layers.PlayerAttack, 10f);
        RegisterLinear(BulletSpawner.TemplatePath(CharacterType.SummonUnit, 0), "bullet_5", Layers.PlayerAttack, 12f);
        Register<BulletRicochetMovement>(HomingPath, "bullet_9", Layers.PlayerAttack, 9f);
        Register<BulletBezierMovement>(LobPath, "bullet_12", Layers.PlayerAttack, 8f);
        Register<BulletParabolaMovement>(ParabolPath, "bullet_12", Layers.PlayerAttack, 0f);
        RegisterShell();
        RegisterSpecials();
    }

    /// <summary>How long a mine or a slowing spike waits on the ground; the wave's end sweeps it earlier.</summary>
    public const float TrapSeconds = 12f;

    // The common special bullets of the hero's effects; a shooter may have its own under its own path.
    private static void RegisterSpecials()
    {
        Register<BulletRicochetMovement>(BulletSpawner.SpecialPath(EnumBase.BulletSpecial.Lightning), "fx_lightning", Layers.PlayerAttack, 16f);
        RegisterLinear(BulletSpawner.SpecialPath(EnumBase.BulletSpecial.Spike), "bullet_7", Layers.PlayerAttack, 10f);
        RegisterLinear(BulletSpawner.SpecialPath(EnumBase.BulletSpecial.ExtraGrenades), "bullet_12", Layers.PlayerAttack, 7f);
        Register<BulletLinearMovement>(BulletSpawner.SpecialPath(EnumBase.BulletSpecial.Mine), "bullet_13", Layers.PlayerAttack, 0f, TrapSeconds, trap: true);
        Register<BulletLinearMovement>(BulletSpawner.SpecialPath(EnumBase.BulletSpecial.SpikeSlow), "bullet_15", Layers.PlayerAttack, 0f, TrapSeconds, trap: true);
    }

    // The spent shell a ranged weapon ejects: a small spark tossed up and away that falls and fades out.
    private static void RegisterShell() => UnitTemplates.Register(ShellPath, () =>
    {
        var go = new GameObject(WeaponSkillController.BulletShell);
        var life = go.AddComponent<AutoDisableObject>();
        life.time = BulletShell.Seconds;
        life.isAutoDisable = true;
        if (BattleArt.SpriteOf("fx_spark", 2.5f) is { } spark)
        {
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = spark;
            renderer.sortingLayerName = "Character";
            renderer.sortingOrder = 15;
        }
        go.AddComponent<BulletShell>();
        return go;
    });

    private static void RegisterLinear(string path, string sprite, int layer, float speed) =>
        Register<BulletLinearMovement>(path, sprite, layer, speed);

    private static void Register<T>(string path, string spriteName, int layer, float speed, float lifeSeconds = LifeSeconds, bool trap = false) where T : BaseBulletMovement, new() =>
        UnitTemplates.Register(path, () =>
        {
            var go = new GameObject(spriteName) { layer = layer };
            var life = go.AddComponent<AutoDisableObject>();
            life.time = lifeSeconds;
            life.isAutoDisable = true;
            var hit = go.AddComponent<CircleCollider2D>();
            hit.radius = 0.22f;
            hit.isTrigger = true;
            if (BattleArt.SpriteOf(spriteName) is { } sprite)
            {
                var renderer = go.AddComponent<SpriteRenderer>();
                renderer.sprite = sprite;
                renderer.sortingLayerName = "Character";
                renderer.sortingOrder = 20;
            }
            var bullet = go.AddComponent<T>();
            bullet.speed = speed;
            bullet.staysOutOfView = trap;
            return go;
        });
}
