namespace Kelvane;

/// <summary>A transport to the game server: connects, frames outgoing payloads and raises the events of incoming ones.</summary>
public interface ISocketClient
{
    void OnInit();

    void OnRemove();

    void SetRecvMaxSize(int maxSize);

    void SendConnect();

    void Close();

    void SendMessage(ByteBuffer buffer);

    void SendMessageSync(byte[] bytes);

    bool IsConnected();

    void SetEncryptFun(NetworkManager.EncryptFun? encrypt, NetworkManager.EncryptFun? decrypt);

    void Update();
}
