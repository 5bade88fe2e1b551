/// <summary>Receives the device SDK's free-form messages; the game module registers its own.</summary>
public interface ISDKListener
{
    void OnReceiveMessage(string message);
}
