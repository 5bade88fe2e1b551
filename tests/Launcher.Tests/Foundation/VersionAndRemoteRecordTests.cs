namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public class VersionAndRemoteRecordTests
{
    [Theory]
    [InlineData("1.2.3", 1, 2, 3)]
    [InlineData("2.5", 2, 5, 0)]
    [InlineData("3.4.5.6", 3, 4, 5)]
    [InlineData("7 . 8 .9", 7, 8, 9)]
    [InlineData("", 1, 0, 0)]
    [InlineData(null, 1, 0, 0)]
    [InlineData("1.x.3", 1, 0, 0)]
    [InlineData("1.2.3-beta", 1, 2, 0)]
    [InlineData("a.2.3", 1, 0, 0)]
    [InlineData("99999999999.2.3", 1, 0, 0)]
    [InlineData("-1.+2.3", -1, 2, 3)]
    [InlineData("4..6", 4, 0, 0)]
    [InlineData("5.", 5, 0, 0)]
    public void Parse_keeps_the_numbers_before_the_first_bad_piece(string? text, int main, int program, int resource)
    {
        var v = GameVersion.Parse(text);
        Assert.Equal((main, program, resource), (v.main, v.program, v.resource));
    }

    [Fact]
    public void The_text_form_round_trips()
    {
        Assert.Equal("1.2.3", GameVersion.Parse("1.2.3").ToString());
        Assert.Equal("-1.0.0", new GameVersion { main = -1 }.ToString());
        Assert.Equal("1.0.0", new GameVersion().ToString());
    }

    [Theory]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.2.4", "1.2.3", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.2.4", false)]
    [InlineData("1.3.0", "1.2.9", true)]
    [InlineData("0.9.9", "-1.0.0", true)]
    public void HigherThan_orders_most_significant_first(string a, string b, bool higher)
    {
        GameVersion va = GameVersion.Parse(a), vb = GameVersion.Parse(b);
        Assert.Equal(higher, va.HigherThan(vb));
        Assert.Equal(higher, va.ResourceHigherThan(vb));
    }

    [Theory]
    [InlineData("1.3.0", "1.2.9", true)]
    [InlineData("1.2.9", "1.2.0", false)]
    [InlineData("2.0.0", "1.5.5", true)]
    public void ProgramHigherThan_ignores_the_resource_number(string a, string b, bool higher)
    {
        Assert.Equal(higher, GameVersion.Parse(a).ProgramHigherThan(GameVersion.Parse(b)));
    }

    [Fact]
    public void A_missing_other_record_is_older_and_equality_ignores_time()
    {
        var v = new GameVersion();
        Assert.True(v.HigherThan(null) && v.ProgramHigherThan(null) && v.ResourceHigherThan(null));
        var a = new GameVersion { main = 2, time = "t1" };
        var b = new GameVersion { main = 2, time = "t2" };
        Assert.True(a.Equals(b));
        Assert.False(a.HigherThan(b) || b.HigherThan(a));
        Assert.False(a.Equals((object)b)); // the root object's equality is untouched
    }

    [Fact]
    public void Parse_never_fails_on_odd_text()
    {
        var rnd = new Random(17);
        const string alphabet = "0123456789.-+ \t\u00a0x\u0660";
        for (int i = 0; i < 5000; i++)
        {
            var chars = new char[rnd.Next(0, 24)];
            for (int k = 0; k < chars.Length; k++)
                chars[k] = alphabet[rnd.Next(alphabet.Length)];
            var v = GameVersion.Parse(new string(chars));
            Assert.NotNull(v);
        }
    }

    private static URLS Reply(params (int Id, string? Name, string Url)[] items) =>
        new() { infos = items.Select(i => new URLItem { id = i.Id, name = i.Name, url = i.Url }).ToArray() };

    [Fact]
    public void Get_finds_the_first_match_by_id_or_exact_name()
    {
        URLS urls = Reply((1, "cdn", "first"), (1, "Cdn", "second"), (4, null, "store"));

        Assert.Equal("first", urls.Get(1)!.url);
        Assert.Equal("second", urls.Get("Cdn")!.url);
        Assert.Equal("store", urls.Get((string?)null)!.url);
        Assert.Null(urls.Get(2));
        Assert.Null(urls.Get("CDN"));
        Assert.Null(new URLS().Get(1));
        Assert.Null(new URLS().Get("cdn"));
    }

    [Fact]
    public void GetUrlInfo_needs_a_stored_reply()
    {
        URLS? saved = APPGlobals.urls;
        try
        {
            APPGlobals.urls = null;
            Assert.Null(new Compatibility().GetUrlInfo("notice_url"));
            APPGlobals.urls = Reply((9, "notice_url", "n"));
            Assert.Equal("n", new Compatibility().GetUrlInfo("notice_url")!.url);
        }
        finally
        {
            APPGlobals.urls = saved;
        }
    }

    [Fact]
    public void The_reply_is_read_by_field_name()
    {
        URLS urls = GF1.XPath.GetJson<URLS>("{\"infos\":[{\"id\":4,\"name\":\"app\",\"url\":\"u\",\"version\":\"1.2.3\",\"flag\":2,\"extra\":true}]}")!;
        URLItem item = urls.Get(4)!;
        Assert.Equal(("app", "u", "1.2.3", 2), (item.name, item.url, item.version, item.flag));
    }
}
