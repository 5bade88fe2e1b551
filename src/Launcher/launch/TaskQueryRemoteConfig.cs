using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;

/// <summary>
/// Asks the remote configuration service for the address list, derives the content server's address from it
/// and fetches the content server's version. Finished only when the version has been read.
/// </summary>
public class TaskQueryRemoteConfig : GTask
{
    protected override void OnStart()
    {
        ReportProgress(0f, Language.ProcessingTip1);
        StartCoroutine(Query());
    }

    protected override void OnEnd() => ReportProgress(1f, Language.ProcessingTip1);

    private IEnumerator Query()
    {
        bool go = true;
        int tryTimes = 0;
        // Created once: later attempts yield the finished check, which ends at once.
        var checkNetwork = new TaskCheckNetwork();
        while (go)
        {
            yield return checkNetwork;
            if (Quitting)
                yield break;

            string? address = APPGlobals.config?.GetOneConfUrl();
            if (!string.IsNullOrEmpty(address))
            {
                URLS? reply = null;
                using (var request = WebRequest.Get(string.Format(CultureInfo.InvariantCulture, "{0}?{1}", address, Time.LocalTicks)))
                {
                    this.Log("Querying url：" + address);
                    EngineConsole.Event("config.query", ("url", address));
                    request.Timeout = 3;
                    yield return request.Send();
                    string? text = request.Text;
                    if (!string.IsNullOrEmpty(text))
                    {
                        try
                        {
                            reply = JsonSerializer.Deserialize<URLS>(text, GF1.XPath.JsonOptions);
                        }
                        catch (Exception e)
                        {
                            this.LogError("JSON Parse Failed：" + e);
                        }
                    }
                }
                ReportProgress(0.7f, Language.ProcessingTip1);

                if (reply == null)
                {
                    yield return Wait.RealSeconds(0.5f);
                }
                else
                {
                    APPGlobals.urls = reply;
                    Compatibility updater = ResourceHub_TAMRO.Instance.updater;
                    updater.latelyServerURL = reply.Get(GameBaseConfig.URL_LatelyServer)?.url;
                    updater.noticeURL = reply.Get(GameBaseConfig.URL_Notice)?.url;

                    URLItem? content = reply.Get(1);
                    if (content == null || string.IsNullOrEmpty(content.url))
                    {
                        yield return Utils.ShowAlertYield(Language.InvalideRemoteConfig.FormatSafe(1), Language.Retry, Language.Quit, ok =>
                        {
                            if (ok)
                                return true;
                            go = false;
                            Quit();
                            return false;
                        });
                        if (!go)
                            yield break;
                        yield return Wait.RealSeconds(0.5f);
                    }
                    else
                    {
                        APPGlobals.CDN = content.url.TrimEnd('/') + "/android/";
                        go = false;
                        yield return QueryVer();
                        yield break;
                    }
                }
            }

            // Counted only while no reply has been stored in this run.
            if (APPGlobals.urls == null)
            {
                tryTimes++;
                if (tryTimes >= 2)
                {
                    yield return Utils.ShowAlertYield(Language.QueryRemoteConfigFailed, Language.Retry, Language.Quit, ok =>
                    {
                        if (ok)
                        {
                            tryTimes = 0;
                            return true;
                        }
                        go = false;
                        Quit();
                        return false;
                    });
                }
            }
        }
    }

    /// <summary>Fetches the content server's version into <see cref="APPGlobals.remoteVer"/>, then finishes the task.</summary>
    public IEnumerator QueryVer()
    {
        string address = APPGlobals.CDN + Defines.VersionFileName;
        GameVersion? fetched = null;
        yield return ContentSteps.Query(this, Language.QueryRemoteVerFailed.FormatSafe(0), () => address, (body, url) =>
        {
            GameVersion? version = ContentJson.Parse<GameVersion>(body);
            return version == null ? null : () => fetched = version;
        }, () => fetched != null, () => 0.5f + 0.5f * (float)Time.Random.NextDouble());
        if (fetched == null)
            yield break;
        APPGlobals.remoteVer = fetched;
        ResourceHub_TAMRO.Instance.updater.localVersion = fetched.ToString();
        SetFinished();
    }
}
