using System.CommandLine;
using ContentServer;

namespace ContentTool;

/// <summary>
/// "reply FOLDER --base URL": writes FOLDER/remote-config.json, the remote configuration reply that the content
/// server would give a client reaching it at URL, for a plain static web server or a CDN serving FOLDER there.
/// </summary>
public static class ReplyCommand
{
    public static Command Create()
    {
        var folder = new Argument<DirectoryInfo>("folder") { Description = "Content folder made by the content tool" };
        var baseUrl = new Option<string>("--base")
        {
            Description = "The address the static server serves the folder at (for example https://cdn.example/game/)",
            Required = true,
        };
        var command = new Command("reply", "Write the static remote configuration reply (FOLDER/remote-config.json) for a server at --base")
        {
            folder, baseUrl,
        };
        command.SetAction(parse => Run(parse.GetValue(folder)!.FullName, parse.GetValue(baseUrl)!,
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string folder, string baseText, TextWriter output, TextWriter error)
    {
        // The folder is served at the base, so relative addresses resolve below it, as they do on our server.
        if (!Uri.TryCreate(baseText.EndsWith('/') ? baseText : baseText + "/", UriKind.Absolute, out var serverBase)
            || (serverBase.Scheme != Uri.UriSchemeHttp && serverBase.Scheme != Uri.UriSchemeHttps))
        {
            error.WriteLine($"error: --base {baseText}: not an http or https address");
            return 1;
        }
        if (!Directory.Exists(folder))
        {
            error.WriteLine($"error: content folder not found: {folder}");
            return 1;
        }
        try
        {
            var file = RemoteConfigReply.WriteStatic(folder, serverBase);
            output.WriteLine($"Wrote {file} for {serverBase.AbsoluteUri}");
            output.WriteLine($"Remote configuration: {new Uri(serverBase, ContentLayout.ReplyPath.TrimStart('/')).AbsoluteUri}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or UriFormatException)
        {
            error.WriteLine("error: " + ex.Message);
            return 1;
        }
    }
}
