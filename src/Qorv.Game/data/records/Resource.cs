using Qorv.App;

namespace Qorv.Data;

/// <summary>An amount of one thing: a currency balance, an item count or a granted amount.</summary>
public class Resource
{
    public ResourceType type;
    public int id;
    public long number;

    public Resource() { }

    public Resource(ResourceType type, int id)
    {
        this.type = type;
        this.id = id;
    }

    public Resource(ResourceType type, int id, long number)
    {
        this.type = type;
        this.id = id;
        this.number = number;
    }
}

/// <summary>An owned or granted item: a resource with its level, rarity and instance number.</summary>
public class ItemResource : Resource
{
    public int level;
    public Rarity rarity = Rarity.Common;
    public long idInventory;

    public ItemResource() { }

    public ItemResource(ResourceType type, int id, long number) : base(type, id, number) { }

    public ItemResource(ResourceType type, int id, Rarity rarity) : base(type, id) => this.rarity = rarity;

    public ItemResource(ResourceType type, int id, long number, Rarity rarity) : base(type, id, number) => this.rarity = rarity;
}

public class HeroResource : Resource
{
    public CharacterType characterType;
}

/// <summary>Plain operations on any resource; amounts never go below zero through them.</summary>
public static class ResourceExtensions
{
    public static bool Add(this Resource resource, long value)
    {
        if (value < 0) return false;
        resource.number += value;
        return true;
    }

    public static bool Sub(this Resource resource, long value)
    {
        if (value < 0 || resource.number - value < 0) return false;
        resource.number -= value;
        return true;
    }

    public static void Set(this Resource resource, long value) => resource.number = value < 0 ? 0 : value;
}
