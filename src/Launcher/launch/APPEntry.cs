using Engine;

/// <summary>The app's first component: host of every launch routine; starts the launch flow.</summary>
public class APPEntry : Component
{
    public static APPEntry? Ins;

    protected override void OnCreate()
    {
        Ins = this;
        Node.MarkKeepAcrossScenes();
    }

    protected override void OnStart()
    {
        Platform.RunInBackground = true;
        Platform.TargetFrameRate = 60;
        Platform.SleepTimeout = -1;
        new APPEntryFlow().Start();
    }
}
