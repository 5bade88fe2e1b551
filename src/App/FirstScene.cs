using Engine;

namespace App;

/// <summary>The app's first scene: the object that carries the entry component.</summary>
internal static class FirstScene
{
    public static void Build()
    {
        new SceneObject("APPEntry").AddComponent<APPEntry>();
    }
}
