namespace Engine.RaylibHost;

/// <summary>Something the window draws each frame, between BeginDrawing and EndDrawing, in the order added.</summary>
public interface IRaylibLayer
{
    void Draw();
}
