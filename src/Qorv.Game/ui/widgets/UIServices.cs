namespace Qorv;

/// <summary>
/// What the shared widgets and popups ask of the areas that plug in later (time, item texts, stats,
/// scene loading, battle effects). Each has a plain default so the widgets work on their own; the
/// owning area replaces it when it starts.
/// </summary>
public static class UIServices
{
    /// <summary>Localized name of an item.</summary>
    public static Func<ItemResource, string> ItemName { get; set; } = static item =>
        item.type is ResourceType.Character or ResourceType.Weapon or ResourceType.Artifact or ResourceType.Skill
            ? InfoManager.GetNameLocalize(InfoManager.ConvertFromResource(item.type), item.id, item.rarity)
            : InfoManager.GetItemNameLocalize(item.type, item.id);

    /// <summary>Localized name of a stat.</summary>
    public static Func<StatType, string> StatName { get; set; } = static stat => StatManager.GetLocalizeStat(stat);

    /// <summary>Localized tooltip of a stat with the shown value placed as {0}.</summary>
    public static Func<StatType, float, string> StatTooltip { get; set; } = static (stat, value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, StatManager.GetLocalizeTooltipStat(stat), Utils.GetValidateStringValue(value, false));

    /// <summary>Whether a battle is running whose main character may sell artifacts.</summary>
    public static Func<bool> CanSellArtifactInBattle { get; set; } = static () => false;

    /// <summary>Whether the item feature view reports that a weapon can be combined.</summary>
    public static Func<ItemResource, bool> CanCombineWeapon { get; set; } = static _ => false;

    /// <summary>The item popup's merge and recycle in a battle, and what recycling pays.</summary>
    public static Action<ItemResource> CombineInBattle { get; set; } = static _ => { };
    public static Action<ItemResource> RecycleInBattle { get; set; } = static _ => { };
    public static Func<ItemResource, int> RecyclePrice { get; set; } = static _ => 0;

    /// <summary>The stat lines of an item the item popup shows under its name; none until the battle's items say.</summary>
    public static Func<ItemResource, string> ItemStats { get; set; } = static _ => "";

    /// <summary>Local wall-clock Unix seconds, the game's time base.</summary>
    public static long LocalNowSeconds() =>
        (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;
}
