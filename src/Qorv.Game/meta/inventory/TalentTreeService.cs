using Qorv.App;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

/// <summary>One taken talent node.</summary>
public class TalentTreeNodeData
{
    public int nodeId;
    public int numberUpgrade;
}

public class TalentTreeConfigData
{
    public int id;
    public Stat[] stats = Array.Empty<Stat>();
    public EffectData[] effectData = Array.Empty<EffectData>();
}

/// <summary>
/// The talent tree as the stat queries see it. Not built yet: no node is taken unless a test or benchmark
/// installs its own nodes and rows.
/// </summary>
public sealed class TalentTreeState
{
    public Func<IReadOnlyList<TalentTreeNodeData>?> MileStones { get; set; } = static () => null;
    public Func<int, TalentTreeConfigData?> NodeConfigs { get; set; } = static _ => null;

    public IReadOnlyList<TalentTreeNodeData>? GetAllMileStone() => MileStones();

    public TalentTreeConfigData? GetNodeConfig(int nodeId) => NodeConfigs(nodeId);
}

/// <summary>The talent tree by its static name: calls go to <see cref="GameServices.Current"/>'s talent tree.</summary>
public static class TalentTreeService
{
    public static IReadOnlyList<TalentTreeNodeData>? GetAllMileStone() => GameServices.Current.TalentTree.GetAllMileStone();

    public static TalentTreeConfigData? GetNodeConfig(int nodeId) => GameServices.Current.TalentTree.GetNodeConfig(nodeId);
}
