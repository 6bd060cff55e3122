using Qorv.App;

namespace Qorv.Data;

/// <summary>
/// Cache key of the table queries: every input the cached answer depends on, kept apart field by field, so
/// large ids, many rarities or two maps with the same enemy id never meet in one entry. Fields that do not
/// matter for a query are -1.
/// </summary>
public readonly record struct InfoKey(CharacterType Type, int Id, int Rarity, GameMode Mode, int WorldId, int MapId)
{
    /// <summary>Kind, id and rarity: hero and weapon stats and effects.</summary>
    public static InfoKey Full(CharacterType type, int id, Rarity rarity) => new(type, id, (int)rarity, (GameMode)(-1), -1, -1);

    /// <summary>Kind and id: movement, detection and targeting kinds.</summary>
    public static InfoKey Short(CharacterType type, int id) => new(type, id, -1, (GameMode)(-1), -1, -1);

    /// <summary>Kind, id and mode, plus the map for enemies, whose actions come from the map's own table.</summary>
    public static InfoKey Action(CharacterType type, int id, GameMode mode, int worldId, int mapId) =>
        new(type, id, -1, mode, worldId, mapId);
}
