using System.Globalization;
using System.Numerics;
using Qorv.Engine.Animation;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.Engine.World;
using Qorv.App;

namespace Qorv.Battle.Flow;

/// <summary>
/// A floating value with its operator sign ("+12.5", "x2"): it drifts up a little over half a second, then fades
/// to clear white over another half; its pool companion (<see cref="autoDestroy"/>) returns it afterwards.
/// </summary>
public class TextFly : Component
{
    public const float DriftSeconds = 0.5f, FadeSeconds = 0.5f;

    public UIText? textValue;
    public AutoDisableObject? autoDestroy;

    /// <summary>Drifts from where it was placed, then shows the value.</summary>
    public void SetData(float value, RequireViewType type, object? resource = null)
    {
        var random = Utils.RandomSource;
        var drift = new Vector3(random.Range(-0.1f, 0.1f), random.Range(0.15f, 0.4f), 0f);
        transform.DOMove(transform.position + drift, DriftSeconds).OnComplete(OnCompleteAnim);
        Set(value, type, resource);
    }

    public virtual void Set(float value, RequireViewType type, object? resource = null)
    {
        if (textValue is not null) textValue.text = Text(value, type);
    }

    /// <summary>The operator sign of the type and the value to two decimals, halves to even.</summary>
    public static string Text(float value, RequireViewType type) =>
        Utils.GetOperator(type) + Math.Round((decimal)value, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    protected virtual void OnCompleteAnim() => textValue?.DOColor(Color32.White with { A = 0 }, FadeSeconds);

    protected override void OnDisable()
    {
        TweenRunner.Shared.Kill(transform, false);
        if (textValue is null) return;
        TweenRunner.Shared.Kill(textValue, false);
        textValue.color = Color32.White;
    }
}

/// <summary>Places a pooled copy of an effect where its object was when the object goes away (a bullet's burst).</summary>
public sealed class ShowFxDisable : Component
{
    public GameObject? template;
    /// <summary>The copy takes the object's turn; otherwise it stands unturned.</summary>
    public bool isRotate;

    protected override void OnDisable()
    {
        if (template is null) return;
        var copy = PoolManager.Spawn(template).transform;
        copy.position = transform.position;
        copy.angleZ = isRotate ? transform.angleZ : 0f;
    }
}

/// <summary>Places a pooled copy of a hit effect on whatever its trigger touches.</summary>
public sealed class ShowImpact : Component, ITriggerListener2D
{
    public GameObject? hitedVfx;
    /// <summary>The copy takes this object's turn; otherwise it stands unturned.</summary>
    public bool isRotate;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (hitedVfx is null) return;
        var copy = PoolManager.Spawn(hitedVfx).transform;
        copy.position = other.transform.position;
        copy.angleZ = isRotate ? transform.angleZ : 0f;
    }
}

/// <summary>Sets its animator's "speed" parameter when shown.</summary>
public sealed class SpeedAnimation : Component
{
    public const string SpeedParameter = "speed";

    public Animator? anim;
    public float speed = 1f;

    protected override void OnEnable() => anim?.SetFloat(SpeedParameter, speed);
}
