namespace GameServer;

/// <summary>A player known to the server: id, name and score, kept across connections while the server runs.</summary>
public sealed class PlayerAccount
{
    private long _score;

    public PlayerAccount(int id, string name, long score)
    {
        Id = id;
        Name = name;
        _score = score;
    }

    public int Id { get; }

    public string Name { get; }

    public long Score => Interlocked.Read(ref _score);

    /// <summary>Takes <paramref name="cost"/> when the score covers it.</summary>
    public bool TrySpend(long cost)
    {
        while (true)
        {
            long s = Interlocked.Read(ref _score);
            if (s < cost)
            {
                return false;
            }
            if (Interlocked.CompareExchange(ref _score, s - cost, s) == s)
            {
                return true;
            }
        }
    }

    public long Add(long amount) => Interlocked.Add(ref _score, amount);
}
