using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>The camera's shake at a loss.</summary>
public class CamAnimation : Behaviour
{
    public Animator? anim;
    public static CamAnimation? _instance;

    static CamAnimation() => World.RegisterStaticReset(() => _instance = null);

    public const string ShakeTrigger = "Shake";

    protected override void Awake() => _instance = this;

    /// <summary>
    /// An Animator on this object wins; otherwise the field keeps its value.
    /// </summary>
    protected override void Start() => anim = GetComponent<Animator>() ?? anim;

    /// <summary>Shakes the camera, standing in for the vibrator: not with vibration off or reduced motion.</summary>
    public void Shaking()
    {
        if (PlayerSettings.Shake && anim.IsAlive()) anim.SetTrigger(ShakeTrigger);
    }
}
