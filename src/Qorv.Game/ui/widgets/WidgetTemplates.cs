/*
 * Assembles the shared widgets out of UIBuild parts and wires each part into the public fields of
 * the view component that drives it. Each method builds a parent object, hangs the children on it
 * and returns the view, which the caller then fills with data. Sizes are either scaled from the
 * arguments or fixed in layout units, with child offsets measured from the parent's centre.
 * Optional parts such as ranks, stars and the coin template start inactive.
 */
using System.Numerics;
using Qorv.Engine.Rendering;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;

namespace Qorv.UI;

/// <summary>Ready-made layouts of the shared widgets for screen templates.</summary>
public static class WidgetTemplates
{
    /// <summary>An item icon: frame, picture, amount in the corner, rank badge and stars.</summary>
    public static IconView Icon(string name, Transform parent, float size) => Icon<IconView>(name, parent, size);

    /// <summary>The same icon with a view of its own kind (the item views of the collection screens).</summary>
    public static T Icon<T>(string name, Transform parent, float size) where T : IconView, new()
    {
        // Every measure below is a share of size, so one layout serves all icon sizes. At size 100
        // the picture is 72 wide, and the amount box reaches 10 + 36 = 46 to the right and 34 + 14
        // = 48 down, just inside the frame's edge at 50.
        var frame = UIBuild.Image(name, parent, 0, 0, size, size);
        var view = frame.gameObject.AddComponent<T>();
        view.frame = frame;
        view.icon = UIBuild.Image("Icon", frame.transform, 0, 0, size * 0.72f, size * 0.72f);
        // The count sits in the bottom right corner, bold and outlined so it reads over any picture.
        view.value = UIBuild.Text("Amount", frame.transform, size * 0.1f, size * 0.34f, size * 0.72f, size * 0.28f, size * 0.22f,
            HorizontalAlign.Right);
        view.value.fontWeight = FontWeight.Bold;
        UIBuild.Outline(view.value);
        // At size 100 this is a 30 by 30 box centred at (-34, -34), the corner opposite the
        // amount.
        var rank = UIBuild.Rect("Rank", frame.transform, -size * 0.34f, -size * 0.34f, size * 0.3f, size * 0.3f);
        view.rankContainer = rank.gameObject;
        view.bgRank = rank.gameObject.AddComponent<Image>();
        view.textRank = UIBuild.Text("Text", rank.transform, 0, 0, size * 0.3f, size * 0.3f, size * 0.18f);
        view.textRank.fontWeight = FontWeight.Bold;
        UIBuild.Outline(view.textRank, 1.5f);
        // The badge, like the stars below, stays hidden until other code activates its object, so
        // an icon without a rank shows no empty badge.
        rank.gameObject.SetActive(false);
        var stars = UIBuild.Rect("Stars", frame.transform, 0, -size * 0.4f, size * 0.6f, size * 0.2f);
        view.panelStar = stars.gameObject.AddComponent<PanelStar>();
        view.panelStar.textStar = UIBuild.Text("Text", stars.transform, 0, 0, size * 0.6f, size * 0.2f, size * 0.16f, color: UIPalette.Gold);
        UIBuild.Outline(view.panelStar.textStar, 1.5f);
        stars.gameObject.SetActive(false);
        // The button sits on the frame object itself, not on a child, so it belongs to the whole
        // icon square.
        view.buttonClick = frame.gameObject.AddComponent<BaseButton>();
        view.buttonClick.tintTransition = false;
        return view;
    }

    /// <summary>A currency row: icon on the left, amount on the right.</summary>
    public static ResourceBar Row(string name, Transform parent, float w = 260, float h = 70)
    {
        var rt = UIBuild.Rect(name, parent, 0, 0, w, h);
        var bar = rt.gameObject.AddComponent<ResourceBar>();
        // The icon is a square as high as the row, flush with its left edge. With w 260 and h 70
        // its centre is -130 + 35 = -95, so it covers -130 to -60.
        bar.icon = UIBuild.Image("Icon", rt.transform, -w / 2 + h / 2, 0, h, h);
        // The amount takes the rest with a margin of 5 at both ends: in the same row it is 180
        // wide around 35, covering -55 to 125 of a half width of 130.
        bar.textNumber = UIBuild.Text("Amount", rt.transform, h / 2, 0, w - h - 10, h, h * 0.55f, HorizontalAlign.Left);
        return bar;
    }

    /// <summary>A live wallet bar with a plus button.</summary>
    public static UIResourceBar Bar(string name, Transform parent, float x, float y, MoneyType type)
    {
        var bg = UIBuild.Card(name, parent, x, y, 320, 80, PanelStyle.Inset);
        var bar = bg.gameObject.AddComponent<UIResourceBar>();
        bar.moneyType = type;
        // The three parts share the 320 wide card without overlap: icon -158 to -82, amount -80 to
        // 100, plus button 100 to 160. Changing one width means moving its neighbours.
        bar.icon = UIBuild.Image("Icon", bg.transform, -120, 0, 76, 76);
        bar.textNumber = UIBuild.Text("Amount", bg.transform, 10, 0, 180, 70, 40);
        bar.buttonClick = UIBuild.Button("Plus", bg.transform, 130, 0, 60, 60, "+", ButtonStyle.Secondary, 44);
        return bar;
    }

    /// <summary>A coupon button: currency icon and "required/owned".</summary>
    public static ButtonCoupon Coupon(string name, Transform parent, float x, float y, MoneyType type, string label)
    {
        var button = UIBuild.Button(name, parent, x, y, 420, 120, label);
        var label0 = UIBuild.Label(button)!;
        // The caption moves off the middle to make room for the icon and count, which sit at 28 on
        // the other side of it.
        label0.rectTransform.anchoredPosition = new Vector2(0, -22);
        label0.fontSize = 34;
        var coupon = button.gameObject.AddComponent<ButtonCoupon>();
        coupon.moneyType = type;
        coupon.buttonClick = button;
        coupon.iconCoupon = UIBuild.Image("Icon", button.transform, -60, 28, 56, 56);
        coupon.textNumber = UIBuild.Text("Count", button.transform, 40, 28, 160, 56, 34, HorizontalAlign.Left);
        return coupon;
    }

    /// <summary>
    /// The text and its countdown share one object. The countdown stays idle while its end time is
    /// -1, so the caller has to use SetInfo; disabling the object resets the time to -1, and
    /// SetInfo is needed again after that.
    /// </summary>
    public static UITimeCountdown Countdown(string name, Transform parent, float x, float y, float w = 520)
    {
        var text = UIBuild.Text(name, parent, x, y, w, 70, 42);
        var countdown = text.gameObject.AddComponent<UITimeCountdown>();
        countdown.textTime = text;
        return countdown;
    }

    /// <summary>The flying-coin burst with its coin template.</summary>
    public static AnimateGold Coins(string name, Transform parent)
    {
        var rt = UIBuild.Rect(name, parent, 0, 0, 10, 10);
        var gold = rt.gameObject.AddComponent<AnimateGold>();
        var coin = UIBuild.Image("Coin", rt.transform, 0, 0, 72, 72);
        // The coin takes no raycasts, so it does not catch presses meant for the widgets under it.
        // It stays inactive because it serves only as the template.
        coin.raycastTarget = false;
        coin.gameObject.SetActive(false);
        gold.animatedCoinTemplate = coin;
        return gold;
    }
}
