using Fourfold.Engine;

namespace Fourfold.Sdk.InScene;

public enum AgeSegment { Under18 = 0, From18To24 = 1, From25To34 = 2, From35Up = 3, Unknown = 4 }

public enum Gender { Male = 0, Female = 1, NonBinary = 2, Other = 3, Unknown = 4 }

public enum PlatformMode { Mobile = 0, Desktop = 1, Console = 2 }

/// <summary>What the app tells the in-scene ad SDK about its user.</summary>
public sealed record InSceneUserData(AgeSegment AgeSegment, Gender Gender);

/// <summary>
/// The in-scene ad SDK: while it runs and knows a main camera, every <see cref="InSceneAdSurface"/> in the scenes
/// shows an ad picture on its mesh. Terminating it puts the surfaces' own pictures back.
/// </summary>
public static class InSceneAdsSdk
{
    private static Camera? _camera;

    static InSceneAdsSdk() => World.RegisterStaticReset(() =>
    {
        IsActive = false; _camera = null; RestrictUserData = false; UserData = null; Mode = PlatformMode.Mobile;
    });

    public static bool IsActive { get; private set; }
    public static PlatformMode Mode { get; private set; }
    public static bool RestrictUserData { get; private set; }
    public static InSceneUserData? UserData { get; private set; }

    /// <summary>The camera the SDK measures its surfaces' visibility with (null when none or gone).</summary>
    public static Camera? MainCamera => _camera.IsAlive() ? _camera : null;

    /// <summary>Starts the SDK (the key is neither kept nor logged).</summary>
    public static void Init(string apiKey, PlatformMode mode, bool restrictUserData, InSceneUserData userData, params string[]? features)
    {
        IsActive = true;
        Mode = mode;
        RestrictUserData = restrictUserData;
        UserData = userData;
    }

    public static void SetMainCamera(Camera? camera) => _camera = camera;

    public static void Terminate()
    {
        IsActive = false;
        _camera = null;
    }

    /// <summary>True when surfaces should show ads now.</summary>
    public static bool Serving => IsActive && MainCamera is not null;
}
