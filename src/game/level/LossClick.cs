using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The loss panel's retry button.</summary>
public class LossClick : Behaviour
{
    public void ResetClick()
    {
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ResetArea();
    }
}
