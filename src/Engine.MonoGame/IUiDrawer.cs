namespace Nimbrel.Engine.MonoGame;

/// <summary>Draws the UI canvas each frame, after the world, through a <see cref="DrawContext"/>.</summary>
public interface IUiDrawer
{
    /// <summary>Draws the UI in reference pixels.</summary>
    void Draw(DrawContext context);
}
