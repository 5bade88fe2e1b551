/// <summary>The launcher's user-visible texts; placeholders are filled with <c>FormatSafe</c>.</summary>
public static class Language
{
    public static readonly string Retry = "重试";
    public static readonly string Quit = "退出";
    public static readonly string Confirm = "确定";
    public static readonly string Cancle = "取消";
    public static readonly string GoToUpdating = "去更新";
    public static readonly string InvalideRes = "游戏资源损坏，请重新安装";
    public static readonly string APPInitFailed = "初始化失败，请重新安装或联系客服（1）";
    public static readonly string NetworkNotAvailable = "网络似乎有问题，请检查设备网络";
    public static readonly string NewAltAPPAvailable = "有新的版本，是否去更新？";
    public static readonly string NewNecessaryAPPAvailable = "需要更新版本";
    public static readonly string QueryRemoteConfigFailed = "无法获取服务器配置（0）";
    public static readonly string QueryRemoteVerFailed = "无法获取服务器配置（{0}）";
    public static readonly string InvalideRemoteConfig = "远程配置错误，请联系客服（{0}）";
    public static readonly string InsufficientStorageSpace = "存储空间不足，请清理后重试";
    public static readonly string UncompressResFailed = "解压文件失败";
    public static readonly string UpdateResFailed = "更新出错，请重试或联系客服（{0}）";
    public static readonly string UpdateResSucess = "更新完成";
    public static readonly string DownloadTipForCellularNetwork = "本次更新预计下载{0}兆字节，当前网络可能需要消耗流量，是否继续？";
    public static readonly string ProcessingTip0 = "仙侠有路缘未尽，血海无涯骨作舟";
    public static readonly string ProcessingTip1 = "万载以来苦修行，只为一朝问天道";
    public static readonly string ProcessingTip2 = "我愿放大光明，驱除世间阴暗";
    public static readonly string UncompressResTip = "解压文件中，请不要关闭游戏，此过程不消耗流量";
    public static readonly string UpgradingResTip = "更新中，请不要关闭游戏（{0:f}/{1:f}兆字节）";
}
