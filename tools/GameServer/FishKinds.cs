namespace GameServer;

/// <summary>
/// The demo's fish kinds: kind k (1..<see cref="Count"/>) pays <see cref="Multiplier"/>(k) times the
/// bullet's cost and is caught by one hit with probability 1 / multiplier.
/// </summary>
public static class FishKinds
{
    private static readonly int[] Multipliers = [2, 3, 5, 8, 10, 20, 50, 100];

    // how often each kind spawns, in the same order: small fish are common
    private static readonly int[] Weights = [30, 25, 15, 10, 8, 6, 4, 2];

    public static int Count => Multipliers.Length;

    public static int Multiplier(int kind) => kind >= 1 && kind <= Multipliers.Length ? Multipliers[kind - 1] : 0;

    /// <summary>A kind drawn by the spawn weights.</summary>
    public static int Draw(Random random)
    {
        int total = Weights.Sum();
        int r = random.Next(total);
        for (int i = 0; i < Weights.Length; i++)
        {
            r -= Weights[i];
            if (r < 0)
            {
                return i + 1;
            }
        }
        return 1;
    }
}
