using System.Collections;
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// A paint droplet dragged over the picture in the plane Y = 0.4. It lights the area beneath it; on release it
/// plays its spread animation, clears that area and, after the clip's length, paints it through the same entry
/// as a tap. A droplet paint is recorded in the undo history with the colour the area had before the drop.
/// </summary>
public sealed class DropletteMovement : Behaviour
{
    private const float RayLength = 10f;
    private const float PointerDepth = 10f;

    [NotAuthored] public EventCompleted? dropFinish;
    [NotAuthored] public EventCompleted? dropStarted;
    public bool pause = true;
    private Plane _plane;
    private Vector3 _mousePosition;
    private Ray _ray;
    private float _distance;
    private Vector3 _worldPosition;
    private Camera? _camera;
    public Texture? colorMain;
    public GameObject? mainObject;
    [NotAuthored] public DetectDroplette? currentDropLette;
    public Animator? anim;
    public Material? m;
    public AnimationClip? drop;
    public bool result;
    // The colour of the area beneath when the droplet was dropped, before the drop cleared it.
    private Texture? _earlier;

    protected override void Awake()
    {
        _plane = new Plane(new Vector3(0f, -1f, 0f), 0.4f);
        _camera = Camera.Main;
        // Copies of the template share its materials; each droplet carries its own colour and fades on its own.
        foreach (var part in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            for (var i = 0; i < part.Materials.Count; i++) part.Materials[i] = new Material(part.Materials[i]);
        var body = mainObject.IsAlive() ? mainObject.GetComponent<MeshRenderer>() : null;
        m = body is not null && body.Materials.Count > 0 ? body.Material : null;
        anim = GetComponent<Animator>();
    }

    /// <summary>Gives the droplet its colour and lets it follow the pointer.</summary>
    public void StartAll(Texture? c)
    {
        colorMain = c;
        if (m is not null) m.MainTexture = c;
        pause = false;
    }

    protected override void Update()
    {
        if (pause) return;
        var input = World.Current.Input;
        if (input.PointerHeld) FollowPointer(input.PointerPosition);
        else if (input.PointerReleased)
        {
            if (TouchDetection._instace.IsAlive()) TouchDetection._instace.Remove(this);
            Destroy();
        }
        LookBelow();
    }

    /// <summary>Puts the droplet where the pointer meets the drag plane, or at the pointer's world point at depth 10.</summary>
    public void FollowPointer(Vector2 screen)
    {
        if (!_camera.IsAlive()) _camera = Camera.Main;
        if (_camera is null) return;
        _mousePosition = new Vector3(screen.X, screen.Y, PointerDepth);
        _worldPosition = _camera.ScreenToWorldPoint(_mousePosition);
        _ray = _camera.ScreenPointToRay(screen);
        if (RayMeetsPlane(_ray, _plane, out _distance))
            _worldPosition = _ray.Origin + _ray.Direction * _distance;
        Transform.Position = _worldPosition;
    }

    // A ray meets the plane only ahead of its origin, and never when it runs parallel to it.
    internal static bool RayMeetsPlane(Ray ray, Plane plane, out float distance)
    {
        var along = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f) { distance = 0f; return false; }
        distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / along;
        return distance > 0f;
    }

    private void LookBelow()
    {
        if (!Physics.Raycast(Transform.Position, new Vector3(0f, -1f, 0f), out var hit, RayLength))
        {
            if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
            currentDropLette = null;
            return;
        }
        if (!hit.GameObject.CompareTag(TouchDetection.AreaTag)) return;
        var area = hit.GameObject.GetComponent<DetectDroplette>();
        if (area == currentDropLette) return;
        if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
        currentDropLette = area;
        if (area.IsAlive()) area.ActivateHighlightGrey();
    }

    /// <summary>Drops the droplet: clears the area beneath and paints it once the spread clip has played. A second call does nothing.</summary>
    public void Destroy()
    {
        if (pause) return;
        if (currentDropLette.IsAlive())
        {
            result = true;
            GameSounds.Play(GameSounds.Splash);
            _earlier = currentDropLette.GetColor();
            currentDropLette.ClearFilling();
            dropStarted?.Invoke(currentDropLette);
        }
        pause = true;
        if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
        if (anim.IsAlive()) anim.SetTrigger("Spread");
        StartCoroutine(WaitToDipose());
    }

    private IEnumerator WaitToDipose()
    {
        yield return Wait.Seconds(drop?.EffectiveLength ?? 0f);
        if (SelectionManager._instance.IsAlive()) SelectionManager._instance.Vibrate(50);
        if (result && currentDropLette.IsAlive())
        {
            if (TouchDetection._instace.IsAlive()) TouchDetection._instace.RecordPaint(currentDropLette, _earlier);
            currentDropLette.StartFilling(colorMain, dropFinish);
        }
        GameObject.Destroy(GameObject);
    }

    /// <summary>Removes the droplet at once, without painting (the level ended).</summary>
    public void DirectDestroy()
    {
        pause = true;
        StopAllCoroutines();
        if (currentDropLette.IsAlive()) currentDropLette.DeactivateHighlightGrey();
        GameObject.Destroy(GameObject);
    }
}
