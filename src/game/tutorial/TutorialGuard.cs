using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The guard over the first tutorial's picture: a tap on it, where nothing can be painted yet, nudges the hint.</summary>
public sealed class TutorialGuard : Behaviour, IPointerTapHandler
{
    public TutorialManager? manager;

    public void OnPointerTap()
    {
        if (manager.IsAlive()) manager.Nudge();
    }
}
