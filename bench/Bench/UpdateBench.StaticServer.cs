/*
 * Runs nginx as a child process for the update benchmark, with a configuration written for the
 * run. TryStartNginx picks a port with FreePort, starts the process and hands it back once the
 * port accepts a connection. The caller then owns the process and must pass it to Stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Bench;

public partial class UpdateBench
{
    /// <summary>nginx serving a folder on a free loopback port, as any static server or CDN would.</summary>
    internal static class StaticServer
    {
        /// <summary>
        /// Null means that there is no nginx binary, that it exited early or that it never
        /// answered; address is set only together with a returned process.
        /// </summary>
        public static Process? TryStartNginx(string folder, string work, out Uri? address)
        {
            address = null;
            const string binary = "/usr/sbin/nginx";
            if (!File.Exists(binary))
                return null;
            // Creates the work folder too; nginx does not make the folder of its error log itself.
            Directory.CreateDirectory(Path.Combine(work, "logs"));
            var port = FreePort();
            var config = Path.Combine(work, "nginx.conf");
            // The text goes through string.Format, so nginx's own braces are doubled. "daemon off"
            // keeps nginx in the foreground, so the started process remains the one to watch and
            // stop.
            File.WriteAllText(config, string.Format(CultureInfo.InvariantCulture, """
                daemon off;
                worker_processes 2;
                pid {0}/nginx.pid;
                error_log {0}/logs/error.log;
                events {{ worker_connections 1024; }}
                http {{
                    access_log off;
                    client_body_temp_path {0}/body;
                    proxy_temp_path {0}/proxy;
                    fastcgi_temp_path {0}/fastcgi;
                    uwsgi_temp_path {0}/uwsgi;
                    scgi_temp_path {0}/scgi;
                    sendfile on;
                    keepalive_requests 100000;
                    server {{
                        listen 127.0.0.1:{1};
                        root {2};
                    }}
                }}
                """, work, port, folder));
            var psi = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-p", work, "-c", config })
                psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            // Up to 100 tries with 50 ms between them, about 5 seconds of waiting in all.
            for (var i = 0; i < 100; i++)
            {
                if (process.HasExited)
                    return null;
                try
                {
                    using var probe = new TcpClient();
                    probe.Connect(IPAddress.Loopback, port);
                    address = new Uri($"http://127.0.0.1:{port}/");
                    return process;
                }
                catch (SocketException)
                {
                    // A refused connection means nginx is not listening yet.
                    Thread.Sleep(50);
                }
            }
            Stop(process);
            return null;
        }

        /// <summary>
        /// Accepts null, so callers need not check whether nginx was started.
        /// </summary>
        public static void Stop(Process? process)
        {
            if (process == null)
                return;
            try
            {
                // The workers are child processes of the one started here, so the whole tree is
                // ended.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }

        private static int FreePort()
        {
            // Port 0 asks the system to choose a free port; the listener is closed again so that
            // nginx can bind it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
    }
}
