namespace Qorv;

/// <summary>
/// What the shared widgets and popups ask of subsystems that plug in later (time, item texts, stats,
/// scene loading, battle effects). Each has a plain default so the widgets work on their own; the
/// owning subsystem replaces it when it starts.
/// </summary>
public static class UIServices
{
    /// <summary>Localized text of a category and key.</summary>
    public static Func<string, string, string> Localize { get; set; } = static (category, key) => Localization.Localization.Current.Get(category, key);

    /// <summary>Seconds from now to an end timestamp of the time base; null while no trusted time exists.</summary>
    public static Func<long, double?> RemainingSeconds { get; set; } = static end => end - LocalNowSeconds();

    /// <summary>Lowest rarity of an item kind and id.</summary>
    public static Func<ResourceType, int, Rarity> LowestRarity { get; set; } = static (kind, id) => InfoManager.GetLowestRarity(kind, id);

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

    /// <summary>What the game records once a scene behind the loading panel is loaded.</summary>
    public static Action<SceneName>? SceneLoaded { get; set; }

    /// <summary>Local wall-clock Unix seconds, the game's time base.</summary>
    public static long LocalNowSeconds() =>
        (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds;
}
