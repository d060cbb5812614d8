using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Sdk.Mediation;

/// <summary>
/// A banner on the desktop: a strip at its position, visible while it is loaded and shown. It takes no pointer
/// hits, so the game's controls under it stay usable.
/// </summary>
public sealed class BannerAd
{
    private Canvas? _canvas;
    /// <summary>
    /// The state applied by the last Refresh, compared with the new one to detect the moment of
    /// appearing.
    /// </summary>
    private bool _visible;

    internal BannerAd(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    internal string AdUnitId { get; }
    public BannerPosition Position { get; }
    public bool Loaded { get; internal set; }
    public bool Shown { get; internal set; }
    public bool Destroyed { get; private set; }

    /// <summary>The strip is on screen.</summary>
    public bool Visible => _visible && _canvas.IsAlive();

    /// <summary>The strip's object while it exists.</summary>
    public GameObject? Strip => _canvas.IsAlive() ? _canvas.GameObject : null;

    internal void Refresh()
    {
        var want = Loaded && Shown && !Destroyed;
        if (want && !_canvas.IsAlive()) Build();
        if (_canvas.IsAlive()) _canvas.GameObject.SetActive(want);
        // Must run before _visible is updated; otherwise the change is lost and no revenue event
        // is posted.
        if (want && !_visible) MediationSdk.BannerBecameVisible(this);
        _visible = want;
    }

    internal void Destroy()
    {
        // A load still pending checks this flag and stops, which also ends the retries after an
        // unfilled load.
        Destroyed = true;
        _visible = false;
        if (_canvas.IsAlive()) GameObject.Destroy(_canvas.GameObject);
        _canvas = null;
    }

    private void Build()
    {
        _canvas = SdkUi.NewCanvas("BannerAd", SdkUi.BannerOrder);
        var (anchor, offset) = Position switch
        {
            BannerPosition.TopLeft => (new Vector2(0, 1), new Vector2(0, 0)),
            BannerPosition.TopCenter => (new Vector2(0.5f, 1), Vector2.Zero),
            BannerPosition.TopRight => (new Vector2(1, 1), Vector2.Zero),
            BannerPosition.Centered => (new Vector2(0.5f, 0.5f), Vector2.Zero),
            BannerPosition.CenterLeft => (new Vector2(0, 0.5f), Vector2.Zero),
            BannerPosition.CenterRight => (new Vector2(1, 0.5f), Vector2.Zero),
            BannerPosition.BottomLeft => (new Vector2(0, 0), Vector2.Zero),
            BannerPosition.BottomRight => (new Vector2(1, 0), Vector2.Zero),
            _ => (new Vector2(0.5f, 0), Vector2.Zero),
        };
        var strip = SdkUi.Child(_canvas.GameObject, "Strip", anchor, anchor, anchor, offset, new Vector2(840, 130));
        // Opaque: the game below (the palette sliding in) must not show through the strip.
        SdkUi.Image(strip, Color.FromRgba8(236, 238, 242, 255), raycast: false);
        SdkUi.Text(strip, "Text", "Advertisement (banner)", 44, Color.FromRgba8(60, 64, 72));
    }
}
