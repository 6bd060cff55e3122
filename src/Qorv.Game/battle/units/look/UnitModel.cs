using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Battle.Units;

/// <summary>
/// Builds a unit's drawn model from the battle rigs when a copy of its template wakes: the rig renderer, the
/// state-machine animator with its event relay or the skeletal animation with its names, and the container's
/// anchors. Built per copy, because animation state must not be shared between pooled copies.
/// </summary>
public sealed class UnitModel : Component
{
    public string rigName = "";
    public string controllerName = "unit";
    public float bodyHeight = 0.4f;
    public float headHeight = 1.1f;
    /// <summary>The drawn size over the baked art (<see cref="UnitLook.DrawScale"/>).</summary>
    public float drawScale = 1f;
    /// <summary>The ring under the unit's feet, for the kinds that show one.</summary>
    public GroundRing? ring;

    protected override void Awake()
    {
        var container = GetComponent<CharacterTransformContainer>();
        var rigs = GameServices.Current.BattleRigs;
        var rig = rigs.Get(rigName);
        if (container is null || rig is null) return;

        var model = new GameObject("model");
        model.transform.SetParent(transform, false);
        var renderer = model.AddComponent<RigRenderer>();
        renderer.SetRig(rig, GameServices.Current.BattleAtlas, rigs.PixelsPerUnit / drawScale);
        container.model = model.transform;
        // The muzzle turns with the model the weapon aims.
        container.muzzle?.SetParent(model.transform, false);
        if (container is WeaponTransformContainer { outline: { } outline })
        {
            outline.transform.SetParent(model.transform, false);
            outline.transform.localPosition = new System.Numerics.Vector3(0.2f, 0f, 0f);
        }
        container.spriteCharacter = renderer;

        if (container.animationType == AnimationType.Skeleton)
        {
            var skeleton = model.AddComponent<SkeletonAnimation>();
            skeleton.Initialize();
            container.skeletonAnimation = skeleton;
            var names = model.AddComponent<CharacterDefineSkeleton>();
            names.animationIdle = "idle";
            names.animationRun = "run";
            names.animationAttack = HasClip(rig, "attack") ? "attack" : "";
            names.animationDie = HasClip(rig, "death") ? "death" : "";
            names.eventAttack = "attack";
            container.characterDefineSkeleton = names;
            var hurt = gameObject.AddComponent<CharacterGetHurt>();
            hurt.characterTransformContainer = container;
            hurt.meshRenderer = renderer;
            container.characterGetHurt = hurt;
        }
        else if (rigs.GetController(controllerName) is { } controller)
        {
            var animator = model.AddComponent<Animator>();
            animator.SetController(controller);
            container.animator = animator;
            model.AddComponent<AttackEvent>().SetupCharacter(GetComponent<Character>()!);
        }

        container.body = Anchor("body", bodyHeight * drawScale);
        container.locationTextDamage = Anchor("head", headHeight * drawScale);
        var unit = GetComponent<Character>();
        if (unit?.type is CharacterType.Hero or CharacterType.Enemy) ring = UnitLook.AddRing(transform, UnitLook.RingSize(unit.type, unit.id));
        if (unit?.type == CharacterType.Hero) UnitLook.SetRing(ring, UIPalette.HeroRing);
        container.directionModel = Anchor("direction", 0f);
    }

    private static bool HasClip(Rig rig, string name) => rig.FindClip(name) is not null;

    private Transform Anchor(string name, float height)
    {
        var anchor = new GameObject(name);
        anchor.transform.SetParent(transform, false);
        anchor.transform.localPosition = new Vector3(0f, height, 0f);
        return anchor.transform;
    }
}
