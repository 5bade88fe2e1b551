/// <summary>The distribution channel this build is made for.</summary>
public static class GameChannelMgr
{
    // Lets tests run the channel rules of other builds; nothing in the app sets it.
    internal static GameChannel? channelForTests;

    /// <summary>Always the same for a build; this one is made for the HuaWei store.</summary>
    public static GameChannel currentChannel => channelForTests ?? GameChannel.HuaWei;
}
