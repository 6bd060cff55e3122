using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.App;
using Qorv.Meta.Inventory;
using Qorv.UI;

namespace Qorv.Tests.Inventory;

/// <summary>The relic selection's skill lines: each update reuses the line views and stands them under the header in
/// reverse list order; views past the list hide.</summary>
public sealed class RelicLinesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static List<StatSkill> Lines(params float[] values) => values.Select(v => new StatSkill { currentStat = v }).ToList();

    public static TheoryData<float[][], float[]> Updates => new()
    {
        { [[1f, 2f, 3f]], [3f, 2f, 1f] },
        // A shorter list after a longer one: the extra view hides, the rest stand reversed again.
        { [[1f, 2f, 3f], [7f, 8f]], [8f, 7f] },
        { [[5f], [1f, 2f, 3f, 4f]], [4f, 3f, 2f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void Skill_lines_stand_under_the_header_in_reverse_order(float[][] updates, float[] shown)
    {
        var root = LoadoutScreens.BuildRelicPanel();
        var screen = root.GetComponentInChildren<SelectRelicScreen>(true)!;
        foreach (var update in updates) screen.InitOrUpdateStatSkillView(Lines(update));

        var container = screen.lineContainer!.transform;
        int header = screen.header!.GetSiblingIndex();
        var below = new List<float>();
        for (int i = header + 1; i < container.childCount; i++)
            if (container.GetChild(i).gameObject.GetComponent<StatSkillLine>() is { gameObject.activeSelf: true, data: { } line })
                below.Add(line.currentStat);
        Assert.Equal(shown, below);
        Assert.Equal(updates.Max(u => u.Length), screen.lines.Count);
    }
}
