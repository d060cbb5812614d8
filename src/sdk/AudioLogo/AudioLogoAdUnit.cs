using System.Numerics;
using Fourfold.Engine;
using Fourfold.Sdk.Mediation;

namespace Fourfold.Sdk.AudioLogo;

/// <summary>
/// One audio ad unit. Its logo is placed either by screen anchor, offset and size (in density-independent units
/// of 2.5 reference pixels, offsets pointing inwards from the anchored edges) or inside a linked interface rectangle at the
/// given anchor. The logo shows while the ad plays.
/// </summary>
public sealed class AudioLogoAdUnit : IDisposable
{
    private const float ReferencePixelsPerUnit = 2.5f;
    private LogoAnchor _anchor = LogoAnchor.TopLeft;
    private Vector2 _offset = new(0, 150);
    private int _size = 64;
    private UiRect? _linkedRect;
    private LogoAnchor _linkedAnchor;
    private bool _loading, _available, _playing, _disposed;
    private GameObject? _logo;
    private long _endTimer;

    public AudioLogoAdUnit(AdUnitType type)
    {
        Type = type;
        AudioLogoSdk.Register(this);
        if (AudioLogoSdk.IsInitialized()) RequestAd();
    }

    public AdUnitType Type { get; }

    /// <summary>Ads played so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The ad plays now.</summary>
    public bool IsShowing => _logo.IsAlive();

    /// <summary>The logo's object while the ad plays.</summary>
    public GameObject? Logo => _logo.IsAlive() ? _logo : null;

    /// <summary>The rectangle the logo is linked to, if any.</summary>
    public UiRect? LinkedRect => _linkedRect.IsAlive() ? _linkedRect : null;

    public void SetLogo(LogoAnchor anchor, int xOffset, int yOffset, int size)
    {
        _anchor = anchor;
        _offset = new Vector2(xOffset, yOffset);
        _size = Math.Max(1, size);
        _linkedRect = null;
    }

    public void LinkLogoToRectTransform(LogoAnchor anchor, UiRect? rect, Canvas? canvas)
    {
        _linkedAnchor = anchor;
        _linkedRect = rect;
    }

    public bool IsAdAvailable() => !_disposed && _available && !_playing;

    public void ShowAd()
    {
        if (!IsAdAvailable()) return;
        _available = false;
        _playing = true;
        PlayCount++;
        BuildLogo();
        _endTimer = World.Current.Scheduler.After(Math.Max(0.1f, DesktopAds.Options.audioLogoSeconds), CloseAd);
    }

    public void CloseAd()
    {
        // The ad ends even when its logo already went with a linked rectangle's scene; otherwise no next ad loads.
        if (!_playing) return;
        _playing = false;
        World.Current.Scheduler.Cancel(_endTimer);
        if (_logo.IsAlive()) GameObject.Destroy(_logo);
        _logo = null;
        RequestAd();
    }

    public void Dispose()
    {
        if (_disposed) return;
        CloseAd();
        _disposed = true;
        AudioLogoSdk.Unregister(this);
    }

    internal void RequestAd()
    {
        if (_disposed || _loading || _available || _playing || !AudioLogoSdk.IsInitialized()) return;
        _loading = true;
        World.Current.Scheduler.After(DesktopAds.Latency, () =>
        {
            _loading = false;
            if (_disposed) return;
            if (DesktopAds.Fills()) _available = true;
            else World.Current.Scheduler.After(5.0, RequestAd);
        });
    }

    private static Vector2 AnchorPoint(LogoAnchor a) => a switch
    {
        LogoAnchor.TopLeft => new(0, 1),
        LogoAnchor.TopCenter => new(0.5f, 1),
        LogoAnchor.TopRight => new(1, 1),
        LogoAnchor.CenterLeft => new(0, 0.5f),
        LogoAnchor.Centered => new(0.5f, 0.5f),
        LogoAnchor.CenterRight => new(1, 0.5f),
        LogoAnchor.BottomLeft => new(0, 0),
        LogoAnchor.BottomCenter => new(0.5f, 0),
        _ => new(1, 0),
    };

    private void BuildLogo()
    {
        GameObject go, root;
        if (LinkedRect is { } rect)
        {
            // Inside the linked rectangle, as large as its shorter side allows.
            var p = AnchorPoint(_linkedAnchor);
            go = SdkUi.Child(rect.GameObject, "AudioLogo", p, p, p, Vector2.Zero, Vector2.Zero);
            var side = Math.Max(1f, Math.Min(rect.ScreenRect.Width, rect.ScreenRect.Height) / Math.Max(0.0001f, rect.Canvas?.ScaleFactor ?? 1f));
            go.GetComponent<UiRect>()!.SizeDelta = new Vector2(side, side);
            root = go;
        }
        else
        {
            var canvas = SdkUi.NewCanvas("AudioLogoAd", SdkUi.AudioLogoOrder);
            var p = AnchorPoint(_anchor);
            // Offsets point inwards from the anchored edges (from the centre: right and down).
            var sx = p.X >= 1f ? -1f : 1f;
            var sy = p.Y <= 0f ? 1f : -1f;
            var offset = new Vector2(sx * _offset.X, sy * _offset.Y) * ReferencePixelsPerUnit;
            var side = _size * ReferencePixelsPerUnit;
            go = SdkUi.Child(canvas.GameObject, "AudioLogo", p, p, p, offset, new Vector2(side, side));
            root = canvas.GameObject;
        }
        SdkUi.Image(go, Color.FromRgba8(128, 60, 200), raycast: false);
        SdkUi.Text(go, "Text", "AD", 56, Color.White, bold: true);
        _logo = root;
    }
}
