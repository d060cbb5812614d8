using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Places the row of frames so that the newest picture stands where picture 0 would, and leaves the gallery.</summary>
public class ArtGallery : Behaviour
{
    /// <summary>Distance along X between two neighbouring frames.</summary>
    public const int FrameSpacing = 3;

    protected override void Start()
    {
        var x = (float)(-FrameSpacing * Preferences.GetInt(SaveKeys.ArtMutiple, SaveKeys.ArtMutipleDefaultGallery));
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The back control: on with the scene sequence; from now on frames answer taps and the camera.</summary>
    public void Moveback()
    {
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.LoadNextSceneWithDelay(0f, SceneLoadMode.Single);
        if (Preferences.HasKey(SaveKeys.FirstBonusStarted)) Preferences.SetString(SaveKeys.ClickingAllowed, SaveKeys.ClickingAllowedValue);
    }
}
