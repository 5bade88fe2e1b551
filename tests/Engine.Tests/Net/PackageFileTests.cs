/*
 * Checks that WebRequest reads files of the package folder, given as a plain path or a file
 * address, and gives no body for anything else. The constructor fills the driver's package folder
 * with small files and puts one more beside it. Fetch sends a request, waits for the read and
 * steps one frame, so callers get a finished request.
 */
namespace Engine.Tests.Net;

public sealed class PackageFileTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly string _package;

    public PackageFileTests()
    {
        _package = Platform.PackagePath;
        Directory.CreateDirectory(Path.Combine(_package, "ab"));
        Directory.CreateDirectory(Path.Combine(_package, "with space"));
        File.WriteAllText(Path.Combine(_package, "version.json"), "{\"main\":1}");
        // The 0 and 255 would not survive a detour through text, so equal bytes show that the
        // content is passed on raw.
        File.WriteAllBytes(Path.Combine(_package, "ab", "pack1"), [1, 2, 3, 0, 255]);
        File.WriteAllBytes(Path.Combine(_package, "ab", "empty"), []);
        File.WriteAllText(Path.Combine(_package, "with space", "a#b.txt"), "spaced");
        // It really exists next to the package folder, so the "../" cases cannot fail merely
        // because there is nothing to read.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_package)!, "outside.txt"), "secret");
    }

    public void Dispose() => _driver.Dispose();

    private WebRequest Fetch(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();
        // The read runs on the pool; its end reaches the request in the next frame.
        Assert.True(request.Transfer!.Wait(TimeSpan.FromSeconds(20)));
        _driver.Step();
        Assert.True(request.IsDone);
        return request;
    }

    private string Plain(string relative) => Path.Combine(_package, relative);
    /// <summary>
    /// Uri escapes the name: the space becomes %20 and the # becomes %23, which would otherwise
    /// start a fragment.
    /// </summary>
    private string FileUrl(string relative) => new Uri(Plain(relative)).AbsoluteUri;

    [Theory]
    [InlineData("version.json", false)]
    [InlineData("version.json", true)]
    [InlineData("with space/a#b.txt", false)]
    [InlineData("with space/a#b.txt", true)]
    public void A_package_file_reads_as_a_successful_request_by_plain_path_or_file_address(string relative, bool asFileUrl)
    {
        using var request = Fetch(asFileUrl ? FileUrl(relative) : Plain(relative));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(File.ReadAllBytes(Plain(relative)), request.Bytes);
        // No HTTP exchange took place, so the status stays 0 even on success; callers have to go
        // by Result.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Bytes_come_unchanged_and_an_empty_file_gives_an_empty_body()
    {
        using var pack = Fetch(Plain("ab/pack1"));
        using var empty = Fetch(FileUrl("ab/empty"));

        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, pack.Bytes);
        Assert.True(empty.IsSuccess);
        Assert.NotNull(empty.Bytes);
        Assert.Empty(empty.Bytes!);
        Assert.Equal("", empty.Text);
    }

    [Theory]
    [InlineData("ab/not-there")]
    [InlineData("ab")]
    [InlineData("../outside.txt")]
    [InlineData("ab/../../outside.txt")]
    public void A_missing_file_a_folder_or_a_path_out_of_the_package_folder_gives_no_body(string relative)
    {
        using var plain = Fetch(Plain(relative));
        // The address is put together by hand because Uri would resolve the ".." parts before the
        // request ever saw them.
        using var file = Fetch("file://" + Plain(relative));

        foreach (var request in new[] { plain, file })
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Null(request.Bytes);
            Assert.NotNull(request.Error);
        }
    }
}
