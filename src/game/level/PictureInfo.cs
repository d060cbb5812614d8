using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// What a level's picture is: its title (from the picture library's names, "Fox", "Sunflower") and where it came
/// from. The author tool puts one on the picture's root object; the win sequence, the gallery frames and the level
/// map read it. A picture without one simply has no title to show.
/// </summary>
public class PictureInfo : Behaviour
{
    /// <summary>The picture's title as a player reads it; empty when the picture has none.</summary>
    public string title = "";

    /// <summary>The newest picture of the open scenes, or none.</summary>
    public static PictureInfo? _instance;

    static PictureInfo() => World.RegisterStaticReset(() => _instance = null);

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The title of the picture being played, or "" when it has none.</summary>
    public static string CurrentTitle => _instance is { } p && p.IsAlive() ? p.title : "";
}
