using Qorv.App;
using Qorv.Data;

namespace Qorv.Battle.Units;

/// <summary>A row of the character level table: the curve of one hero.</summary>
public interface ILevelData
{
    int id { get; }
    int expRequire { get; }
    int expStep { get; }
}

/// <summary>What the battle level needs of the hero unit.</summary>
public interface ILevelOwner
{
    int id { get; }
}

/// <summary>
/// Where the battle level gets the character level table: the packaged table unless a test installs its own
/// rows as <see cref="GameServices.CharacterLevels"/>.
/// </summary>
public static class CharacterLevelTable
{
    private sealed record Row(int id, int expRequire, int expStep) : ILevelData;

    // The rows of the last table read, made once per loaded table.
    private static CharacterLevelCollection? shippedTable;
    private static ILevelData[] shippedRows = Array.Empty<ILevelData>();

    internal static IReadOnlyList<ILevelData> Load()
    {
        if (GameServices.Current.CharacterLevels is { } rows) return rows();
        var table = LoadResourceController.GetCharacterLevelCollection()
                    ?? throw new InvalidOperationException("Data error: no character_level_collection");
        if (!ReferenceEquals(table, shippedTable))
        {
            shippedRows = Array.ConvertAll(table.dataGroups, static r => (ILevelData)new Row(r.id, r.expRequire, r.expStep));
            shippedTable = table;
        }
        return shippedRows;
    }
}

/// <summary>The hero's level inside a battle; its level-ups drive the level-up cards.</summary>
public class CharacterBattleLevel : CharacterLevel
{
    private IReadOnlyList<ILevelData>? characterLevelCollection;
    protected readonly ILevelOwner? myCharacter;

    public CharacterBattleLevel(ILevelOwner? character)
    {
        LevelMax = 9999;
        myCharacter = character;
        ExpRequired = GetExpRequiredForLevel(Level);
    }

    /// <summary>
    /// The hero's row is found by position (the table lists one row per hero id, in id order). Level 0 needs
    /// expRequire; level L after it needs expRequire + expStep x (L + 1).
    /// </summary>
    public override int GetExpRequiredForLevel(int level)
    {
        characterLevelCollection ??= CharacterLevelTable.Load();
        var row = characterLevelCollection[myCharacter?.id ?? 0];
        return level == 0 ? row.expRequire : row.expRequire + row.expStep * (level + 1);
    }
}
