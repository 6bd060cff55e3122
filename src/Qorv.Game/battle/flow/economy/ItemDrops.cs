using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>What falls when an enemy or tree dies: the economy's pickups fill it; none until then.</summary>
public interface IItemDropper
{
    void DropItem(Character unit, CharacterItemDrop? rates);
}

public static class ItemDrops
{
    /// <summary>The running battle's drops.</summary>
    public static IItemDropper? Dropper => GameServices.Current.Battle.Dropper;
}

/// <summary>
/// A unit's kill drop: each kind's rate is a count (its whole part) plus the chance of one more (its fraction),
/// rolled once per life in the order heart, candy, crate, gold, fragment. Each pickup is thrown from the unit to
/// a spot within <see cref="offset"/> of it.
/// </summary>
public sealed class CharacterItemDrop : Component
{
    public float candyRate, heartRate, crateRate, goldRate, fragmentRate;
    public bool canDrop = true;
    public float offset = 2f;

    public void SetRate(float candy, float heart, float crate, float gold, float fragment)
    {
        candyRate = candy;
        heartRate = heart;
        crateRate = crate;
        goldRate = gold;
        fragmentRate = fragment;
    }

    /// <summary>Re-arms the drop when the pooled unit is used again.</summary>
    public void LoadData() => canDrop = true;

    public void DropItem()
    {
        if (!canDrop) return;
        canDrop = false;
        Roll(EnumBase.ItemDropType.Heart, heartRate);
        Roll(EnumBase.ItemDropType.Candy, candyRate);
        Roll(EnumBase.ItemDropType.Crate, crateRate);
        Roll(EnumBase.ItemDropType.Gold, goldRate);
        Roll(EnumBase.ItemDropType.Fragment, fragmentRate);
    }

    /// <summary>How many pickups a rate gives for a draw r in [0, 1].</summary>
    public static int CountFor(float rate, float r)
    {
        if (rate <= 0f) return 0;
        if (rate < 1f) return r <= rate ? 1 : 0;
        int whole = (int)MathF.Floor(rate);
        float fraction = rate - whole;
        return whole + (fraction > 0f && r <= fraction ? 1 : 0);
    }

    private void Roll(EnumBase.ItemDropType kind, float rate)
    {
        int count = CountFor(rate, Utils.RandomSource.Value);
        for (int i = 0; i < count; i++) Spawn(kind);
    }

    private void Spawn(EnumBase.ItemDropType kind)
    {
        float height = Utils.RandomSource.Range(1f, 2f);
        float angle = Utils.RandomSource.Range(0, 360) * (MathF.PI / 180f);
        float distance = Utils.RandomSource.Range(-offset, offset);
        var start = transform.position;
        var target = new Vector3(start.X + distance * MathF.Cos(angle), start.Y + distance * MathF.Sin(angle), 0f);
        var battle = ModeBaseManager.Instance;
        var pickup = battle?.generator?.GetItemDrop(kind);
        if (pickup is null) return;
        pickup.transform.position = start;
        var rarity = battle!.rateCalculator?.RandomCrateRarity() ?? Rarity.Common;
        var unit = GetComponent<Character>();
        pickup.SetSource(unit?.type ?? CharacterType.Enemy, unit?.id ?? 0, rarity);
        pickup.Throw(start, target, height);
    }
}

/// <summary>
/// A pickup lying in the battle: thrown in an arc (drawn as a height over its shadow), collected inside the
/// hero's pickup radius, then flown to its collector and claimed on arrival.
/// </summary>
public sealed class ItemDropComponent : BattleStepComponent
{
    protected override BattlePhase Phase => BattlePhase.World;

    public const float ThrowSpeed = 0.75f;
    public const float StartSpeed = -15f;
    public const float ArrivalRange = 0.5f;
    /// <summary>World units of a rare crate's glow.</summary>
    public const float CrateGlowWidth = 0.08f;
    // Renderers copy a block they are given, so one serves every crate.
    private static readonly MaterialPropertyBlock RarityGlow = new();

    public EnumBase.ItemDropType type;
    public SpriteRenderer? spriteRenderer;
    public Collider2D? hitCollider;
    public float _currentSpeed = StartSpeed;
    public float _maxSpeed = 30f;
    public bool isMagnet;
    public CharacterType characterType;
    public int characterId;
    public Rarity characterRarity;
    public Character? myCharacter;
    public int myValue;
    public Rarity rarity;
    /// <summary>The crystal's looks, made once with its template.</summary>
    [SharedWithCopies] public Sprite?[] candySprites = [];

    private bool throwing;
    private float progress, height;
    private Vector3 startPosition, targetPosition;

    public static string? TemplatePath(EnumBase.ItemDropType kind) => kind switch
    {
        EnumBase.ItemDropType.Candy => LoadResourceController.TemplateRoot + "/Gameplay/ItemDrop/item_drop_candy",
        EnumBase.ItemDropType.Heart => LoadResourceController.TemplateRoot + "/Gameplay/ItemDrop/item_drop_heart",
        EnumBase.ItemDropType.Crate => LoadResourceController.TemplateRoot + "/Gameplay/ItemDrop/item_drop_crate",
        _ => null,
    };

    protected override void OnEnable()
    {
        base.OnEnable();
        GamePlayControllerExtension.AddCandy(this);
        if (hitCollider is not null) hitCollider.enabled = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GamePlayControllerExtension.RemoveCandy(this);
        isMagnet = false;
        throwing = false;
        myCharacter = null;
        _currentSpeed = StartSpeed;
        if (spriteRenderer is not null) spriteRenderer.height = 0f;
    }

    public void SetSource(CharacterType sourceType, int sourceId, Rarity sourceRarity)
    {
        characterType = sourceType;
        characterId = sourceId;
        characterRarity = sourceRarity;
        SetValue();
    }

    public void SetValue()
    {
        myValue = InfoManager.GetItemDropNumberOrNone(characterType, type, characterId);
        rarity = type switch
        {
            EnumBase.ItemDropType.Crate => characterRarity,
            EnumBase.ItemDropType.Fragment => InfoManager.GetItemDropRarity(characterType, type, characterId),
            _ => Rarity.Common,
        };
        if (type == EnumBase.ItemDropType.Crate) ShowRarity();
        // A crystal looks like one of three, drawn in the headless battle too so a seed plays the same either way.
        if (type == EnumBase.ItemDropType.Candy)
        {
            int look = Utils.RandomSource.Range(0, CandySprites.Length);
            if (spriteRenderer is not null && look < candySprites.Length && candySprites[look] is { } sprite) spriteRenderer.sprite = sprite;
        }
    }

    /// <summary>The crystal's pictures in the battle atlas.</summary>
    public static readonly string[] CandySprites = ["candy_0", "candy_1", "candy_2"];

    /// <summary>A crate above Common glows in its rarity's colour, so the player sees on the floor what it holds.</summary>
    private void ShowRarity()
    {
        if (spriteRenderer is null) return;
        if (rarity <= Rarity.Common)
        {
            spriteRenderer.SetPropertyBlock(null);
            return;
        }
        RarityGlow.SetColor(MaterialPropertyBlock.OutlineColorProperty, Utils.GetColorWithHex(Utils.GetColorWithRarity(rarity)));
        RarityGlow.SetFloat(MaterialPropertyBlock.OutlineWidthProperty, CrateGlowWidth);
        spriteRenderer.SetPropertyBlock(RarityGlow);
    }

    public void Throw(Vector3 start, Vector3 target, float arcHeight)
    {
        startPosition = start;
        targetPosition = target;
        height = arcHeight;
        progress = 0f;
        throwing = true;
    }

    /// <summary>The throw at a progress: x, y reach the target after a quarter of it; the height is an arc, 0 at both ends.</summary>
    public static (Vector2 Ground, float Height) ThrowAt(Vector3 start, Vector3 target, float arcHeight, float progress)
    {
        float d = Math.Clamp(4f * progress, 0f, 1f);
        var ground = new Vector2(start.X + (target.X - start.X) * d, start.Y + (target.Y - start.Y) * d);
        float lift = arcHeight * (1f - 4f * (progress - 0.5f) * (progress - 0.5f));
        return (ground, MathF.Max(0f, lift));
    }

    public override void BattleStep()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (isMagnet)
        {
            Magnet(dt);
            return;
        }
        if (!throwing) return;
        progress = MathF.Min(progress + ThrowSpeed * dt, 1f);
        var (ground, lift) = ThrowAt(startPosition, targetPosition, height, progress);
        transform.position = new Vector3(ground, 0f);
        if (spriteRenderer is not null) spriteRenderer.height = lift;
        if (progress >= 1f) throwing = false;
    }

    /// <summary>Collection starts once; the first collector keeps it.</summary>
    public void SetCharacter(Character collector)
    {
        if (myCharacter is not null) return;
        isMagnet = true;
        throwing = false;
        if (hitCollider is not null) hitCollider.enabled = false;
        myCharacter = collector;
    }

    private void Magnet(float dt)
    {
        if (!myCharacter.IsLive() || !myCharacter!.gameObject.activeInHierarchy) return;
        var here = transform.position;
        var there = myCharacter.transform.position;
        var delta = new Vector2(there.X - here.X, there.Y - here.Y);
        float range = delta.Length();
        if (range <= ArrivalRange)
        {
            ClaimItem();
            return;
        }
        float step = _currentSpeed * dt;
        var moved = step >= range ? new Vector2(there.X, there.Y) : new Vector2(here.X, here.Y) + delta / range * step;
        transform.position = new Vector3(moved, 0f);
        if (spriteRenderer is not null) spriteRenderer.height = MathF.Max(0f, spriteRenderer.height - 4f * dt);
        _currentSpeed = MathF.Min(_currentSpeed + 1f, _maxSpeed);
    }

    public void ClaimItem()
    {
        var collector = myCharacter;
        var battle = ModeBaseManager.Instance;
        if (collector is null || battle is null) return;
        PickupClaims.Claim(this, collector, battle);
        if (battle.generator?.GetCommon("impact_candy") is { } impact) impact.position = transform.position;
        myCharacter = null;
        PoolManager.Despawn(gameObject, 0f);
    }
}
