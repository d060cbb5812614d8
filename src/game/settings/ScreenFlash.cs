using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A full-screen white flash that fades out: with the camera shake it stands in on the desktop for the phone's
/// vibrator, so it only shows while vibration is on.
/// </summary>
public class ScreenFlash : Behaviour
{
    public static ScreenFlash? _instance;

    static ScreenFlash() => World.RegisterStaticReset(() => _instance = null);

    public UiImage? img;
    /// <summary>Seconds the flash takes to fade out.</summary>
    public float fadeTime = 0.3f;

    private Coroutine? _running;

    protected override void Awake()
    {
        _instance = this;
        img ??= GetComponent<UiImage>();
        SetAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The flash's current opacity (0 when none shows).</summary>
    public float Alpha => img.IsAlive() ? img.Color.A : 0f;

    /// <summary>Flashes at <paramref name="strength"/> (0..1 opacity), unless vibration is off.</summary>
    public void Pulse(float strength)
    {
        if (!PlayerSettings.Vibration || !IsActiveAndEnabled) return;
        StopCoroutine(_running);
        _running = StartCoroutine(Fade(Math.Clamp(strength, 0f, 1f)));
    }

    private IEnumerator Fade(float strength)
    {
        for (var t = 0f; t < fadeTime; t += Time.DeltaTime)
        {
            SetAlpha(strength * (1f - t / fadeTime));
            yield return Wait.Frame;
        }
        SetAlpha(0f);
    }

    private void SetAlpha(float a)
    {
        if (img.IsAlive()) img.Color = img.Color.WithAlpha(a);
    }
}
