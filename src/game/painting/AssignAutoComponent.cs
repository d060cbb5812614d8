using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Authoring helper: gives every area its highlight, the first animator object below it.</summary>
public sealed class AssignAutoComponent : Behaviour
{
    /// <summary>Runs over every loaded object, active or not.</summary>
    public void AssignAll()
    {
        foreach (var area in GameObject.FindObjectsOfType<DetectDroplette>(includeInactive: true))
            area.highlight = DetectDroplette.FirstAnimatorBelow(area.GameObject);
    }

    /// <summary>The same over one loaded scene (for the author tool).</summary>
    public static int AssignAll(Scene scene)
    {
        var count = 0;
        foreach (var go in scene.AllObjects().ToArray())
            foreach (var area in go.GetComponents<DetectDroplette>())
            {
                area.highlight = DetectDroplette.FirstAnimatorBelow(area.GameObject);
                count++;
            }
        return count;
    }
}
