/// <summary>A start-up step kept for the game module's builds; it does nothing, and nothing creates it.</summary>
public class TaskInitializeSDK : GTask
{
    protected override void OnStart() { }

    protected override void OnEnd() { }
}
