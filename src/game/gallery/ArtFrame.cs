using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// One framed picture of the gallery: covered until its level is completed, revealed with a short sequence when it
/// is the bonus picture just finished, labelled while the camera looks at it, and tapped to replay its level once
/// the gallery has been left through its back control.
/// </summary>
public class ArtFrame : Behaviour, ITriggerHandler, IPointerPressHandler, IPointerTapHandler
{
    public const float RevealWait = 0.55f;
    public const float CoverFade = 0.5f;
    public const float ShapeMove = 0.3f;
    /// <summary>Share of the view height the pointer may travel between press and release and still count as a tap.</summary>
    public const float TapSlop = 0.02f;

    public int index;
    public string levelName = "";
    public UiGroup? _cg;
    public Transform? _shape;
    public GameObject? _particles;
    public GameObject? _txtAnimation;
    /// <summary>The picture's title, shown in <see cref="_title"/> while the camera looks at the uncovered frame.</summary>
    public string title = "";
    /// <summary>The gallery's one title label, shared by every frame.</summary>
    public UiText? _title;
    private bool _cameraHere;
    private Collider? c;
    private bool shouldShown;

    // The press of the gesture that may become a tap, and how far the pointer has travelled since (a drag of the
    // view along the row must not start a level).
    private Vector2 _pressAt;
    private float _travel;
    private bool _pressed;

    public bool IsUncovered => shouldShown;

    protected override void Awake() => c = GetComponent<Collider>();

    protected override void Start()
    {
        if (Preferences.GetInt(SaveKeys.ArtMutiple, SaveKeys.ArtMutipleDefaultFrames) == index)
        {
            var reveal = Tween.Sequence(this).AppendInterval(RevealWait);
            if (_cg.IsAlive()) reveal.Append(Tween.Fade(_cg, 0f, CoverFade).SetEase(Ease.Linear));
            reveal.AppendCallback(() => { if (_particles.IsAlive()) _particles.SetActive(true); });
            if (_shape.IsAlive()) reveal.Append(Tween.MoveLocalZ(_shape, 0f, ShapeMove).SetEase(Ease.Linear));
            reveal.AppendCallback(Uncovered);
        }
        else if (CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.IsLevelUnlocked(levelName))
        {
            var at = Tween.Sequence(this);
            var first = true;
            if (_cg.IsAlive()) { at.Append(Tween.Fade(_cg, 0f, 0f)); first = false; }
            if (_shape.IsAlive())
            {
                var move = Tween.MoveLocalZ(_shape, 0f, 0f);
                if (first) at.Append(move); else at.Join(move);
            }
            at.AppendCallback(Uncovered);
        }
    }

    private void Uncovered()
    {
        if (c.IsAlive()) c.Enabled = true;
        shouldShown = true;
        // The camera may already rest on this frame (the reveal after a bonus level): no trigger enter follows.
        if (_cameraHere) ShowTitle(true);
        Preferences.DeleteKey(SaveKeys.ArtMutiple);
    }

    private static bool ClickingAllowed =>
        Preferences.HasKey(SaveKeys.FirstBonusStarted) && Preferences.HasKey(SaveKeys.ClickingAllowed);

    private static bool IsCamera(Collider other) => other.IsAlive() && other.GameObject.CompareTag("MainCamera");

    public void OnTriggerEnter(Collider other)
    {
        if (!IsCamera(other)) return;
        _cameraHere = true;
        if (shouldShown) ShowTitle(true);
        if (ClickingAllowed && shouldShown && _txtAnimation.IsAlive()) _txtAnimation.SetActive(true);
    }

    /// <summary>Puts this frame's title in the shared label, or clears the label when it still shows this frame's.</summary>
    private void ShowTitle(bool show)
    {
        if (!_title.IsAlive() || title.Length == 0) return;
        if (show) { _title.Text = title; _title.GameObject.SetActive(true); }
        else if (_title.Text == title) _title.GameObject.SetActive(false);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsCamera(other)) return;
        _cameraHere = false;
        ShowTitle(false);
        if (ClickingAllowed && _txtAnimation.IsAlive()) _txtAnimation.SetActive(false);
    }

    public void OnPointerPress()
    {
        _pressed = true;
        _pressAt = World.Current.Input.PointerPosition;
        _travel = 0f;
    }

    protected override void Update()
    {
        if (!_pressed) return;
        _travel = MathF.Max(_travel, Vector2.Distance(_pressAt, World.Current.Input.PointerPosition));
        if (!World.Current.Input.PointerHeld) _pressed = false;
    }

    public void OnPointerTap()
    {
        var travel = MathF.Max(_travel, Vector2.Distance(_pressAt, World.Current.Input.PointerPosition));
        _pressed = false;
        if (travel > TapSlop * World.Current.ScreenHeight) return;
        if (!ClickingAllowed) return;
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.ReplayBonus(levelName);
    }
}
