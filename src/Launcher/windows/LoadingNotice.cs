using Engine;

/// <summary>The health notice that some channels show on the loading window.</summary>
public static class LoadingNotice
{
    public const string Line1 = "本网络游戏适合年满16岁以上用户，为了您的健康，请合理控制游戏时间。";
    public const string Line2 = "抵制不良游戏，拒绝盗版游戏，注意自我保护，谨防受骗上当。";
    public const string Line3 = "适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    /// <summary>App setting: the rights holder and the publisher, each after its label.</summary>
    public const string Line4Setting = "noticePublisherLine";

    /// <summary>App setting: the approval and publication numbers, each after its label (begins with a space).</summary>
    public const string Line5Setting = "noticeApprovalLine";

    /// <summary>The five lines joined by line feeds.</summary>
    public static string Text() =>
        string.Join("\n", Line1, Line2, Line3,
            Platform.Settings.GetString(Line4Setting), Platform.Settings.GetString(Line5Setting));
}
