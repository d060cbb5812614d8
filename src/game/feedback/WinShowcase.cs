using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The moment after a win, before the card: the finished picture stays in full view with its title over it and a
/// band of light sweeping across (no sweep with reduced motion).
/// </summary>
public class WinShowcase : Behaviour
{
    public static WinShowcase? _instance;

    static WinShowcase() => World.RegisterStaticReset(() => _instance = null);

    public UiText? title;
    public UiRect? shine;
    /// <summary>Seconds the light takes to cross, and how far it runs either side of the centre (reference pixels).</summary>
    public float sweepTime = 1.4f;
    public float sweepHalfWidth = 800f;

    private float _time = -1f;

    public bool IsPlaying => _time >= 0f;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void Play()
    {
        var name = PictureInfo.CurrentTitle;
        if (title.IsAlive())
        {
            title.Text = name;
            title.GameObject.SetActive(name.Length > 0);
        }
        _time = 0f;
        if (shine.IsAlive()) shine.GameObject.SetActive(!PlayerSettings.ReduceMotion);
        Sweep(0f);
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.DeltaTime;
        Sweep(Math.Clamp(_time / sweepTime, 0f, 1f));
        if (_time >= sweepTime && shine.IsAlive()) shine.GameObject.SetActive(false);
    }

    private void Sweep(float t)
    {
        if (shine.IsAlive()) shine.AnchoredPosition = new Vector2(-sweepHalfWidth + 2f * sweepHalfWidth * t, shine.AnchoredPosition.Y);
    }
}
