namespace GameServer;

/// <summary>One item of the lobby's shop: its id, name and price in score.</summary>
public sealed record ShopItem(ushort Id, string Name, int Price);

/// <summary>The items the lobby's shop sells; what a player owns lives in its account.</summary>
public static class ShopItems
{
    public static readonly IReadOnlyList<ShopItem> All =
    [
        new(1, "Net", 50),
        new(2, "Bait", 80),
        new(3, "Lamp", 120),
        new(4, "Freeze", 150),
        new(5, "Magnet", 200),
        new(6, "Bomb", 250),
        new(7, "Lure", 300),
        new(8, "Radar", 400),
        new(9, "Anchor", 500),
        new(10, "Harpoon", 650),
        new(11, "Sonar", 800),
        new(12, "Crown", 1000),
    ];

    public static ShopItem? Find(int id) => All.FirstOrDefault(i => i.Id == id);
}
