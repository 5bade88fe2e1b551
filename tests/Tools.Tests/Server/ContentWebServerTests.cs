/*
 * Checks what a running content server answers: the remote configuration reply, the resource and
 * notice trees, and the requests it must refuse. InitializeAsync starts a server on the fixture's
 * folder before each test, and the tests then change that folder and look at the next answer.
 * Ordinary requests go through the shared HttpClient; those with odd paths, Host headers or
 * methods go through the fixture's RawAsync. DisposeAsync undoes the setup in reverse.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using ContentServer;
using Microsoft.AspNetCore.Http;

namespace Tools.Tests.Server;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Disposed in DisposeAsync, which xunit calls.")]
public sealed class ContentWebServerTests : IAsyncLifetime
{
    private readonly ContentFolderFixture _content = new();
    private readonly HttpClient _http = new();
    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before the test body, so tests can use it without
    /// a null check.
    /// </summary>
    private ContentWebServer _server = null!;

    public async Task InitializeAsync() => _server = await _content.StartAsync();

    public async Task DisposeAsync()
    {
        // The server stops before its folder is disposed, so no request is served from a folder
        // being taken away.
        await _server.DisposeAsync();
        _http.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The base address ends in a slash, so a relative path without a leading slash is added below
    /// it.
    /// </summary>
    private Uri At(string relative) => new(_server.BaseAddress, relative);

    /// <summary>
    /// Fetches the reply afresh at each call, which lets a test compare the entries before and
    /// after a settings change. It also asserts the status and media type, so callers check the
    /// entries alone.
    /// </summary>
    private async Task<JsonElement[]> ReplyEntriesAsync()
    {
        // The launcher's request: GET {address}?{local time in ticks}.
        using var response = await _http.GetAsync(_server.ReplyAddress + "?" + DateTime.Now.Ticks);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
        // The elements point into the document, which is disposed on return; Clone gives each one
        // memory of its own.
        return doc.RootElement.GetProperty("infos").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>
    /// Single throws on a missing or a repeated name, so a lookup also proves that the name occurs
    /// once.
    /// </summary>
    private static JsonElement Entry(JsonElement[] entries, string name) => entries.Single(e => e.GetProperty("name").GetString() == name);

    [Fact]
    public async Task It_listens_on_a_free_loopback_port_and_names_its_reply_address()
    {
        Assert.Equal("127.0.0.1", _server.BaseAddress.Host);
        // The address must carry the port that was really bound, not the 0 that asks for a free
        // one.
        Assert.NotEqual(0, _server.BaseAddress.Port);
        Assert.EndsWith("/", _server.BaseAddress.AbsoluteUri);
        Assert.Equal(_server.BaseAddress.AbsoluteUri + "remote-config.json", _server.ReplyAddress);
    }

    [Fact]
    public async Task Without_settings_the_reply_names_this_server_as_content_root_and_its_notice_pages()
    {
        var entries = await ReplyEntriesAsync();

        Assert.Equal(2, entries.Length);
        var root = entries[0];
        // The names are compared as a sequence, so the order of the properties is checked as well.
        Assert.Equal(["id", "name", "url", "version", "flag"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("id").GetInt32());
        Assert.Equal(_server.BaseAddress.AbsoluteUri, root.GetProperty("url").GetString());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("flag").ValueKind);
        Assert.Equal(At("version/notice/").AbsoluteUri, Entry(entries, "notice_url").GetProperty("url").GetString());
        // Id 4 is the app entry, which is left out when no settings describe an app.
        Assert.DoesNotContain(entries, e => e.GetProperty("id").GetInt32() == 4);
    }

    [Fact]
    public async Task The_reply_follows_the_settings_file_and_sees_its_changes_at_the_next_request()
    {
        new RemoteConfigSettings
        {
            // A relative root is resolved against the server's address, and both trailing slashes
            // must survive.
            ContentRoot = "mirror//",
            App = new RemoteConfigSettings.AppEntry { Version = "1.0.10", Flag = 2, StoreUrl = "https://store.example/app" },
            LatelyServer = "10.0.0.7:9000",
            NoticeUrl = "https://notice.example/n/",
            ExtraEntries = [new ReplyEntry { Id = 9, Name = "extra", Url = "x" }],
        }.Save(_content.Folder);

        var entries = await ReplyEntriesAsync();

        // The order is fixed and does not follow the ids: the content root (1) comes first, the
        // app (4) second, and extra entries come last.
        Assert.Equal([1, 4, 2, 3, 9], entries.Select(e => e.GetProperty("id").GetInt32()));
        Assert.Equal(At("mirror//").AbsoluteUri, entries[0].GetProperty("url").GetString());
        var app = entries[1];
        Assert.Equal("1.0.10", app.GetProperty("version").GetString());
        Assert.Equal(2, app.GetProperty("flag").GetInt32());
        Assert.Equal("https://store.example/app", app.GetProperty("url").GetString());
        // The name is matched exactly as spelt here, so a change of spelling in the reply breaks
        // this lookup.
        Assert.Equal("10.0.0.7:9000", Entry(entries, "lately_srever").GetProperty("url").GetString());
        Assert.Equal("https://notice.example/n/", Entry(entries, "notice_url").GetProperty("url").GetString());

        // Replaces the earlier settings without a restart. An explicit null drops the notice
        // entry, whereas a missing settings file gives the default one, so the content root alone
        // is left.
        new RemoteConfigSettings { NoticeUrl = null }.Save(_content.Folder);
        var after = await ReplyEntriesAsync();
        Assert.Equal([1], after.Select(e => e.GetProperty("id").GetInt32()));
    }

    /// <summary>
    /// The second row binds to all interfaces, which is no address a client can use, so the reply
    /// must name the loopback one. The third shows that a public address wins over the bound one
    /// and gains a slash at its end: "/launcher" becomes "/launcher/".
    /// </summary>
    public static TheoryData<string, string?, string> ReplyBases => new()
    {
        // bind address, configured public address, the root the reply must name ("{port}": the bound port)
        { "127.0.0.1", null, "http://127.0.0.1:{port}/" },
        { "0.0.0.0", null, "http://127.0.0.1:{port}/" },
        { "127.0.0.1", "https://cdn.example/launcher", "https://cdn.example/launcher/" },
    };

    [Theory]
    [MemberData(nameof(ReplyBases))]
    public async Task The_reply_names_the_servers_own_address_whatever_Host_header_the_request_carries(string bind, string? publicAddress, string expected)
    {
        await using var server = await _content.StartAsync(o => o with { Host = bind, PublicAddress = publicAddress == null ? null : new Uri(publicAddress) });
        var reached = new UriBuilder(server.BaseAddress) { Host = "127.0.0.1" }.Uri;
        // Leaves the public address row as it is, since that has no placeholder.
        expected = expected.Replace("{port}", reached.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The true authority comes first as the control, then a foreign host with and without a
        // port, then an empty header. A reply built from the request's Host would differ between
        // them.
        foreach (var host in new[] { reached.Authority, "evil.example:666", "evil.example", "" })
        {
            var (status, body) = await ContentFolderFixture.RawAsync(reached, ContentLayout.ReplyPath, host: host);
            Assert.Equal(200, status);
            using var doc = JsonDocument.Parse(body);
            var urls = doc.RootElement.GetProperty("infos").EnumerateArray().Select(e => e.GetProperty("url").GetString()!).ToList();
            // Both addresses are compared, because the notice page is derived from the same root
            // and could go wrong with it.
            Assert.Equal([expected, expected + "version/notice/"], urls);
        }
    }

    [Fact]
    public async Task A_static_copy_of_the_reply_matches_the_served_one_for_the_same_address()
    {
        new RemoteConfigSettings { App = new RemoteConfigSettings.AppEntry { Version = "2.0.0", Flag = 1 } }.Save(_content.Folder);

        // Given the server's own address as base, the file must equal the served reply to the
        // byte, so one can stand in for the other.
        var file = RemoteConfigReply.WriteStatic(_content.Folder, _server.BaseAddress);
        var served = await _http.GetByteArrayAsync(_server.ReplyAddress);

        Assert.Equal(Path.Combine(_content.Folder, "remote-config.json"), file);
        Assert.Equal(served, File.ReadAllBytes(file));
    }

    [Fact]
    public async Task A_settings_file_broken_while_running_gives_a_server_error_not_a_partial_reply()
    {
        // The JSON is cut off after the server has started, so the check made at start cannot
        // catch it and the request has to.
        _content.Write(ContentLayout.SettingsFileName, "{ \"app\": ");
        using var response = await _http.GetAsync(_server.ReplyAddress);
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("android/version.json", "application/json")]
    [InlineData("android/index.json?417", "application/json")]
    [InlineData("android/ab/pack1?638712345678901234", "application/octet-stream")]
    [InlineData("android/ab/empty", "application/octet-stream")]
    [InlineData("android/ab/.dotpack?638712345678901234", "application/octet-stream")] // a pack name may start with a dot
    [InlineData("version/notice/a.html", "text/html")]
    public async Task The_resource_and_notice_trees_are_served_byte_for_byte_whatever_the_query(string target, string type)
    {
        // The query is cut off to find the file on disk: "android/index.json?417" is compared with
        // android/index.json.
        var file = Path.Combine(_content.Folder, target.Split('?')[0]);
        using var response = await _http.GetAsync(At(target));
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(File.ReadAllBytes(file), body);
        // For the empty pack both sides are 0: an empty file is still a found file.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_notice_folder_answers_with_its_index_page_and_head_requests_have_no_body()
    {
        Assert.Equal("<html>公告</html>", await _http.GetStringAsync(At("version/notice/")));

        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, At("android/ab/pack1")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // The length comes from the headers alone and must be that of the whole pack, though no
        // body follows.
        Assert.Equal(ContentFolderFixture.Pack.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// These targets are sent raw because Uri resolves dot segments, so HttpClient would send a
    /// harmless path in place of the one under test. The rows cover plain and encoded climbs, a
    /// doubled slash, a dot file outside the pack folder, files beside the trees and a missing
    /// pack.
    /// </summary>
    [Theory]
    [InlineData("/android/../private.txt")]
    [InlineData("/android/%2e%2e/private.txt")]
    [InlineData("/android/..%2fprivate.txt")]
    [InlineData("/android/%2e%2e%2f%2e%2e%2foutside.txt")]
    [InlineData("/android/../../outside.txt")]
    [InlineData("/version/notice/../../private.txt")]
    [InlineData("/android//etc/passwd")]
    [InlineData("/android/.hidden")]
    [InlineData("/private.txt")]
    [InlineData("/remote-config.settings.json")]
    [InlineData("/")]
    [InlineData("/android/ab/missing")]
    public async Task Nothing_outside_the_served_trees_is_reachable(string target)
    {
        // Puts the settings file in place, so that its refusal cannot be due to its absence.
        _content.Write(ContentLayout.SettingsFileName, "{}");
        var (status, body) = await ContentFolderFixture.RawAsync(_server.BaseAddress, target);

        // A range, because a target may be rejected as malformed or simply not found.
        Assert.InRange(status, 400, 499);
        Assert.DoesNotContain("not served", body);
        Assert.DoesNotContain("outside", body);
        Assert.DoesNotContain("hidden", body);
        // A passwd file commonly starts with this text, so finding it would mean that the doubled
        // slash reached the system's root.
        Assert.DoesNotContain("root:", body);
    }

    [Fact]
    public async Task A_symbolic_link_inside_the_folder_does_not_lead_out_of_it()
    {
        // Three kinds of link: a file outside the folder, a directory above it, and a page that is
        // itself served. ContainedFileProvider looks for a link in each part of the path below the
        // root, so the last is refused as well, although its target is allowed.
        File.CreateSymbolicLink(Path.Combine(_content.Folder, "android", "ab", "linked"), Path.Combine(_content.Root, "outside.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_content.Folder, "android", "up"), _content.Root);
        File.CreateSymbolicLink(Path.Combine(_content.Folder, "version", "notice", "inner.html"), Path.Combine(_content.Folder, "version", "notice", "a.html"));

        foreach (var target in new[] { "/android/ab/linked", "/android/up/outside.txt", "/android/up/content/private.txt", "/version/notice/inner.html" })
        {
            var (status, body) = await ContentFolderFixture.RawAsync(_server.BaseAddress, target);
            Assert.Equal(404, status);
            Assert.DoesNotContain("outside", body);
        }
        // The target of inner.html is still served under its own name, so the 404 above is due to
        // the link.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(At("version/notice/a.html"))).StatusCode);
    }

    [Theory]
    [InlineData("POST", "/remote-config.json")]
    [InlineData("PUT", "/android/ab/pack1")]
    [InlineData("DELETE", "/android/version.json")]
    public async Task Only_get_and_head_are_answered(string method, string target)
    {
        var (status, _) = await ContentFolderFixture.RawAsync(_server.BaseAddress, target, method);
        Assert.Equal(405, status);
        Assert.True(File.Exists(Path.Combine(_content.Folder, "android/ab/pack1")));
    }

    [Fact]
    public async Task Every_answered_request_is_recorded_with_its_query_and_status()
    {
        // Starts from an empty record, because the whole list is compared below.
        _server.ClearRequests();
        await _http.GetAsync(At("android/ab/pack1?7"));
        await _http.GetAsync(At("android/ab/nope"));

        // The query keeps its question mark and is empty, not null, when absent. The failed
        // request is listed as well, in order of arrival.
        Assert.Equal(
            [new ServedRequest("GET", "/android/ab/pack1", "?7", 200), new ServedRequest("GET", "/android/ab/nope", "", 404)],
            _server.Requests);
    }
}
