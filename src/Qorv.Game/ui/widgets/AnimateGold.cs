using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.Engine.Tweening;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>Coins that burst around the widget and fly to a target (the currency bar), one callback per coin.</summary>
public class AnimateGold : Component
{
    public Image? animatedCoinTemplate;
    public int maxCoins = 10;
    public float minAnimDuration = 0.2f;
    public float maxAnimDuration = 0.5f;
    public Ease easeType = Ease.InBack;
    public float spread = 120f;

    public void AddCoins(int amount, MoneyType moneyType, Vector2 target, Action? callback) =>
        Animate(amount, moneyType, target, callback);

    /// <summary>The target is a screen point (design units), such as a currency bar's <c>RectTransform.position</c>.</summary>
    public void Animate(int amount, MoneyType moneyType, Vector2 target, Action? callback)
    {
        if (animatedCoinTemplate is null) return;
        var sprite = Icons.Currency(moneyType);
        var random = Utils.RandomSource;
        for (var i = 0; i < amount; i++)
        {
            var coin = PoolManager.Spawn(animatedCoinTemplate.gameObject, transform, false);
            var rt = coin.GetComponent<RectTransform>()!;
            var image = coin.GetComponent<Image>();
            if (image is not null) image.sprite = sprite;
            coin.SetActive(true);
            var start = animatedCoinTemplate.rectTransform.anchoredPosition;
            // Where the target lies in the coin's own placement.
            rt.position = target;
            var end = rt.anchoredPosition;
            rt.anchoredPosition = start + new Vector2(random.Range(-spread, spread), random.Range(-spread, spread));
            var duration = random.Range(minAnimDuration, maxAnimDuration);
            rt.DOAnchorPos(end, duration).SetEase(easeType).SetUnscaled().OnComplete(() =>
            {
                PoolManager.Despawn(coin, 0f);
                callback?.Invoke();
            });
        }
    }
}
