namespace Qorv.App;

/// <summary>Preference keys and map table names.</summary>
public static class KeyUtils
{
    /// <summary>Preference key of the aggregate of all player records.</summary>
    public const string ALL_DATA = "ALL_DATA";

    public const string ENEMY_STATS = "enemy_stats";
    public const string ENEMY_EFFECTS = "enemy_effects";
    public const string TREE_STATS = "tree_stats";
    public const string TREE_DROP = "tree_drop";
}
