/*
 * Carries the data each screen needs when it opens, as small mutable records built on the window
 * or panel base record. A caller either passes everything to the constructor with arguments or
 * uses the empty one and sets the public fields. The controllers' SetProperties keeps the
 * reference it is given, so a later change to a record is seen by the screen holding it.
 * Constructors turn null into an empty value for non-nullable strings and lists, but direct writes
 * to the fields are not checked.
 */
using System.Numerics;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Meta.Gacha;
using Qorv.Meta.Inventory;
using Qorv.Meta.Shop;
using Qorv.Meta.Unlocks;

namespace Qorv.UI;

// The arguments records the UI hub builds for its screens. Window records start from the default
// window record, so the template's flags decide queueing and popups; panel records start with
// priority None, so the template's priority decides the sub-layer.

public class MarketProperties : WindowProperties
{
    public int maxSlotWeapon;
    public int maxSlotArtifact;
    /// <summary>The battle's main character.</summary>
    public Component? hero;

    /// <summary>
    /// Needed because the controllers constrain their record type with new(), and declaring the
    /// constructor below removes the implicit one. Both slot counts stay 0 and hero stays null.
    /// </summary>
    public MarketProperties() { }

    public MarketProperties(int maxSlotWeapon, int maxSlotArtifact, Component? hero)
    {
        this.maxSlotWeapon = maxSlotWeapon;
        this.maxSlotArtifact = maxSlotArtifact;
        this.hero = hero;
    }
}

public class EndGameProperties : WindowProperties
{
    public bool isWin;
    public bool isFirstClear;

    public EndGameProperties() { }

    /// <summary>
    /// The two flags are stored independently; a loss marked as a first clear is accepted as given.
    /// </summary>
    public EndGameProperties(bool isWin, bool isFirstClear)
    {
        this.isWin = isWin;
        this.isFirstClear = isFirstClear;
    }
}

public class TakeCrateProperties : WindowProperties
{
    public Rarity rarity;

    public TakeCrateProperties() { }

    public TakeCrateProperties(Rarity rarity) => this.rarity = rarity;
}

public class ShopWindowProperties : WindowProperties
{
    /// <summary>
    /// Set explicitly so that the empty constructor means no tab chosen, whatever member of the
    /// enum has the value 0.
    /// </summary>
    public ShopTabs selectTab = ShopTabs.None;

    public ShopWindowProperties() { }

    public ShopWindowProperties(ShopTabs selectTab) => this.selectTab = selectTab;
}

public class InventoryProperties : WindowProperties
{
    /// <summary>
    /// Without an initializer, the empty constructor leaves this at the enum's zero value.
    /// </summary>
    public TabInventory tabInventory;

    public InventoryProperties() { }

    public InventoryProperties(TabInventory tabInventory) => this.tabInventory = tabInventory;
}

public class GrowthFundProperties : WindowProperties
{
    public GrowthFundType selectType = GrowthFundType.None;

    public GrowthFundProperties() { }

    public GrowthFundProperties(GrowthFundType selectType) => this.selectType = selectType;
}

public class PopupConfirmProperties : WindowProperties
{
    public string message = "";
    public string? title;
    public Action? actionConfirm;
    public Action? actionCancel;

    public PopupConfirmProperties() { }

    /// <summary>
    /// Only the message is normalised: a null message becomes "", while a null title or action
    /// stays null, so readers of those three must allow for it.
    /// </summary>
    public PopupConfirmProperties(string message, string? title, Action? actionConfirm, Action? actionCancel)
    {
        this.message = message ?? "";
        this.title = title;
        this.actionConfirm = actionConfirm;
        this.actionCancel = actionCancel;
    }
}

public class PopupGachaProperties : WindowProperties
{
    public GachaType gachaType;

    public PopupGachaProperties() { }

    public PopupGachaProperties(GachaType gachaType) => this.gachaType = gachaType;
}

public class ForceUpdateProperties : WindowProperties
{
    public string newVersion = "";

    public ForceUpdateProperties() { }

    public ForceUpdateProperties(string newVersion) => this.newVersion = newVersion ?? "";
}

public class QuickSellProperties : WindowProperties
{
    public List<Rarity> ranks = new();

    public QuickSellProperties() { }

    /// <summary>
    /// Keeps the caller's list, not a copy: if the caller passes two ranks and later adds a third,
    /// this record holds three. Null gives a fresh empty list.
    /// </summary>
    public QuickSellProperties(List<Rarity> ranks) => this.ranks = ranks ?? new List<Rarity>();
}

public class UnlockFeatureProperties : WindowProperties
{
    public Feature feature;

    public UnlockFeatureProperties() { }

    public UnlockFeatureProperties(Feature feature) => this.feature = feature;
}

public class LoadingProperties : PanelProperties
{
    public SceneName sceneName;
    /// <summary>
    /// May be null, so whoever runs it must check first.
    /// </summary>
    public Action? callback;

    public LoadingProperties() { }

    public LoadingProperties(SceneName sceneName, Action? callback)
    {
        this.sceneName = sceneName;
        this.callback = callback;
    }
}

public class PopupInfoStatProperties : PanelProperties
{
    public StatType statType;
    public float value;
    /// <summary>Where the tooltip points, in canvas units.</summary>
    public Vector2 position;

    public PopupInfoStatProperties() { }

    public PopupInfoStatProperties(StatType statType, float value, Vector2 position)
    {
        this.statType = statType;
        this.value = value;
        this.position = position;
    }
}

public class PopupInfoProperties : PanelProperties
{
    public string title = "";
    public string message = "";

    public PopupInfoProperties() { }

    /// <summary>
    /// Unlike the confirm popup, the title is normalised too: a null title with the message "Full"
    /// gives "" and "Full".
    /// </summary>
    public PopupInfoProperties(string title, string message)
    {
        this.title = title ?? "";
        this.message = message ?? "";
    }
}
