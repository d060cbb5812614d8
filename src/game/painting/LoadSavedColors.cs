using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Shows the colour a bonus area of the same parent and object name saved (for the gallery pictures).</summary>
public sealed class LoadSavedColors : Behaviour
{
    public MeshRenderer? render;

    protected override void Start()
    {
        var key = DetectDroplette.SaveKey(GameObject);
        if (!Preferences.HasKey(key)) return;
        var value = Preferences.GetString(key, "");
        if (value.Length == 0) return;
        if (!render.IsAlive() || render.Material is not { } material || !ColorManager._instance.IsAlive()) return;
        material.MainTexture = ColorManager._instance.GetTexture(value);
    }

    /// <summary>Authoring: <see cref="render"/> becomes the mesh renderer of the first child.</summary>
    public void AssignAll()
    {
        render = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>() : null;
    }

    /// <summary>Authoring: runs <see cref="AssignAll()"/> on every such object of a loaded scene, inactive ones included.</summary>
    public static int AssignAll(Scene scene)
    {
        var count = 0;
        foreach (var go in scene.AllObjects().ToArray())
            foreach (var c in go.GetComponents<LoadSavedColors>())
            {
                c.AssignAll();
                count++;
            }
        return count;
    }
}
