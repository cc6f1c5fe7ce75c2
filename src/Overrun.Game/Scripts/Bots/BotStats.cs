namespace Overrun.Game.Scripts.Bots;

/// <summary>What a bot did in its matches: its shots at opponents and their hits by distance, and the longest it stood still while alive.</summary>
public sealed class BotStats
{
    /// <summary>The upper edges of the distance bands, in metres; the last band is everything beyond.</summary>
    public static readonly float[] BandEdges = [10, 20, 35];

    public int[] Shots { get; } = new int[BandEdges.Length + 1];
    public int[] Hits { get; } = new int[BandEdges.Length + 1];

    /// <summary>Seconds of the longest stretch in which the bot's living soldier moved less than half a metre.</summary>
    public float LongestStill { get; set; }

    public static int Band(float distance)
    {
        int band = 0;
        while (band < BandEdges.Length && distance >= BandEdges[band]) band++;
        return band;
    }

    public void Shot(float distance, bool hit)
    {
        int band = Band(distance);
        Shots[band]++;
        if (hit) Hits[band]++;
    }
}
