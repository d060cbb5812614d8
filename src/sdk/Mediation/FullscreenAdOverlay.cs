using System.Globalization;
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Sdk.Mediation;

/// <summary>
/// A full-screen ad on the desktop: a canvas above everything that covers the view with a blocking image, the title
/// "Advertisement", a countdown and two controls. "Skip ad" closes at once (for a rewarded ad it forfeits the
/// reward); "Close" becomes usable when the countdown ends, which is also when a rewarded ad pays out.
/// The countdown runs on the scheduler's real-time clock.
/// </summary>
public sealed class FullscreenAdOverlay : Behaviour
{
    private Action? _onWatched, _onClosed;
    private double _endsAt;
    private bool _watched, _closed;
    private UiText? _countdown;
    private UiButton? _close, _skip;

    /// <summary>True for a rewarded ad.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>The countdown has ended (a rewarded ad has paid out).</summary>
    public bool Watched => _watched;

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft => _watched ? 0f : (float)Math.Max(0, _endsAt - World.Current.Clock.RealtimeSinceStartup);

    /// <summary>The control that closes after the countdown (disabled until then).</summary>
    public UiButton? CloseButton => _close;

    /// <summary>The control that closes at once ("Skip ad"); hidden once the countdown has ended.</summary>
    public UiButton? SkipButton => _skip;

    internal static FullscreenAdOverlay Open(bool rewarded, float countdown, Action onWatched, Action onClosed)
    {
        var canvas = SdkUi.NewCanvas(rewarded ? "RewardedAdOverlay" : "InterstitialAdOverlay", SdkUi.FullscreenOrder);
        var root = canvas.GameObject;
        var overlay = root.AddComponent<FullscreenAdOverlay>();
        overlay.Rewarded = rewarded;
        overlay._onWatched = onWatched;
        overlay._onClosed = onClosed;
        overlay._endsAt = World.Current.Clock.RealtimeSinceStartup + countdown;
        World.Current.Input.CaptureKeyboard(overlay); // the ad covers the game: its keys (U for undo) wait too

        SdkUi.Image(SdkUi.Stretched(root, "Blocker"), Color.FromRgba8(14, 16, 24, 250), raycast: true);
        var accent = rewarded ? Color.FromRgba8(236, 176, 46) : Color.FromRgba8(64, 132, 222);
        var panel = SdkUi.Child(root, "Creative", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 1100));
        SdkUi.Image(panel, accent, raycast: false);
        var title = SdkUi.Child(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0, 120));
        SdkUi.Text(title, "Text", "Advertisement", 96, Color.FromRgba8(20, 24, 36), bold: true);
        var kind = SdkUi.Child(panel, "Kind", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(0, 80));
        SdkUi.Text(kind, "Text", rewarded ? "Watch to the end to earn your reward" : "Desktop test ad", 48, Color.FromRgba8(20, 24, 36));
        var count = SdkUi.Child(panel, "Countdown", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(0, 200));
        overlay._countdown = SdkUi.Text(count, "Text", "", 96, Color.FromRgba8(20, 24, 36), bold: true);

        overlay._skip = SdkUi.Button(root, "SkipButton", "Skip ad", new Vector2(0.5f, 0), new Vector2(-230, 220), new Vector2(400, 140), () => overlay.Close());
        overlay._close = SdkUi.Button(root, "CloseButton", "Close", new Vector2(0.5f, 0), new Vector2(230, 220), new Vector2(400, 140), () => overlay.Close());
        overlay._close.Interactable = false;
        overlay.UpdateLabel();

        World.Current.Scheduler.After(countdown, overlay.CountdownEnded);
        return overlay;
    }

    protected override void Update() => UpdateLabel();

    protected override void OnDestroy() => World.Current.Input.ReleaseKeyboard(this);

    private void UpdateLabel()
    {
        if (_countdown is null) return;
        var seconds = Math.Ceiling(SecondsLeft).ToString(CultureInfo.InvariantCulture);
        _countdown.Text = _watched ? (Rewarded ? "Reward earned" : "Ad finished")
            : Rewarded ? "Reward in " + seconds + " s" : "Ad ends in " + seconds + " s";
    }

    private void CountdownEnded()
    {
        if (_closed || _watched || IsDestroyed) return;
        _watched = true;
        if (_close.IsAlive()) _close.Interactable = true;
        if (_skip.IsAlive()) _skip.GameObject.SetActive(false);
        UpdateLabel();
        _onWatched?.Invoke();
    }

    /// <summary>Closes the ad (the hidden event follows). Before the countdown ends a rewarded ad grants nothing. False when already closed.</summary>
    public bool Close()
    {
        if (_closed) return false;
        _closed = true;
        GameObject.Destroy(GameObject);
        _onClosed?.Invoke();
        return true;
    }
}
