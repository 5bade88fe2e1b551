using Engine;

namespace App;

/// <summary>The app's first scene: the device SDK bridge's object and the object that carries the entry component.</summary>
internal static class FirstScene
{
    public static void Build()
    {
        // The device SDK addresses its messages to this object by name.
        new SceneObject(SDKInterface.ObjectName).AddComponent<SDKInterface>();
        new SceneObject("APPEntry").AddComponent<APPEntry>();
    }
}
