/*
 * Runs the reply command in process and checks the remote-config.json it writes, its exit code and
 * its messages. Run builds a fresh command line for each call and captures both streams, so the
 * console is not touched. The written file is compared with a live server's answer and with
 * addresses worked out by hand, and bad input must leave no file behind.
 */
using System.CommandLine;
using System.Text.Json;
using ContentServer;
using ContentTool;

namespace Tools.Tests.Server;

public sealed class ReplyCommandTests : IDisposable
{
    private readonly ContentFolderFixture _content = new();

    public void Dispose() => _content.Dispose();

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var root = new RootCommand { ReplyCommand.Create() };
        var output = new StringWriter();
        var error = new StringWriter();
        // Passing the writers in the configuration keeps the capture local to this call.
        var code = root.Parse(["reply", .. args]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task The_written_reply_is_what_the_server_answers_at_that_address()
    {
        // An app entry with all its fields makes the comparison cover more than the default reply.
        new RemoteConfigSettings { App = new RemoteConfigSettings.AppEntry { Version = "2.0.0", Flag = 1, StoreUrl = "https://store.example/app" } }.Save(_content.Folder);
        await using var server = await _content.StartAsync();

        var (code, output, error) = Run(_content.Folder, "--base", server.BaseAddress.AbsoluteUri);

        // The captured error text is the assertion's message, so a failing run explains itself.
        Assert.True(code == 0, error);
        using var http = new HttpClient();
        var served = await http.GetByteArrayAsync(server.ReplyAddress);
        Assert.Equal(served, File.ReadAllBytes(Path.Combine(_content.Folder, "remote-config.json")));
        Assert.Contains("Remote configuration: " + server.ReplyAddress, output);
    }

    [Theory]
    [InlineData("https://cdn.example/game", "https://cdn.example/game/")]
    [InlineData("https://cdn.example/game/", "https://cdn.example/game/")]
    [InlineData("http://10.0.0.5:8080", "http://10.0.0.5:8080/")]
    public void Relative_addresses_resolve_below_the_base(string baseAddress, string root)
    {
        var (code, _, error) = Run(_content.Folder, "--base", baseAddress);

        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_content.Folder, "remote-config.json")));
        var urls = doc.RootElement.GetProperty("infos").EnumerateArray().Select(e => e.GetProperty("url").GetString()!).ToArray();
        Assert.Equal([root, root + "version/notice/"], urls);
    }

    /// <summary>
    /// The first two rows are bad addresses used with a good folder. Null and "broken-settings" are
    /// markers: they select a missing folder or a cut-off settings file and are swapped for a valid
    /// address, so each row has one cause of failure.
    /// </summary>
    [Theory]
    [InlineData("cdn.example/game", "not an http or https address")]
    [InlineData("ftp://cdn.example/", "not an http or https address")]
    [InlineData(null, "content folder not found")]
    [InlineData("broken-settings", "remote-config.settings.json")]
    public void Bad_input_is_an_error_and_writes_nothing(string? baseAddress, string message)
    {
        var folder = baseAddress == null ? Path.Combine(_content.Root, "missing") : _content.Folder;
        if (baseAddress == "broken-settings") _content.Write(ContentLayout.SettingsFileName, "{ \"app\": ");
        var (code, _, error) = Run(folder, "--base", baseAddress is null or "broken-settings" ? "https://cdn.example/" : baseAddress);

        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.False(File.Exists(Path.Combine(_content.Folder, "remote-config.json")));
    }
}
