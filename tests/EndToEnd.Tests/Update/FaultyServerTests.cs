/*
 * Runs the real App against a content server whose replies pass through a handler written in the
 * test, which spoils chosen requests and hands the others to next. The App is pointed at that
 * server through its remoteConfig settings, which must be written before install.Start. Results
 * are read from three sides: the events the App reports, the requests the server saw, and the data
 * folder compared with the server's tree. Handlers run on request threads beside the test, so
 * counters and queues shared with them use Interlocked or concurrent types.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using ContentServer;
using Microsoft.AspNetCore.Http;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The App against a content server of the test's own (the same server code, on 127.0.0.1) whose replies the
/// test spoils, named to the App by its remote configuration addresses.
/// </summary>
public class FaultyServerTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Given to the App as net.stallSeconds and also the base of the accepted time ranges, so the
    /// two move together.
    /// </summary>
    private const int StallSeconds = 2;

    [Fact]
    public async Task A_pack_with_a_wrong_body_length_once_is_fetched_again_and_the_update_succeeds()
    {
        using var install = new UpdateInstall();
        var changed = install.DownloadedPack();
        var spoiled = 0;
        await using var server = await install.ServeAsync(async (ctx, next) =>
        {
            // The path is tested first, so other requests do not count. The first request for the
            // pack raises spoiled to 1 and is spoiled; the second makes it 2 and gets the real
            // pack.
            if (ctx.Request.Path.Value == "/android/ab/" + changed && Interlocked.Increment(ref spoiled) == 1)
            {
                // The stated length matches the five bytes of "short", so the transfer itself
                // completes and the fault is in the pack's length alone.
                ctx.Response.ContentLength = 5;
                await ctx.Response.Body.WriteAsync("short"u8.ToArray());
                return;
            }
            await next(ctx);
        });
        install.App.SetSetting("remoteConfig.url", server.ReplyAddress);

        using var app = install.Start();
        Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError);
        // One spoiled request and one good one; a third would mean that the good pack was fetched
        // again.
        Assert.Equal(2, server.Requests.Count(r => r.Path == "/android/ab/" + changed));
        var queries = server.Requests.Where(r => r.Path == "/android/ab/" + changed).Select(r => r.Query).ToList();
        // The retry must ask for the very same address, query included.
        Assert.Equal(queries[0], queries[1]);
    }

    /// <summary>
    /// Columns are the request to stall, whether part of the body is sent first, and the text of
    /// the alert expected after the second failure.
    /// </summary>
    public static TheoryData<string, bool, string> Stalls => new()
    {
        // A server that accepts and never answers; one that sends the headers and a part of the body, then
        // nothing more (the real-transport tests take both kinds for every request).
        { "index", false, "无法获取服务器配置（2）" },
        { "pack", true, "更新出错，请重试或联系客服（1）" },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_transfer_that_stalls_fails_after_the_stall_limit_and_the_second_failure_shows_the_alert(string target, bool partBody, string alert)
    {
        using var install = new UpdateInstall();
        var path = target == "pack" ? "/android/ab/" + install.DownloadedPack() : "/android/index.json";
        // Started before the server, so that arrivals and the alert are measured on one clock.
        var clock = Stopwatch.StartNew();
        var arrivals = new ConcurrentQueue<TimeSpan>();
        await using var server = await install.ServeAsync(async (ctx, next) =>
        {
            if (ctx.Request.Path.Value != path)
            {
                await next(ctx);
                return;
            }
            arrivals.Enqueue(clock.Elapsed);
            if (partBody)
            {
                // Headers and a part of the body, then nothing more with the connection left open.
                ctx.Response.ContentLength = 100_000;
                await ctx.Response.Body.WriteAsync(new byte[1000]);
                // Without the flush the headers and the 1000 bytes could stay in the server's
                // buffer, and the App would see no answer at all instead of a partial one.
                await ctx.Response.Body.FlushAsync();
            }
            // Holds the request until the App drops the connection. The empty continuation absorbs
            // the cancellation, so the handler ends without an exception.
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
        });
        install.App.SetSetting("remoteConfig.url", server.ReplyAddress);
        install.App.SetSetting("net.stallSeconds", StallSeconds);

        using var app = install.Start();
        app.Expect("box.shown", Limit, e => e.Text("content") == alert);
        var shown = clock.Elapsed;

        // Two attempts, each ended by the stall limit; the alert follows the second.
        var times = arrivals.ToArray();
        Assert.Equal(2, times.Length);
        var lastToAlert = (shown - times[^1]).TotalSeconds;
        output.WriteLine($"{target}, part body {partBody}: stall limit {StallSeconds} s, from the last stalled request to the alert {lastToAlert:0.00} s, between the two attempts {(times[1] - times[0]).TotalSeconds:0.00} s");
        // With a limit of 2 s this accepts 1.5 to 7 s: slightly early for timer differences, and
        // late for the time the App needs to show the box.
        Assert.InRange(lastToAlert, StallSeconds - 0.5, StallSeconds + 5);
        Assert.InRange((times[1] - times[0]).TotalSeconds, StallSeconds - 0.5, StallSeconds + 5);
        // The question mark ends the path, so a longer path that merely begins the same is not
        // counted.
        var failures = app.Events.Where(e => e.Id == "request.failed" && e.Text("url")!.Contains(path + "?", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, failures.Length);
        Assert.All(failures, e => Assert.StartsWith("stalled", e.Text("error")));
        // The stalled file never arrived whole, so the device must not pass for updated.
        Assert.False(install.DeviceMatchesServer(out _));
    }

    [Fact]
    public async Task A_first_configuration_address_that_times_out_gives_way_to_the_second()
    {
        using var install = new UpdateInstall();
        await using var server = await install.ServeAsync(async (ctx, next) =>
        {
            if (ctx.Request.Path.Value == "/slow-config")
            {
                // Holds the first address for up to ten seconds, or until the App gives up on it,
                // and then returns without writing a body.
                await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted).ContinueWith(_ => { });
                return;
            }
            await next(ctx);
        });
        install.App.SetSetting("remoteConfig.url", new Uri(server.BaseAddress, "slow-config").AbsoluteUri);
        install.App.SetSetting("remoteConfig.url2", server.ReplyAddress);

        using var app = install.Start();
        Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError);
        // Both queries are checked, since an App that went straight to the second address would
        // also end up to date.
        Assert.True(app.HasEvent("config.query", e => e.Text("url") == new Uri(server.BaseAddress, "slow-config").AbsoluteUri), app.StandardError);
        Assert.True(app.HasEvent("config.query", e => e.Text("url") == server.ReplyAddress), app.StandardError);
    }

    [Theory]
    [InlineData("truncated index")]
    [InlineData("garbled index")]
    [InlineData("deleted pack")]
    [InlineData("truncated pack")]
    [InlineData("folder emptied mid-update")]
    public async Task A_damaged_data_folder_is_mended_on_the_next_start_and_the_game_starts(string damage)
    {
        using var install = new UpdateInstall();
        var pack = UpdateInstall.ReadIndex(install.ServerTree).abs[0].name;
        var ab = Path.Combine(install.Data, "ab");
        // Set to 1 for the one case that does its damage during the update. The handler swaps it
        // to 0, so the first pack request empties the folder and later ones leave it alone.
        var emptyOnce = damage == "folder emptied mid-update" ? 1 : 0;
        await using var server = await install.ServeAsync(async (ctx, next) =>
        {
            if (ctx.Request.Path.Value!.StartsWith("/android/ab/", StringComparison.Ordinal) && Interlocked.Exchange(ref emptyOnce, 0) == 1)
            {
                foreach (var file in Directory.GetFiles(ab))
                    File.Delete(file);
            }
            await next(ctx);
        });
        install.App.SetSetting("remoteConfig.url", server.ReplyAddress);

        // The App is closed at the end of this block, so the files are damaged between two runs
        // and not under a running one.
        using (var app = install.Start())
        {
            if (damage == "folder emptied mid-update")
            {
                // The new version is never saved with packs missing.
                app.Expect("box.shown", Limit, e => e.Text("content") == "更新出错，请重试或联系客服（1）");
                Assert.False(install.DeviceMatchesServer(out _));
            }
            else
            {
                Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError);
            }
        }
        var index = Path.Combine(install.Data, "index.json");
        var packFile = Path.Combine(ab, pack);
        // The emptied folder has no case here, because its damage was done during the first run.
        switch (damage)
        {
            case "truncated index":
                File.WriteAllBytes(index, File.ReadAllBytes(index)[..16]);
                break;
            case "garbled index":
                // XOR with a non-zero value changes each byte and keeps the length, 0x00 becoming
                // 0x5A, so the file's size gives no hint of the damage.
                File.WriteAllBytes(index, File.ReadAllBytes(index).Select(b => (byte)(b ^ 0x5A)).ToArray());
                break;
            case "deleted pack":
                File.Delete(packFile);
                break;
            case "truncated pack":
                File.WriteAllBytes(packFile, File.ReadAllBytes(packFile)[..10]);
                break;
        }

        using (var app = install.Start())
        {
            app.Expect("game.started", Limit);
            // A started game is not enough: the data folder must also match the server again,
            // which shows that the damage was mended and not just tolerated.
            Assert.True(install.DeviceMatchesServer(out var why), why + "\n" + app.StandardError);
        }
    }
}
