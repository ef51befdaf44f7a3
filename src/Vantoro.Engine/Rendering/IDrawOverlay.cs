namespace Vantoro.Engine;

/// <summary>Turns the world into a draw list: cameras by depth, then screen-space UI, then the GUI.</summary>
/// <summary>Something drawn into a camera's picture that is not one of the world's objects.</summary>
public interface IDrawOverlay
{
    void Draw(DrawList list, Camera camera);
}
