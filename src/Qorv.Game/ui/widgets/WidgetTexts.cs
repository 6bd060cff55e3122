using System.Globalization;
using Qorv.App;

namespace Qorv.UI;

/// <summary>The texts and colours the shared widgets show, kept apart from their views.</summary>
public static class WidgetTexts
{
    public const string ColorEnough = UIPalette.AffordableTag;
    public const string ColorShort = UIPalette.ShortTag;

    /// <summary>A cost row is green when the wallet holds enough of it, red otherwise.</summary>
    public static string CostColor(bool enough) => enough ? ColorEnough : ColorShort;

    public static string Amount(long amount, bool isFormatNumber) =>
        isFormatNumber ? Utils.FormatNumber(amount) : amount.ToString(CultureInfo.InvariantCulture);

    public static string Colored(long amount, string hexColor, bool isFormatNumber) =>
        "<color=" + hexColor + ">" + Amount(amount, isFormatNumber) + "</color>";

    public static string Prefixed(long amount, string prefix, bool isFormatNumber) => prefix + Amount(amount, isFormatNumber);

    /// <summary>"required/owned" of a coupon button; the video-skip coupon shows the given "free" text.</summary>
    public static string CouponText(MoneyType moneyType, int numRequire, long owned, string freeText) =>
        moneyType == MoneyType.SkipVideo
            ? freeText
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", numRequire, owned);

    /// <summary>A live currency bar: the amount, or "amount/limit" when the bar has a limit (-1 = none).</summary>
    public static string BarText(long amount, int numberLimit) =>
        numberLimit == -1
            ? Utils.FormatNumber(amount)
            : Utils.FormatNumber(amount) + "/" + numberLimit.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether an item icon shows its amount: above 1, or above 0 when single amounts are shown too.</summary>
    public static bool ShowsAmount(long number, bool isShowNumber, bool isShowNumberOne) =>
        isShowNumber && (number > 1 || (isShowNumberOne && number > 0));

    /// <summary>The object name of an item icon: "avatar_" + lower-case kind + "_" + id.</summary>
    public static string IconName(ResourceType type, int id) =>
        "avatar_" + type.ToString().ToLowerInvariant() + "_" + id.ToString(CultureInfo.InvariantCulture);
}
