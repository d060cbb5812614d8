using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Reads of the saved state shared by the level-scene objects.</summary>
internal static class LevelState
{
    /// <summary>The progress value as the level scene reads it ("LEVELS", default -1).</summary>
    public static int Progress => Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefault);

    /// <summary>The scene's <see cref="GameManager"/> marks it as a bonus level.</summary>
    public static bool IsBonusLevel => GameManager._instance.IsAlive() && GameManager._instance.bonusLevel;

    /// <summary>A finished bonus picture replayed from the gallery: nothing is reported and nothing saved.</summary>
    public static bool IsReplayingBonus =>
        IsBonusLevel && Preferences.GetInt(SaveKeys.OnPreviousBonus, SaveKeys.OnPreviousBonusDefault) != 0;

    /// <summary>A finished level played again, from the gallery or the level map: nothing is reported and nothing saved.</summary>
    public static bool IsReplay => IsReplayingBonus || LevelMap.IsReplaying;

    /// <summary>The progress value the level on screen is played at: a map replay's own, else <see cref="Progress"/>.</summary>
    public static int ShownProgress => LevelMap.IsReplaying ? LevelMap.ReplayProgress : Progress;
}
