using System.Numerics;
using Qorv.Engine.Drawing;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Battle.Units;

namespace Qorv.Battle.Flow;

/// <summary>
/// A crystal's twinkle: a small star beside it that flashes up and fades once every <see cref="Period"/> real
/// seconds, each crystal at its own moment, so drops on the lawn catch the eye and say "pick me up".
/// </summary>
public sealed class PickupSparkle : BattleStepComponent
{
    public const float Period = 1.1f;
    /// <summary>The share of the period the star shows.</summary>
    public const float Lit = 0.35f;

    protected override BattlePhase Phase => BattlePhase.World;

    public SpriteRenderer? star;
    private float phase;

    /// <summary>Adds the star to a pickup template; nothing where the atlas has no star (headless).</summary>
    public static void AddTo(GameObject pickup)
    {
        if (BattleArt.SpriteOf("fx_star") is not { } sprite) return;
        var child = new GameObject("sparkle");
        child.transform.SetParent(pickup.transform, false);
        child.transform.localPosition = new Vector3(0.16f, 0.42f, 0f);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = "Effect";
        pickup.AddComponent<PickupSparkle>().star = renderer;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Spread over the period by the copy, so a pile of drops does not blink as one.
        phase = (GetInstanceID() * 0.618034f) % 1f;
    }

    public override void BattleStep()
    {
        if (star is null) return;
        float t = (Time.unscaledTime / Period + phase) % 1f;
        float k = t < Lit ? MathF.Sin(t / Lit * MathF.PI) : 0f;
        star.enabled = k > 0f;
        if (k <= 0f) return;
        star.alpha = k;
        float size = 0.5f + 0.6f * k;
        star.transform.localScale = new Vector3(size, size, 1f);
    }
}
