namespace Qorv.App;

/// <summary>Full member lists of enumerations that code walks often, made once.</summary>
public static class EnumService
{
    private static IReadOnlyList<StatType>? statList;
    private static IReadOnlyList<TutorialStep>? tutorialStepList;

    /// <summary>Every <see cref="StatType"/> member in ascending order of value.</summary>
    public static IReadOnlyList<StatType> StatList => statList ??= Ascending<StatType>();

    /// <summary>Every <see cref="TutorialStep"/> member in ascending order of value.</summary>
    public static IReadOnlyList<TutorialStep> TutorialStepList => tutorialStepList ??= Ascending<TutorialStep>();

    /// <summary>Completes at once; the lists fill themselves on first use.</summary>
    public static Task Init() => Task.CompletedTask;

    // Enum.GetValues orders by unsigned bits; sort by the signed value instead.
    private static IReadOnlyList<T> Ascending<T>() where T : struct, Enum =>
        Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v)).ToArray().AsReadOnly();
}
