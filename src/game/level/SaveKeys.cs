namespace Fourfold.Game;

/// <summary>
/// Every key the game keeps in the preference store, with the defaults its readers pass. The classes that own a
/// key decide when it is read or written; this is only the one place where the names are spelled.
/// </summary>
public static class SaveKeys
{
    /// <summary>Progress through the scene sequence; absent until the first tutorial or level is completed.</summary>
    public const string Levels = "LEVELS";
    /// <summary>Default of "LEVELS" for the rules keeper, resets, level screen, shop and new-palette screen.</summary>
    public const int LevelsDefault = -1;
    /// <summary>Default of "LEVELS" inside the scene sequencer.</summary>
    public const int LevelsDefaultSequencer = 0;

    /// <summary>Tutorial position active when the sequence first moved on from a tutorial.</summary>
    public const string TutorialFound = "TutorialFound";
    public const int TutorialFoundDefault = -1;

    /// <summary>Position of the selected palette.</summary>
    public const string Color = "COLOR";
    public const int ColorDefault = 0;

    /// <summary>Prefix of "Palette" + unlock threshold: that palette has been chosen once (presence only, value 1).</summary>
    public const string PalettePrefix = "Palette";
    public static string Palette(int threshold) => PalettePrefix + threshold.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The palette at a shop position was unlocked by a rewarded ad (presence only, value 1).</summary>
    public const string PaletteAdWatchedFormat = "Pallete_Ad_Watched_{0}";
    public static string PaletteAdWatched(int position) => string.Format(System.Globalization.CultureInfo.InvariantCulture, PaletteAdWatchedComposite, position);

    private static readonly System.Text.CompositeFormat PaletteAdWatchedComposite = System.Text.CompositeFormat.Parse(PaletteAdWatchedFormat);

    /// <summary>Counter of palettes whose unlock progress reached 100 %.</summary>
    public const string UnlockedPalette = "UNLOCKED_PALETTE";
    public const int UnlockedPaletteDefault = 0;

    /// <summary>Gallery position of the bonus picture just finished for the first time.</summary>
    public const string ArtMutiple = "ArtMutiple";
    public const int ArtMutipleDefaultFrames = -1;
    public const int ArtMutipleDefaultGallery = 0;

    /// <summary>The first bonus level has been finished (presence only, value "true").</summary>
    public const string FirstBonusStarted = "FIRST_BONUS_STARTED";
    public const string FirstBonusStartedValue = "true";

    /// <summary>The gallery was left once after the first bonus level (presence only, value "yes").</summary>
    public const string ClickingAllowed = "CLICKING_ALLOWED";
    public const string ClickingAllowedValue = "yes";

    /// <summary>The current bonus level is a replay from the gallery (value 1); deleted when the sequence moves on.</summary>
    public const string OnPreviousBonus = "ON_PREVIOUS_BONUS";
    public const int OnPreviousBonusDefault = 0;

    /// <summary>The gallery's first-visit hint has been shown (presence only, value 1).</summary>
    public const string TutBack = "Tut_Back";

    /// <summary>The gallery's slide hint has been shown (presence only, value 1).</summary>
    public const string TutDone = "Tut_Done";

    /// <summary>Colour (texture name) of a bonus area: parent object name, "_", area object name. Default "".</summary>
    public static string AreaColor(string parentName, string areaName) => parentName + "_" + areaName;
    public const string AreaColorDefault = "";

    /// <summary>The picture in progress of a level scene (painted colours, undo history, picture digest, progress); JSON.</summary>
    public static string InProgress(string sceneName) => "IN_PROGRESS_" + sceneName;
    /// <summary>The colours of a level scene's picture as it was last won (area path to texture name); JSON.</summary>
    public static string Finished(string sceneName) => "FINISHED_" + sceneName;
    /// <summary>The local day (yyyy-MM-dd) on which the free hints counted by <see cref="HintsUsed"/> were taken.</summary>
    public const string HintDay = "HINT_DAY";
    /// <summary>Free hints taken on <see cref="HintDay"/>; a new day starts again at 0.</summary>
    public const string HintsUsed = "HINTS_USED";

    // Player settings (the settings screen writes them; each reader applies its own at once).
    /// <summary>Volume of the sound effects, 0..100.</summary>
    public const string SettingSoundVolume = "SETTING_SOUND_VOLUME";
    public const int SettingSoundVolumeDefault = 80;
    /// <summary>Volume of the music loop, 0..100.</summary>
    public const string SettingMusicVolume = "SETTING_MUSIC_VOLUME";
    public const int SettingMusicVolumeDefault = 50;
    /// <summary>All sound off (1) or on (0).</summary>
    public const string SettingMute = "SETTING_MUTE";
    /// <summary>Vibration on (1, the default) or off (0); on the desktop the camera shake and screen flash stand in for it.</summary>
    public const string SettingVibration = "SETTING_VIBRATION";
    /// <summary>No camera shake and shorter fades (1) or full motion (0).</summary>
    public const string SettingReduceMotion = "SETTING_REDUCE_MOTION";
    /// <summary>A symbol per swatch slot drawn on the swatches and inside painted areas (1) or none (0).</summary>
    public const string SettingColorSymbols = "SETTING_COLOR_SYMBOLS";
    /// <summary>Holding an area highlights its listed neighbours (1) or not (0).</summary>
    public const string SettingAssist = "SETTING_ASSIST";
    /// <summary>Full screen (1) or a window (0).</summary>
    public const string SettingFullScreen = "SETTING_FULL_SCREEN";
    /// <summary>The player's answer on personalised ads: absent until asked, 1 allowed, 0 refused.</summary>
    public const string ConsentPersonalisedAds = "CONSENT_PERSONALISED_ADS";
}
