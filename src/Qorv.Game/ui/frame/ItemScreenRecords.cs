/*
 * Records that carry item data from a caller into a screen's Show, which rejects a record that
 * does not match the screen's record type. The base class sets the kind: WindowProperties for
 * windows, PanelProperties for panels. Each record keeps a parameterless constructor because
 * controllers create a default one through their new() constraint.
 */
using Qorv.Data;


namespace Qorv.UI;

// Screen records that carry owned items or reward rows.

public class PopupItemProperties : WindowProperties
{
    public ItemResource? itemResource;
    public bool isOnlyView;

    public PopupItemProperties() { }

    public PopupItemProperties(ItemResource? itemResource, bool isOnlyView)
    {
        this.itemResource = itemResource;
        this.isOnlyView = isOnlyView;
    }
}

public class PopupShowInfoItemProperties : WindowProperties
{
    public ItemResource? itemResource;

    public PopupShowInfoItemProperties() { }

    public PopupShowInfoItemProperties(ItemResource? itemResource) => this.itemResource = itemResource;
}

public class PopupSkillInfoProperties : WindowProperties
{
    public ItemResource? itemResource;

    public PopupSkillInfoProperties() { }

    public PopupSkillInfoProperties(ItemResource? itemResource) => this.itemResource = itemResource;
}

public class PopupNotificationProperties : WindowProperties
{
    public string message = "";
    public List<ItemResource>? items;

    public PopupNotificationProperties() { }

    /// <summary>
    /// A null message becomes empty text, and items stays null; the list constructor below leaves
    /// message empty instead.
    /// </summary>
    public PopupNotificationProperties(string message) => this.message = message ?? "";

    public PopupNotificationProperties(List<ItemResource> items) => this.items = items;
}

public class PopupRewardProperties : PanelProperties
{
    public List<ItemResource> items = new();
    /// <summary>Merge entries of equal type and id before showing.</summary>
    public bool isStack;
    public string? title;

    public PopupRewardProperties() { }

    public PopupRewardProperties(List<ItemResource> items, string? title, bool isStack)
    {
        // Holds the caller's list itself, not a copy, so later changes to that list show up here;
        // null becomes an empty list.
        this.items = items ?? new List<ItemResource>();
        this.title = title;
        this.isStack = isStack;
    }
}

public class LevelUpAccountProperties : PanelProperties
{
    public int oldValue;
    public int newValue;
    public Reward[] rewards = Array.Empty<Reward>();

    public LevelUpAccountProperties() { }

    public LevelUpAccountProperties(int oldValue, int newValue, Reward[] rewards)
    {
        this.oldValue = oldValue;
        this.newValue = newValue;
        // Null becomes an empty array, so rewards can be looped over without a check.
        this.rewards = rewards ?? Array.Empty<Reward>();
    }
}
