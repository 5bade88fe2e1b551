/// <summary>The start-up tasks' facade to the loading window (progress, message boxes, quit).</summary>
public static class Utils
{
    // Progress reports are dropped until the loading window exists.
    public static void ShowProgress(float progress, string tip) { }
}
