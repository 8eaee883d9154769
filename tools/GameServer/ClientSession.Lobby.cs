/*
 * Serves the lobby requests that Handle passes on from its default branch once the key exchange is
 * done; a false from HandleLobby becomes a protocol error there. The handlers refuse a client that
 * is not logged in or cannot pay with an Error message, which leaves the connection open, and take
 * the price before they give anything.
 */
namespace GameServer;

/// <summary>The lobby's messages: the prize reel and the item shop, both paid from the score the server holds.</summary>
public sealed partial class ClientSession
{
    /// <summary>Handles a lobby message; false when the id is not one of them.</summary>
    private bool HandleLobby(MessageId id, ref PayloadReader r)
    {
        switch (id)
        {
            case MessageId.Spin:
                r.End();
                OnSpin();
                return true;
            case MessageId.ListItems:
                r.End();
                OnListItems();
                return true;
            case MessageId.BuyItem:
                int item = r.U16();
                r.End();
                OnBuyItem(item);
                return true;
            default:
                return false;
        }
    }

    private void OnSpin()
    {
        if (Account is not { } account)
        {
            SendError(ErrorCode.NotLoggedIn, "log in first");
            return;
        }
        if (!account.TrySpend(PrizeReel.Cost))
        {
            SendError(ErrorCode.NotEnoughScore, "a spin costs " + PrizeReel.Cost);
            return;
        }
        int prize = _server.Reel.Draw();
        // The cost is already taken, so the score sent is after both steps: with 100 points, a
        // cost of 10 and a reward of 25, the client gets 115.
        long score = account.Add(PrizeReel.Rewards[prize]);
        Send(new PayloadWriter(MessageId.SpinResult).U8((byte)prize).I32(PrizeReel.Rewards[prize]).I64(score).ToArray());
    }

    private void OnListItems()
    {
        if (Account is not { } account)
        {
            SendError(ErrorCode.NotLoggedIn, "log in first");
            return;
        }
        var items = ShopItems.All;
        var w = new PayloadWriter(MessageId.Items).U16((ushort)items.Count);
        foreach (var item in items)
        {
            w.U16(item.Id).Str(item.Name).I32(item.Price).U16((ushort)account.Owned(item.Id));
        }
        Send(w.ToArray());
    }

    private void OnBuyItem(int itemId)
    {
        if (Account is not { } account)
        {
            SendError(ErrorCode.NotLoggedIn, "log in first");
            return;
        }
        // The lookup comes before the spending, so an unknown id costs nothing; the price is the
        // shop's, as the client sends an id alone.
        if (ShopItems.Find(itemId) is not { } item)
        {
            SendError(ErrorCode.UnknownItem, "no item " + itemId);
            return;
        }
        if (!account.TrySpend(item.Price))
        {
            SendError(ErrorCode.NotEnoughScore, item.Name + " costs " + item.Price);
            return;
        }
        int owned = account.AddItem(item.Id);
        // The wire field has 16 bits, so 70,000 owned items are reported as 65,535.
        Send(new PayloadWriter(MessageId.ItemBought).U16(item.Id).U16((ushort)Math.Min(owned, ushort.MaxValue)).I64(account.Score).ToArray());
    }
}
