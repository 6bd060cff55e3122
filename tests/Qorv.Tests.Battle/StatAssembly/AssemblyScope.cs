using Qorv.Tests.Tables;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Inventory;

namespace Qorv.Tests.StatAssembly;

/// <summary>
/// A fresh asset store for the stat assembly and the table queries, with the premium card and the talent tree
/// switched to what the test sets; the table scope's reset of <see cref="GameServices"/> puts them back.
/// </summary>
internal sealed class AssemblyScope : IDisposable
{
    private readonly TableScope tables;
    public MemoryAssets Assets => tables.Assets;
    public readonly List<TalentTreeNodeData> Talents = new();
    public readonly Dictionary<int, TalentTreeConfigData> TalentRows = new();
    public bool PremiumBuff;

    public AssemblyScope()
    {
        tables = new TableScope();
        // Nothing is free here: the inventory's first use grants only what a test owns.
        Assets.Add("Configs/character_purchase_collection.csv", "id,order,name,skin_name,unlock_type,unlock_value,product_id,price_text\n")
            .Add("Configs/weapon_purchase_collection.csv", "id,name,unlock_type,unlock_value\n")
            .Add("Configs/artifact_management.csv", "id,name,sprite,unlock_type\n");
        InfoManager.ClearCaches();
        StatManager.Reset();
        StatConfigs.Reset();
        GameServices.Current.PremiumCard.HiddenBuff = () => PremiumBuff;
        GameServices.Current.TalentTree.MileStones = () => Talents.Count == 0 ? null : Talents;
        GameServices.Current.TalentTree.NodeConfigs = id => TalentRows.GetValueOrDefault(id);
    }

    /// <summary>Puts an item in the inventory record at an upgrade level.</summary>
    public static ItemResource Own(ResourceType type, int id, int level, Rarity rarity = Rarity.Common)
    {
        var inventory = DataPlayer.GetModule<PlayerInventory>();
        inventory.AddItem(type, id, 1, rarity, "test", "", false);
        var item = inventory.GetItem(inventory.GetCountIdInventory())!;
        item.level = level;
        return item;
    }

    public AssemblyScope Add(string path, string csv)
    {
        Assets.Add(path, csv);
        return this;
    }

    /// <summary>A campaign with one world of the given number of maps, each map selected by the test.</summary>
    public AssemblyScope Campaign(int maps)
    {
        const string root = "Configs/core_game/game_mode/campaign/";
        Add(root + "campaign.csv", "mode_name,total_world\ncampaign,1\n");
        Add(root + "world_0/world_0.csv", $"world_id,world_name,total_map\n0,w,{maps}\n");
        for (int m = 0; m < maps; m++) Add(root + $"world_0/map_{m}/map_{m}.csv", $"map_id,map_name,total_wave\n{m},m,1\n");
        return this;
    }

    public static string MapConfig(int map, string table) => $"Configs/core_game/game_mode/campaign/world_0/map_{map}/config/{table}.csv";

    public void SelectMap(int map)
    {
        ModeManager.SetMode(GameMode.Campaign);
        ModeManager.SetStageSelect(0, map);
    }

    public void Dispose()
    {
        GameServices.Current.PremiumCard.HiddenBuff = static () => false;
        GameServices.Current.TalentTree.MileStones = static () => null;
        GameServices.Current.TalentTree.NodeConfigs = static _ => null;
        GameServices.Current.EndBattle();
        InfoManager.ClearCaches();
        StatManager.Reset();
        StatConfigs.Reset();
        tables.Dispose();
    }

    /// <summary>"Hp Raw 10; Hp Percent 50" as stat rows.</summary>
    public static Stat[] Stats(string text) => text.Length == 0
        ? Array.Empty<Stat>()
        : text.Split(';', StringSplitOptions.TrimEntries).Select(e =>
        {
            var p = e.Split(' ');
            return new Stat
            {
                statType = Enum.Parse<StatType>(p[0]),
                valueType = Enum.Parse<StatValueType>(p[1]),
                baseValue = float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture),
            };
        }).ToArray();

    public static string Text(Stat[]? stats) =>
        stats is null ? "null" : string.Join("; ", stats.Select(s => $"{s.statType} {s.valueType} {s.baseValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
}
