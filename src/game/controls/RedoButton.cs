using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The redo control: pressable only while there is a paint to make again.</summary>
public sealed class RedoButton : Behaviour
{
    public UiButton? btn;

    protected override void Update()
    {
        if (btn is null) return;
        var touch = TouchDetection._instace;
        btn.Interactable = touch.IsAlive() && touch.CanRedo;
    }
}
