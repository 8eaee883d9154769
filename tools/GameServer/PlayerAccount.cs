namespace GameServer;

/// <summary>A player known to the server: id, name and score, kept across connections while the server runs.</summary>
public sealed class PlayerAccount
{
    private readonly Dictionary<int, int> _items = new();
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

    /// <summary>How many of the shop's item the player owns.</summary>
    public int Owned(int itemId)
    {
        lock (_items)
        {
            return _items.TryGetValue(itemId, out int n) ? n : 0;
        }
    }

    /// <summary>Adds one of the item; the number owned after.</summary>
    public int AddItem(int itemId)
    {
        lock (_items)
        {
            int n = (_items.TryGetValue(itemId, out int had) ? had : 0) + 1;
            _items[itemId] = n;
            return n;
        }
    }
}
