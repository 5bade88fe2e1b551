/*
 * Puts nginx in front of the content folder, has the content tool write the static configuration
 * reply, and lets the real App update from there. The fixture finds nginx once for the class, and
 * the test is skipped without it. StartNginx writes a configuration under the App's root and hands
 * back a running process that the test owns and disposes. The port is known only after nginx is
 * up, so the reply with its base address is made after that, and the App's setting after the
 * reply.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using EndToEnd.Tests.Harness;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The content folder is plain static files: served by nginx instead of our server, with the App's remote
/// configuration address set to it, the launch updates and starts the game just the same.
/// </summary>
public class StaticServerTests(StaticServerTests.Nginx nginx) : IClassFixture<StaticServerTests.Nginx>
{
    /// <summary>Where nginx is; the group's skip line when it is not installed.</summary>
    public sealed class Nginx
    {
        public Nginx(Xunit.Abstractions.IMessageSink diagnostics)
        {
            if (Program == null) SkipNotice.Report(diagnostics, "the static server end-to-end test", "nginx is not installed", "nginx-light");
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the check for null there sees
        /// the finished search. The two usual places are tried before PATH.
        /// </summary>
        public string? Program { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists) ?? VirtualDisplay.FindOnPath("nginx");
    }

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void Nginx_serving_the_same_content_folder_updates_the_App_to_the_server_version()
    {
        Skip.If(nginx.Program == null, "nginx is not installed (apt install nginx-light)");

        using var install = new UpdateInstall();
        var content = install.ContentFolder;
        using var server = StartNginx(nginx.Program!, install.App.Root, content);
        var baseAddress = new Uri($"http://127.0.0.1:{server.Port}/");
        // The static reply comes from the content tool, as a team serving the folder from a CDN would make it.
        var tool = ContentTool("reply", content, "--base", baseAddress.AbsoluteUri);
        Assert.True(tool.ExitCode == 0, tool.Output);
        install.App.SetSetting("remoteConfig.url", new Uri(baseAddress, "remote-config.json").AbsoluteUri);

        using (var app = install.Start())
        {
            // The App must report that it runs no content server of its own, which leaves nginx as
            // the source of the update.
            app.Expect("contenthost.none", Limit);
            Assert.True(install.WaitUpToDate(app, Limit, out var why), why + "\n" + app.StandardError + "\n" + server.Log());
            app.Expect("game.started", Limit);
        }
        // Pack requests in nginx's own log show that the packs really came through it.
        Assert.Contains("/android/ab/", File.ReadAllText(server.AccessLog));
    }

    private static (int ExitCode, string Output) ContentTool(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentTool.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end. Read
        // one after the other, a full error pipe could block the tool and this method with it.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + error.Result);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is closed on return, so the number
        // is a hint and not a reservation.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // A probed free port can be taken by another test's server before nginx binds it; nginx then exits, and
    // the next free port is tried. Its pid file is written only once it listens.
    private static NginxProcess StartNginx(string exe, string root, string content)
    {
        var dir = Path.Combine(root, "nginx");
        Directory.CreateDirectory(dir);
        var log = "";
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var port = FreePort();
            var conf = Path.Combine(dir, "nginx.conf");
            var pid = Path.Combine(dir, "nginx.pid");
            // A pid file left by an earlier attempt would make the wait below end before the new
            // nginx listens.
            File.Delete(pid);
            // With two dollar signs a double brace inserts a value and a single one stays nginx
            // syntax. "daemon off" keeps nginx as the process started here, so that it can be
            // watched and killed, and the temp paths lie in the test's folder because the default
            // ones may not be writable.
            File.WriteAllText(conf, $$"""
                daemon off;
                worker_processes 1;
                pid {{pid}};
                error_log {{dir}}/error.log warn;
                events { worker_connections 64; }
                http {
                    types { application/json json; text/html html; }
                    default_type application/octet-stream;
                    access_log {{dir}}/access.log;
                    client_body_temp_path {{dir}}/body;
                    proxy_temp_path {{dir}}/proxy;
                    fastcgi_temp_path {{dir}}/fastcgi;
                    uwsgi_temp_path {{dir}}/uwsgi;
                    scgi_temp_path {{dir}}/scgi;
                    server {
                        listen 127.0.0.1:{{port}};
                        root {{content}};
                    }
                }
                """);
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", dir, "-c", conf, "-e", Path.Combine(dir, "error.log") }) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            // Both redirected streams are drained, since a full pipe would block nginx.
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited && !File.Exists(pid)) Thread.Sleep(50);
            // The wait also ends on a timeout or an exit, so both conditions are checked again
            // before the process is handed over.
            if (!process.HasExited && File.Exists(pid)) return new NginxProcess(process, dir, port);
            // Kept from the latest failed attempt, for the exception thrown when all five have
            // failed.
            log = File.Exists(Path.Combine(dir, "error.log")) ? File.ReadAllText(Path.Combine(dir, "error.log")) : "";
            // The process may exit between the check and the kill, which then throws; it is gone
            // either way.
            try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
        }
        throw new InvalidOperationException("nginx did not start: " + log);
    }

    /// <summary>
    /// Owns the process from here on; disposing it stops the server.
    /// </summary>
    private sealed class NginxProcess(Process process, string dir, int port) : IDisposable
    {
        public int Port => port;

        public string AccessLog => Path.Combine(dir, "access.log");

        public string Log() => File.Exists(Path.Combine(dir, "error.log")) ? File.ReadAllText(Path.Combine(dir, "error.log")) : "";

        public void Dispose()
        {
            // nginx runs a worker as a child of the process started here, so the whole tree is
            // killed. The wait is limited to five seconds so that a stuck process cannot hang the
            // test.
            try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
