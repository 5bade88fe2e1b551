using Engine;
using SampleGame;

/// <summary>The entry the launcher calls once the module is loaded: builds the game's director object.</summary>
public static class GameEntry
{
    public static void OnInitialize()
    {
        var node = new SceneObject("SampleGame");
        node.MarkKeepAcrossScenes();
        node.AddComponent<GameDirector>();
        EngineConsole.Info("Sample game: started.");
        EngineConsole.Event("game.started");
    }
}
