namespace Fourfold.Engine;

/// <summary>
/// The renderer of headless hosts: builds the frame's draw lists exactly as the window's renderer does (the
/// scene's draws per camera from <see cref="RenderList.Collect"/>, then the interface's from
/// <see cref="UiSystem.CollectDrawList"/>) and throws them away, so headless runs and tests go through that code
/// every frame.
/// </summary>
public sealed class CollectingRenderer : IRenderer
{
    /// <summary>Frames rendered so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Scene draws (over every camera) of the last frame.</summary>
    public int SceneDraws { get; private set; }

    /// <summary>Interface draws of the last frame.</summary>
    public int UiDraws { get; private set; }

    /// <inheritdoc />
    public void Render(World world)
    {
        SceneDraws = RenderList.Collect(world).Items.Count;
        UiDraws = world.Ui.CollectDrawList().Count;
        Frames++;
    }
}
