using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The palette object holding the swatches; it waits out of view (local Z 1.5) until play starts.</summary>
public sealed class ColorPalette : Behaviour
{
    public bool newMixing;

    protected override void Awake()
    {
        if (newMixing)
        {
            GameObject.SetActive(false);
            return;
        }
        Tween.MoveLocalZ(Transform, 1.5f, 0f);
        if (TouchDetection._instace.IsAlive()) TouchDetection._instace.AssignPallete(this);
    }
}
