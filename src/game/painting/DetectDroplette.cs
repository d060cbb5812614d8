using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A paintable area of the picture: knows its colour, shows it on the first material of its mesh, plays the
/// fill ripple on the second, shows the grey hover highlight and the failure highlight, and hands every paint
/// to the rules keeper. A bonus area's colour is saved for the gallery when the picture is won.
/// </summary>
public sealed class DetectDroplette : Behaviour
{
    public GameObject? highlight;
    public MeshRenderer? render;
    internal Texture? colorMain;
    public bool bonus;
    internal Animator? anim;
    [NotAuthored] public EventCompleted? dropFinish;
    internal bool failed;
    private Coroutine? _fadeOut;

    /// <summary>The area is shown as part of a lost move.</summary>
    public bool IsFailed => failed;

    protected override void Start()
    {
        if (highlight.IsAlive()) anim = highlight.GetComponent<Animator>();
    }

    public Texture? GetColor() => colorMain;

    /// <summary>Paints the area with <paramref name="c"/> and asks for the verdict; refused once the level is over.</summary>
    public void StartFilling(Texture? c, EventCompleted? dropFinish)
    {
        var rules = SelectionManager._instance;
        if (rules.IsAlive() && rules.isCompleted) return;
        GameSounds.Play(GameSounds.Paint);
        if (!MixingOn())
        {
            this.dropFinish = dropFinish;
            var colourLayer = Layer(0);
            if (colourLayer is not null) colourLayer.MainTexture = c;
            var rippleLayer = Layer(1);
            if (rippleLayer is not null && RippleEffectManager._instance.IsAlive())
                RippleEffectManager._instance.AddRippleToObject(rippleLayer, new EventCompleted(RippleFinished));
        }
        colorMain = c;
        if (rules.IsAlive()) rules.CheckArea(this);
    }

    // Without the service object (a level opened on its own) the paint shows, as a player expects.
    private static bool MixingOn() => SDKManager._instance.IsAlive() && SDKManager._instance.IsMixing;

    private Material? Layer(int index) =>
        render.IsAlive() && render.Materials.Count > index ? render.Materials[index] : null;

    /// <summary>The ripple showed its last frame: report the fill.</summary>
    public void RippleFinished(DetectDroplette? dd) => dropFinish?.Invoke(this);

    /// <summary>
    /// A bonus area saves the colour it has for the gallery. Called when its picture is won, so that the gallery
    /// shows the last finished play: never an undone colour, never a replay given up half way.
    /// </summary>
    public void SaveColour()
    {
        if (!bonus || colorMain is null) return;
        if (ColorManager._instance.IsAlive() && ReferenceEquals(colorMain, ColorManager._instance.blank)) return;
        Preferences.SetString(SaveKey(GameObject), colorMain.Name);
    }

    /// <summary>The preference key of a bonus colour: parent name, "_", object name.</summary>
    public static string SaveKey(GameObject go) => (go.Transform.Parent?.GameObject.Name ?? "") + "_" + go.Name;

    /// <summary>Restores an earlier colour without ripple or verdict; none or blank clears the area.</summary>
    public void SetFilling(Texture? c)
    {
        var rules = SelectionManager._instance;
        if (rules.IsAlive() && rules.isCompleted) return;
        if (c is null || (ColorManager._instance.IsAlive() && ReferenceEquals(c, ColorManager._instance.blank)))
        {
            ClearFilling();
            return;
        }
        var colourLayer = Layer(0);
        if (colourLayer is not null) colourLayer.MainTexture = c;
        colorMain = c;
    }

    /// <summary>Clears the area's colour. A blank area can always be painted: a collider switched off while it was
    /// painted (the first tutorial locks its first painted area) comes back on, or an undo or a start-over would leave
    /// an area nobody can paint and the level unwinnable.</summary>
    public void ClearFilling()
    {
        if (GetComponent<Collider>() is { Enabled: false } locked) locked.Enabled = true;
        if (RippleEffectManager._instance.IsAlive() && render.IsAlive()) RippleEffectManager._instance.ClearRipple(render);
        colorMain = ColorManager._instance.IsAlive() ? ColorManager._instance.blank : null;
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.ClearArea(this);
    }

    public void ActivateHighlightGrey()
    {
        // A hover that comes back within the fade keeps the highlight instead of losing it a frame later, and
        // shows it afresh rather than half faded (re-enabling puts its animator back to the start).
        var fading = _fadeOut is { IsDone: false };
        if (fading) StopCoroutine(_fadeOut);
        _fadeOut = null;
        if (!highlight.IsAlive()) return;
        if (fading && !failed) highlight.SetActive(false);
        highlight.SetActive(true);
    }

    public void DeactivateHighlightGrey()
    {
        if (anim.IsAlive()) anim.SetTrigger("Off");
        // One fade at a time: an earlier one left running would hide a highlight shown again meanwhile.
        if (_fadeOut is { IsDone: false }) StopCoroutine(_fadeOut);
        if (IsActiveAndEnabled) _fadeOut = StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        yield return Wait.Seconds(0f);
        if (!failed && highlight.IsAlive()) highlight.SetActive(false);
    }

    public void SetFailedHighlight(bool status)
    {
        failed = status;
        if (!highlight.IsAlive()) return;
        highlight.SetActive(status);
        if (anim.IsAlive()) anim.Enabled = status;
    }

    /// <summary>
    /// Authoring: the highlight is the first animator object below the area, and the colour mesh the last mesh
    /// renderer below it that is neither the area itself nor the highlight (switched on).
    /// </summary>
    public void AssignAll()
    {
        highlight = FirstAnimatorBelow(GameObject);
        foreach (var mr in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mr.GameObject == GameObject || mr.GameObject == highlight) continue;
            mr.GameObject.SetActive(true);
            render = mr;
        }
    }

    /// <summary>Authoring: runs <see cref="AssignAll()"/> on every area of a loaded scene, inactive ones included.</summary>
    public static int AssignAll(Scene scene)
    {
        var count = 0;
        foreach (var go in scene.AllObjects().ToArray())
            foreach (var area in go.GetComponents<DetectDroplette>())
            {
                area.AssignAll();
                count++;
            }
        return count;
    }

    internal static GameObject? FirstAnimatorBelow(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            var animator = child.GameObject.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator is not null) return animator.GameObject;
        }
        return null;
    }
}
