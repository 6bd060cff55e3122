namespace Qorv.Data;

/// <summary>How the reward popups grow their icon container by rows.</summary>
public static class RewardLayout
{
    /// <summary>Rows beyond the first of the reward and random-card popups: the row count minus one (none without a row size).</summary>
    public static int ExtraRowsReward(int count, int perRow)
    {
        if (perRow <= 0 || count <= 0) return 0;
        var rows = count / perRow;
        return count % perRow == 0 ? rows - 1 : rows;
    }

    /// <summary>The container height after the extra rows: a row that would reach the screen height adds nothing.</summary>
    public static float GrowHeight(float defaultHeight, int extraRows, float step, float screenHeight)
    {
        var height = defaultHeight;
        for (var i = 0; i < extraRows; i++)
            if (height + step < screenHeight) height += step;
        return height;
    }
}
