namespace Fourfold.Engine;

/// <summary>
/// The renderer of headless hosts: builds the frame's draw lists exactly as the window's renderer does (the
/// scene's draws per camera from <see cref="RenderList.Collect"/>, then the interface's from
/// <see cref="UiSystem.CollectDrawList"/>) and throws them away, so headless runs and tests go through that code
/// every frame. It also tells frames whose scene a renderer that keeps its picture would draw again
/// (<see cref="SceneRedraws"/>) through the same <see cref="SceneChangeTracker"/> as the window's.
/// </summary>
public sealed class CollectingRenderer : IRenderer
{
    /// <summary>Frames rendered so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Scene draws (over every camera) of the last frame.</summary>
    public int SceneDraws { get; private set; }

    /// <summary>Interface draws of the last frame.</summary>
    public int UiDraws { get; private set; }

    private readonly SceneChangeTracker _changes = new();
    private readonly InterfaceChangeTracker _uiChanges = new();

    /// <summary>Frames so far whose interface draws differed from the frame before.</summary>
    public int InterfaceRedraws => _uiChanges.Changes;

    /// <summary>Frames so far whose scene draws differed from the frame before: the ones the window redraws its picture for.</summary>
    public int SceneRedraws => _changes.Changes;

    /// <inheritdoc />
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = RenderList.Collect(world);
        SceneDraws = list.Items.Count;
        _changes.Update(list, world.ScreenWidth, world.ScreenHeight);
        var ui = world.Ui.CollectDrawList();
        UiDraws = ui.Count;
        _uiChanges.Update(ui, world.ScreenWidth, world.ScreenHeight);
        Frames++;
    }
}
