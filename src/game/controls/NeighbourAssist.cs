/*
 * Each frame, LateUpdate finds the held area, gathers the neighbours that its rule records list,
 * and switches overlay marks until those showing match that set. HeldArea picks the area from the
 * pointer or the keyboard, and MarkOf builds a neighbour's mark when it is first needed. Later
 * frames only toggle that mark, so holding still on an area builds nothing new.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The assist setting: with it on, holding the pointer on an area (or keeping the keyboard's focus on it) marks
/// its listed neighbours, the areas its paint must differ from.
/// </summary>
public sealed class NeighbourAssist : Behaviour
{
    private const float BandWidth = 0.05f;
    private const int MarkOrder = 7;
    private static readonly Color Band = Color.FromRgba8(0xF4, 0xC4, 0x30, 255);
    private static readonly Color Wash = new(1f, 1f, 1f, 0.2f);
    private static Texture? _white;

    private readonly Dictionary<DetectDroplette, GameObject> _marks = new();
    /// <summary>
    /// Areas whose mark was switched on and not yet off; comparing it with the wanted set limits
    /// each frame's work to the differences.
    /// </summary>
    private readonly HashSet<DetectDroplette> _shown = new();

    /// <summary>The stored setting: neighbours are marked.</summary>
    public static bool SettingOn => Preferences.GetInt(SaveKeys.SettingAssist, 0) == 1;

    /// <summary>The area whose neighbours are marked now, or none.</summary>
    public DetectDroplette? Held { get; private set; }

    protected override void LateUpdate()
    {
        Held = SettingOn ? HeldArea() : null;
        // Stays empty when the setting is off or nothing is held, so the loop below then hides
        // every shown mark.
        var wanted = new HashSet<DetectDroplette>();
        var rules = SelectionManager._instance;
        if (Held is not null && rules.IsAlive())
            foreach (var record in rules.checkings)
                if (ReferenceEquals(record.mainObject, Held))
                    foreach (var other in record.others)
                        if (other.IsAlive() && other != Held) wanted.Add(other);
        // Walks a copy because the body removes from the set.
        foreach (var area in _shown.ToArray())
            if (!wanted.Contains(area))
            {
                if (_marks.TryGetValue(area, out var mark) && mark.IsAlive()) mark.SetActive(false);
                _shown.Remove(area);
            }
        foreach (var area in wanted)
        {
            // An area that yields no mark stays out of _shown, so it is tried again next frame.
            if (_shown.Contains(area) || MarkOf(area) is not { } mark) continue;
            mark.SetActive(true);
            _shown.Add(area);
        }
    }

    /// <summary>The area under the held pointer (not under the interface), else the keyboard's focused area while its ring shows.</summary>
    private static DetectDroplette? HeldArea()
    {
        var input = World.Current.Input;
        var touch = TouchDetection._instace;
        // A press on the picture decides alone: if it misses every area the result is null, even
        // with a keyboard focus. A press over the interface falls through to the keyboard.
        if (input.PointerHeld && !SelectionManager.IsPointerOverUIObject())
        {
            var camera = touch.IsAlive() && touch._camera.IsAlive() ? touch._camera : Camera.Main;
            if (camera is null) return null;
            var from = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition.X, input.PointerPosition.Y, 0f));
            return Physics.Raycast(from, new Vector3(0f, -1f, 0f), out var hit, 10f) && hit.GameObject.CompareTag(TouchDetection.AreaTag)
                ? hit.GameObject.GetComponent<DetectDroplette>() : null;
        }
        var keys = KeyboardControls._instance;
        return keys.IsAlive() && keys.RingVisible && keys.Focused.IsAlive() ? keys.Focused : null;
    }

    private GameObject? MarkOf(DetectDroplette area)
    {
        // A mark that has been destroyed fails this test and is rebuilt, replacing its entry.
        if (_marks.TryGetValue(area, out var known) && known.IsAlive()) return known;
        var mesh = AreaMarks.MeshOf(area);
        if (mesh is null || mesh.TriangleCount == 0) return null;
        _white ??= Texture.CreateSolid("assist-white", Color.White);
        var mark = new GameObject("Neighbour");
        mark.Transform.SetParent(AreaMarks.Holder(area).Transform, false);
        AreaMarks.Overlay(mark, "Wash", mesh, _white, Wash, MarkOrder).SetActive(true);
        AreaMarks.Overlay(mark, "Band", AreaMarks.OutlineBand(mesh, 0f, BandWidth, 0.025f), _white, Band, MarkOrder + 1).SetActive(true);
        // Both overlays stay active beneath an inactive parent, so LateUpdate shows or hides them
        // with one switch.
        mark.SetActive(false);
        _marks[area] = mark;
        return mark;
    }
}
