namespace Qorv;

/// <summary>The battle's spawner as the units see it: the arena's size (the map spawner sets it).</summary>
public static class Generator
{
    /// <summary>The width of the square arena around the origin, after the map-size stat.</summary>
    public static float SizeMap { get; set; } = 50f;
}
