using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A short message over the level screen that goes by itself ("No video right now, try again later"). A new
/// message replaces the one showing and starts its time again.
/// </summary>
public class Toast : Behaviour
{
    public static Toast? _instance;

    static Toast() => World.RegisterStaticReset(() => _instance = null);

    public const string NoVideo = "No video right now, try again later";
    public const string PictureLocked = "Two neighbours share a colour: undo the move or start over";

    /// <summary>The pill that shows (inactive while no message is up).</summary>
    public GameObject? box;
    public UiText? text;
    /// <summary>Seconds a message stays.</summary>
    public float showTime = 2.2f;

    private float _left;
    private System.Numerics.Vector2? _home;

    /// <summary>The message showing, or null.</summary>
    public string? Showing => box.IsAlive() && box.ActiveSelf && text.IsAlive() ? text.Text : null;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Shows <paramref name="message"/> on the level screen, when it has a message box.</summary>
    public static void Say(string message)
    {
        if (_instance.IsAlive()) _instance.Show(message);
        else Debug.Log(message);
    }

    /// <summary>Shows <paramref name="message"/> at the box's authored place.</summary>
    public void Show(string message)
    {
        if (box.IsAlive() && box.GetComponent<UiRect>() is { } rect)
        {
            _home ??= rect.AnchoredPosition;
            rect.AnchoredPosition = _home.Value;
        }
        if (text.IsAlive()) text.Text = message;
        if (box.IsAlive()) box.SetActive(true);
        _left = showTime;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f && box.IsAlive()) box.SetActive(false);
    }
}
