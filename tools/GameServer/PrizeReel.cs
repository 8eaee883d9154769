namespace GameServer;

/// <summary>
/// The lobby's prize reel: a spin costs <see cref="Cost"/> and stops on one of eight prizes, drawn by
/// weight, so that a spin returns less than it costs on average (about 21 of 25).
/// </summary>
public sealed class PrizeReel
{
    public const int Cost = 25;

    /// <summary>The reward of each stop of the reel, in the order of the client's strip ("JACKPOT" is 1000).</summary>
    public static readonly int[] Rewards = [10, 50, 100, 1000, 20, 200, 5, 500];

    /// <summary>How often each stop comes up, per 1000 spins.</summary>
    public static readonly int[] Weights = [400, 60, 25, 1, 250, 8, 250, 6];

    private readonly Random _random;
    private readonly object _gate = new();

    public PrizeReel(Random random) => _random = random;

    /// <summary>The index of the stop of one spin.</summary>
    public int Draw()
    {
        int roll;
        lock (_gate)
        {
            roll = _random.Next(Weights.Sum());
        }
        for (int i = 0; i < Weights.Length; i++)
        {
            roll -= Weights[i];
            if (roll < 0)
            {
                return i;
            }
        }
        return Weights.Length - 1;
    }
}
