using System.Collections;
using System.Text.Json;
using Engine;

/// <summary>
/// The first start-up task: brings up the window manager with the loading window, hands the loading window to
/// the alert layer, opens the device SDK bridge and reads the bootstrap configuration into <see cref="APPGlobals.config"/>.
/// </summary>
public class TaskInitializeBase : GTask
{
    protected override void OnStart() => StartCoroutine(Run());

    protected override void OnEnd() { }

    private IEnumerator Run()
    {
        // On a retry the manager exists: no second manager, loading window hand-over or bridge start.
        if (GUIManagerAOT.Instance == null)
        {
            var manager = new GUIManagerAOT();
            GUIManagerAOT.Instance = manager;
            yield return manager.Initialize();
            Utils.loadingView = UILoadingWinView.Instance;
            SDKInterface.Instance?.Initialize();
        }

        var config = ReadConfig();
        if (config == null)
        {
            yield return Utils.ShowAlertYield(Language.InvalideRes, Language.Retry, Language.Quit, OnRetry, OnQuit);
            yield break;
        }

        var urls = new List<string>();
        if (!string.IsNullOrEmpty(config.configURL)) urls.Add(config.configURL);
        if (!string.IsNullOrEmpty(config.configURL2)) urls.Add(config.configURL2);
        config.configURLS = urls;
        APPGlobals.config = config;
        SetFinished();
    }

    // Null when the asset is missing, empty or unreadable (the last also goes to the console).
    private GameConfig? ReadConfig()
    {
        var text = Gen.LoadResource<TextAsset>(Defines.URL_CONFIG)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            this.LogError($"TaskInitializeBase: the bootstrap configuration {Defines.URL_CONFIG} is missing or empty.");
            return null;
        }
        try
        {
            var config = JsonSerializer.Deserialize<GameConfig>(text, GF1.XPath.JsonOptions);
            if (config == null)
                this.LogError($"TaskInitializeBase: the bootstrap configuration {Defines.URL_CONFIG} holds no record.");
            return config;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            this.LogError($"TaskInitializeBase: the bootstrap configuration {Defines.URL_CONFIG} is unreadable: {e.Message}");
            return null;
        }
    }

    private void OnRetry() => StartCoroutine(RetryLater());

    private IEnumerator RetryLater()
    {
        yield return Wait.RealSeconds(1f);
        OnStart();
    }

    private void OnQuit() => Utils.Quit();
}
