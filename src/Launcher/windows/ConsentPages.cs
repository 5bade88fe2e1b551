using Engine;

/// <summary>Where the user agreement and the privacy policy are: the notice server's pages for the build's distribution channel.</summary>
public static class ConsentPages
{
    /// <summary>Settings key of the notice base address (scheme and host of the notice server, optionally a port).</summary>
    public const string NoticeBaseKey = "notice.baseUrl";

    public const string NoticeFolder = "/version/notice/";

    private static string? _noticeBase;

    /// <summary>
    /// The notice base address: the setting, unless the host put another one for this run (the sample's
    /// in-process content server). Empty: no page can be opened.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string NoticeBaseAddress
    {
        get => _noticeBase ?? Platform.Settings.GetString(NoticeBaseKey).Trim();
        set => _noticeBase = value;
    }

    /// <summary>The user agreement page of a channel.</summary>
    public static string AgreementPage(GameChannel channel) => channel switch
    {
        GameChannel.HuaWei => "usr_agreement_huawei.html",
        GameChannel.Harmony => "usr_agreement_hongmeng.html",
        GameChannel.Tencent => "usr_agreement_yingyongbao.html",
        GameChannel.Official or GameChannel.Official2 or GameChannel.Official3 or GameChannel.Guanwang => "usr_agreement_taptap.html",
        _ => "usr_agreement.html",
    };

    /// <summary>The privacy-policy page of a channel.</summary>
    public static string PolicyPage(GameChannel channel) => "policy_" + channel switch
    {
        GameChannel.HuaWei => "huawei",
        GameChannel.Harmony => "hongmeng",
        GameChannel.Tencent => "yingyongbao",
        GameChannel.DangLe => "dangle",
        GameChannel.WangYi or GameChannel.WangYi2 => "wangyi",
        GameChannel.Nubia => "nubiya",
        GameChannel.LanDie => "landie",
        GameChannel.M4399 => "4399",
        GameChannel.Lenovo => "lianxiang",
        GameChannel.BiLiBiLi => "bilibili",
        GameChannel.YingYongHui => "yingyonghui",
        GameChannel.HTC => "htc",
        GameChannel.GuoPan => "guopan",
        GameChannel.MuZhiWan => "muzhiwan",
        GameChannel.XiaoMi or GameChannel.XiaoMi2 => "xiaomi",
        GameChannel.EWan => "yiwan",
        GameChannel.BaiDu => "baidu",
        GameChannel.MeiZu => "meizu",
        GameChannel.ALi => "jiuyou",
        GameChannel.OPPO => "oppo",
        GameChannel.GuaiMao => "guaimao",
        GameChannel.Samsung => "sanxing",
        GameChannel.Xiao7 => "xiaoqi",
        GameChannel.Vivo => "vivo",
        _ => "taptap",
    } + ".html";

    /// <summary>The full address of a page on the notice server; empty when no notice base address is set.</summary>
    public static string Address(string page)
    {
        var root = NoticeBaseAddress.TrimEnd('/');
        return root.Length == 0 ? "" : root + NoticeFolder + page;
    }
}
