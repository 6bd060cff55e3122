using Qorv.Data;
using Qorv.Meta.Engagement;

namespace Qorv.App;

/// <summary>One pick of the loadout: its slot number and the item.</summary>
public class ItemPrepare
{
    public int index;
    public ItemResource item;

    public ItemPrepare(int index, ItemResource item)
    {
        this.index = index;
        this.item = item;
    }
}

/// <summary>
/// The loadout carried from the home and preparation screens into a battle: hero, weapon and artifact picks,
/// skill relic, pet, trial preset and the developer enemy choice. Lives until the app quits.
/// </summary>
public sealed class DataSceneManager : SingletonMonoDontDestroy<DataSceneManager>
{
    public bool isFirstPlay;
    public int heroId = -1;
    public SceneName sceneName;
    public int weaponId = -1;
    public int weaponRarity;
    public int artifactId = -1;
    public int artifactRarity;
    public int skillId = -1;
    public int skillRarity;
    public int skillLevel;
    public long skillIdInventory;
    public int petId = -1;
    public List<ItemPrepare> weaponPrepares = new();
    public List<ItemPrepare> artifactPrepares = new();
    public int presetId;
    public int enemyId;
    public int enemyRarity;

    protected override void OnCloned(Qorv.Engine.Scene.CloneContext context)
    {
        weaponPrepares = new List<ItemPrepare>(weaponPrepares);
        artifactPrepares = new List<ItemPrepare>(artifactPrepares);
    }

    protected override void OnEnable() => ResetData();

    /// <summary>Hero, relic and pet unset, both pick lists empty; single picks, preset and developer values stay.</summary>
    public void ResetData()
    {
        heroId = -1;
        skillId = -1;
        petId = -1;
        weaponPrepares.Clear();
        artifactPrepares.Clear();
    }

    public void AddDataCharacter(ItemResource? item)
    {
        if (item != null) heroId = item.id;
    }

    public void AddDataWeapon(ItemResource? item)
    {
        if (item != null) Append(weaponPrepares, ResourceType.Weapon, item.id);
    }

    public void AddDataWeapon(ItemResource? item, int slot)
    {
        if (item != null) SetSlot(weaponPrepares, ResourceType.Weapon, item.id, slot);
    }

    /// <summary>Appends weapon <paramref name="id"/>; the pick takes the weapon's lowest rarity whatever is given.</summary>
    public void AddDataWeapon(int id, int rarity) => Append(weaponPrepares, ResourceType.Weapon, id);

    public void AddDataArtifact(ItemResource? item)
    {
        if (item != null) Append(artifactPrepares, ResourceType.Artifact, item.id);
    }

    public void AddDataArtifact(ItemResource? item, int slot)
    {
        if (item != null) SetSlot(artifactPrepares, ResourceType.Artifact, item.id, slot);
    }

    public void AddDataArtifact(int id, int rarity) => Append(artifactPrepares, ResourceType.Artifact, id);

    public List<ItemResource> GetWeapons() => Items(weaponPrepares);

    public List<ItemResource> GetArtifacts() => Items(artifactPrepares);

    public void AddDataRelic(ItemResource? item)
    {
        if (item == null) return;
        skillId = item.id;
        skillRarity = (int)item.rarity;
        skillIdInventory = item.idInventory;
        skillLevel = item.level;
    }

    public void AddDataPet(ItemResource? item) => petId = item?.id ?? -1;

    public void ReplayOrNext() => PublisherService.NotifyListener(SubjectType.PlayCampaign, 1);

    private static ItemResource Pick(ResourceType type, int id) => new(type, id, InfoManager.GetLowestRarity(type, id));

    private static void Append(List<ItemPrepare> list, ResourceType type, int id) =>
        list.Add(new ItemPrepare(list.Count + 1, Pick(type, id)));

    // A slot holds one entry: its pick replaces the entry that carries the slot's index, in place, whatever
    // order the slots were filled in; a slot not yet filled appends.
    private static void SetSlot(List<ItemPrepare> list, ResourceType type, int id, int slot)
    {
        var prepare = new ItemPrepare(slot, Pick(type, id));
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].index != slot) continue;
            list[i] = prepare;
            return;
        }
        list.Add(prepare);
    }

    private static List<ItemResource> Items(List<ItemPrepare> list)
    {
        var items = new List<ItemResource>(list.Count);
        foreach (var p in list) items.Add(p.item);
        return items;
    }
}
