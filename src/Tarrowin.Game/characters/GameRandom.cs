namespace BrenvoGames;

/// <summary>
/// The random source of the characters' draws (mood rolls, skill picks, looks). Tests seed it
/// or replace it to make draws repeat.
/// </summary>
public static class GameRandom
{
    public static Random Source { get; set; } = new();

    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    public static void Seed(int seed) => Source = new Random(seed);
}
