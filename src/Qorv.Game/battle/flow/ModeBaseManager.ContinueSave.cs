using Qorv.Engine.Diagnostics;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Battle.Flow;

/// <summary>
/// The continue save: every wave start writes the run as it stands (the wave just begun, the hero's level and
/// experience, the picks, the battle inventory, the levelled artifacts and the stored crystals), and a resumed
/// battle rebuilds the run from it right after the entrance, before its first wave. The base is the campaign's
/// behaviour; the other modes clear the save instead.
/// </summary>
public partial class ModeBaseManager
{
    protected static PlayerSaveMapBattle ContinueSave => DataPlayer.GetModule<PlayerSaveMapBattle>();

    /// <summary>This battle is a resumed one whose run has not been rebuilt yet.</summary>
    protected static bool IsRestoring => GameManager.Instance is { isRestoreBattle: true };

    public virtual void BackUp()
    {
        var loadout = DataSceneManager.Instance;
        var level = HeroMain?.CharacterLevel;
        var items = DataPlayer.GetModule<PlayerInventoryBattle>().GetItems();
        // Copies: the save must not share entries with the live inventory (clearing the save would empty it).
        var inventory = new List<ItemResource>(items.Count);
        foreach (var item in items) inventory.Add(Copy(item));
        var levelled = new List<ItemResource>(artifactLevelUp.Count);
        foreach (var item in artifactLevelUp) levelled.Add(Copy(item));
        long crystals = DataPlayer.GetModule<PlayerMoneyBattle>().GetMoney(MoneyType.Crystal).number;
        ContinueSave.SetData(worldId, mapId, currentWave, level?.Level ?? 0, level?.ExpCurrent ?? 0, levelled, inventory,
            new Resource(ResourceType.Money, (int)MoneyType.Crystal, crystals),
            loadout?.weaponId ?? -1, (Rarity)(loadout?.weaponRarity ?? 0),
            loadout?.artifactId ?? -1, (Rarity)(loadout?.artifactRarity ?? 0),
            loadout?.skillId ?? -1, (Rarity)(loadout?.skillRarity ?? 0), loadout?.skillIdInventory ?? -1,
            loadout?.petId ?? -1);
    }

    public virtual void Restore()
    {
        if (GameManager.Instance is not { isRestoreBattle: true } game) return;
        var save = ContinueSave;
        SetItemPick();
        if (HeroMain is { } hero)
        {
            var (level, exp) = save.GetLevelData();
            hero.CharacterLevel.SetLevel(level);
            hero.CharacterLevel.SetCurrentExp(exp);
        }
        if (tradeItem is not null)
        {
            // One copy at a time, as purchases that cost nothing: each applies its stats and effects.
            foreach (var item in save.GetInventoryData())
            {
                if (item.type == ResourceType.Character) continue;
                if (item.type is not (ResourceType.Weapon or ResourceType.Artifact or ResourceType.Item))
                {
                    Log.Warning($"The saved battle holds a {item.type} entry (id {item.id}); a battle carries none, it is skipped");
                    continue;
                }
                for (long n = 0; n < item.number; n++) tradeItem.BuyItem(new ItemResource(item.type, item.id, 1, item.rarity), true, false);
            }
            foreach (var item in save.GetArtifactLevelUpData())
                tradeItem.BuyItem(new ItemResource(item.type, item.id, 1, item.rarity), false, false);
        }
        DataPlayer.GetModule<PlayerMoneyBattle>().SetOne(MoneyType.Crystal, save.GetCrystalData().number);
        (mainCharacter?.CharacterStatController as HeroStatsController)?.LoadSkill();
        if (save.GetPetId() != -1 && DataSceneManager.Instance is { } loadout) loadout.petId = save.GetPetId();
        game.isRestoreBattle = false;
        save.ClearData();
    }

    private static ItemResource Copy(ItemResource item) =>
        new(item.type, item.id, item.number, item.rarity) { level = item.level, idInventory = item.idInventory };
}
