using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>A full-screen image that fades out when a scene starts and fades in before a scene is left.</summary>
public class FadeScript : Behaviour
{
    public static FadeScript? _instance;

    static FadeScript() => World.RegisterStaticReset(() => _instance = null);

    public float fadeInTime;
    public float fadeOutTime;
    public UiImage? img;
    public Color color = Color.Black;

    private const int Steps = 10;
    private Coroutine? _fadingIn;
    private Coroutine? _fadingOut;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        img = GetComponent<UiImage>() ?? img;
        if (img is not null) color = img.Color;
        FaddedOut();
    }

    /// <summary>Starts the fade to opaque.</summary>
    public void FaddedIn()
    {
        if (!GameObject.ActiveInHierarchy) return;
        _fadingIn = StartCoroutine(FadeIn());
    }

    /// <summary>Starts the fade to transparent.</summary>
    public void FaddedOut()
    {
        if (!GameObject.ActiveInHierarchy) return;
        _fadingOut = StartCoroutine(FadeOut());
    }

    /// <summary>Stops both fades and leaves the image transparent and off.</summary>
    public void DirectFaddedOut()
    {
        // Both fades have to stop first, or a later step would overwrite the alpha set here.
        StopCoroutine(_fadingIn);
        StopCoroutine(_fadingOut);
        SetAlpha(0f);
        if (img is not null) img.Enabled = false;
    }

    /// <summary>With reduced motion, fades take this part of their time.</summary>
    public const float ReducedMotionFactor = 0.4f;

    private static float Scaled(float seconds) => PlayerSettings.ReduceMotion ? seconds * ReducedMotionFactor : seconds;

    private IEnumerator FadeOut()
    {
        var step = Scaled(fadeOutTime) / Steps;
        for (var k = Steps - 1; k >= 0; k--)
        {
            SetAlpha(k / (float)Steps);
            yield return Wait.Seconds(step);
        }
        if (img is not null) img.Enabled = false;
    }

    private IEnumerator FadeIn()
    {
        var step = Scaled(fadeInTime) / Steps;
        if (img is not null) img.Enabled = true;
        for (var k = 1; k <= Steps; k++)
        {
            SetAlpha(k / (float)Steps);
            yield return Wait.Seconds(step);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (img is not null) img.Color = color.WithAlpha(alpha);
    }
}
