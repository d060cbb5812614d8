using System.Collections;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The scene sequencer: decides which scene comes next (tutorials in order, then the level list, then random
/// levels), owns the progress value "LEVELS", and loads scenes with or without a delay and a fade. One instance
/// lives for the whole run; copies in later scenes remove themselves.
/// </summary>
public class CustomSceneManager : Behaviour
{
    public static CustomSceneManager? _instance;

    static CustomSceneManager() => World.RegisterStaticReset(() => _instance = null);

    public List<string> scenes = new();
    public List<string> tutorials = new();
    public string VariantA = "";
    public string VariantB = "";
    public string artGallery = "";
    public int currentScene = -1;
    public int levels = -1;
    public int index;
    [NotAuthored] public Coroutine? routine;
    public int i;

    /// <summary>Seconds between the start of the fade and the scene load.</summary>
    public const float FadeWait = 0.7f;
    /// <summary>Value the authoring command <see cref="Faid()"/> stores under "LEVELS".</summary>
    public const int FaidProgress = 112;
    /// <summary>Draws after which the random pick takes whatever comes.</summary>
    public const int MaxRedraws = 10;

    // A load sequence that has not yet handed its scene to the loader. Further requests are turned away until
    // then, so a second press of Next during the fade neither loads twice nor skips a level.
    private bool _loadRequested;

    protected override void Awake()
    {
        if (!_instance.IsAlive())
        {
            _instance = this;
            _scenes = World.Current.Scenes;
            _scenes.LoadFailed += OnLoadFailed;
            // A replay mark left by a quit mid-replay would turn the next real play of a bonus level into a replay.
            Preferences.DeleteKey(SaveKeys.OnPreviousBonus);
            levels = Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer);
            StartLoad(GetSceneData(), 0f, direct: true, reloaded: true, SceneLoadMode.Single);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
        GameObject.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_scenes is not null) _scenes.LoadFailed -= OnLoadFailed;
        _scenes = null;
    }

    private SceneDirector? _scenes;
    private int _failedInARow;

    /// <summary>Scenes in a row that may fail to load before the sequencer stops trying others.</summary>
    public const int MaxFailedLoadsInARow = 5;

    /// <summary>
    /// A scene of the sequence could not be opened: the player is never left on it. A tutorial or a level counts
    /// as skipped (the progress moves past it, never back), a replayed bonus picture returns to the gallery, and
    /// a broken gallery gives the next level. After several failures in a row the sequencer stops and says so.
    /// </summary>
    private void OnLoadFailed(string name, string problem)
    {
        var level = scenes.IndexOf(name);
        var tutorial = tutorials.IndexOf(name);
        if (level < 0 && tutorial < 0 && name != artGallery) return;
        if (++_failedInARow > MaxFailedLoadsInARow)
        {
            World.Current.ReportError($"{MaxFailedLoadsInARow} scenes in a row cannot be loaded (the last: '{name}'); the content needs repair");
            return;
        }
        string next;
        if (name != artGallery && level >= 0 && Preferences.GetInt(SaveKeys.OnPreviousBonus, SaveKeys.OnPreviousBonusDefault) != 0 && artGallery.Length > 0)
            next = artGallery; // a replay from the gallery changes no progress
        else
        {
            var stored = Preferences.HasKey(SaveKeys.Levels) ? Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer) : (int?)null;
            if (tutorial >= 0)
            {
                Preferences.SetInt(SaveKeys.TutorialFound, Math.Max(tutorial, Preferences.GetInt(SaveKeys.TutorialFound, SaveKeys.TutorialFoundDefault)));
                Preferences.SetInt(SaveKeys.Levels, Math.Max(tutorial, stored ?? int.MinValue));
            }
            else if (level >= 0)
            {
                if (SDKManager._instance.IsAlive()) SDKManager._instance.ReportLevelSkip(stored ?? SaveKeys.LevelsDefault);
                Preferences.SetInt(SaveKeys.Levels, Math.Max(level + tutorials.Count, stored ?? int.MinValue));
            }
            Preferences.Save();
            next = GetSceneData();
        }
        World.Current.ReportError($"Scene '{name}' cannot be played ({problem.Split('\n')[0].Trim()}); it is skipped and '{next}' opens");
        _loadRequested = false;
        StartLoad(next, 0f, direct: true, reloaded: true, SceneLoadMode.Single);
    }

    public void LoadNextSceneWithDelay(float delay, SceneLoadMode mode)
    {
        Debug.Log("next");
        // A refused request leaves the mark to the load that is on its way (a replay keeps it).
        if (Refused("next")) return;
        Preferences.DeleteKey(SaveKeys.OnPreviousBonus);
        LevelMap.EndReplay();
        StartLoad(GetSceneData(), delay, direct: false, reloaded: false, mode);
    }

    public void ReloadSameSceneWithDelay(float delay, SceneLoadMode mode)
    {
        Debug.Log("reload");
        if (Refused("reload")) return;
        StartLoad(Scenes.ActiveName, delay, direct: false, reloaded: false, mode);
    }

    public void DirectSceneChange()
    {
        if (Refused("direct")) return;
        StartLoad(GetSceneData(), 0f, direct: true, reloaded: true, SceneLoadMode.Single);
    }

    public void DirectSceneChange(string name)
    {
        if (Refused("direct")) return;
        StartLoad(name, 0f, direct: true, reloaded: true, SceneLoadMode.Single);
    }

    /// <summary>Opens the gallery with the fade, as the way back from it fades too.</summary>
    public void DirectSceneGallery()
    {
        if (Refused("gallery")) return;
        StartLoad(artGallery, 0f, direct: false, reloaded: false, SceneLoadMode.Single);
    }

    /// <summary>
    /// Replays a finished bonus picture: marks the play as a replay and loads its scene. False (and no mark) when
    /// another scene change is already on its way.
    /// </summary>
    public bool ReplayBonus(string levelName)
    {
        if (Refused("replay")) return false;
        Preferences.SetInt(SaveKeys.OnPreviousBonus, 1);
        StartLoad(levelName, 0f, direct: true, reloaded: true, SceneLoadMode.Single);
        return true;
    }

    private bool Refused(string what)
    {
        if (!_loadRequested) return false;
        Debug.Log("A scene change is already on its way; " + what + " ignored");
        return true;
    }

    private void StartLoad(string name, float delay, bool direct, bool reloaded, SceneLoadMode mode)
    {
        _loadRequested = true;
        var co = StartCoroutine(LoadSceneDelay(name, delay, direct, reloaded, mode));
        routine = co.IsDone ? null : co;
        if (co.IsDone) _loadRequested = false; // the owner is inactive: nothing will load
    }

    /// <summary>
    /// Advances "LEVELS" after a win or a skip, and saves the store (a level's end). The value never goes down
    /// (a tutorial replayed later keeps the progress) and stops at the largest int instead of wrapping.
    /// </summary>
    public void SaveLevels()
    {
        var tutorial = tutorials.IndexOf(Scenes.ActiveName);
        var stored = Preferences.HasKey(SaveKeys.Levels) ? Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer) : (int?)null;
        int value;
        if (tutorial >= 0)
        {
            value = tutorial;
            // A won tutorial counts as played at once: a quit on its win panel must not bring it back.
            if (!Preferences.HasKey(SaveKeys.TutorialFound)) Preferences.SetInt(SaveKeys.TutorialFound, tutorial);
        }
        else if (stored is { } s) value = s == int.MaxValue ? s : s + 1;
        else value = currentScene;
        if (stored is { } before && before > value) value = before;
        Preferences.SetInt(SaveKeys.Levels, value);
        Preferences.Save();
    }

    /// <summary>True when the level scene of that name has been completed.</summary>
    public bool IsLevelUnlocked(string levelName)
    {
        var position = scenes.IndexOf(levelName);
        if (position < 0) return false;
        var progress = Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer);
        return position <= progress - tutorials.Count;
    }

    public int GetMaxScenesCount() => scenes.Count;

    public bool IsTutorialLevel() => tutorials.Contains(Scenes.ActiveName);

    /// <summary>Authoring command: jumps the saved progress to level 113.</summary>
    public void Faid() => Faid(Preferences.Store);

    /// <summary>The authoring command on a given store (the author tool opens a player's data folder).</summary>
    public static void Faid(IPreferenceStore store) => store.SetInt(SaveKeys.Levels, FaidProgress);

    /// <summary>Names the scene to play next.</summary>
    public string GetSceneData()
    {
        var found = Preferences.GetInt(SaveKeys.TutorialFound, SaveKeys.TutorialFoundDefault);
        var tutorialCount = tutorials.Count;
        if (found == -1)
        {
            Debug.Log("1st if");
            var active = tutorials.IndexOf(Scenes.ActiveName);
            if (active >= 0)
            {
                Debug.Log("2nd if");
                Preferences.SetInt(SaveKeys.TutorialFound, active);
                if (active + 1 < tutorialCount) return tutorials[active + 1];
            }
            else if (tutorialCount > 0)
            {
                Debug.Log("2nd else if");
                return tutorials[0];
            }
        }
        else if (found + 1 < tutorialCount)
        {
            Debug.Log("1st else if");
            // Several tutorials: each is played once, in order. The completed ones are those up to the progress
            // value (a tutorial's win stores its position), so the next is the first one after it.
            var next = Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefault) + 1;
            if (next >= 0 && next < tutorialCount) return tutorials[next];
        }
        else
        {
            Debug.Log("1st else");
        }
        return scenes[GetNextScene()];
    }

    /// <summary>
    /// The scene <see cref="GetSceneData"/> names when the sequencer starts (the game scene active, no tutorial
    /// open) for a player whose store holds <paramref name="tutorialFound"/> and <paramref name="storedLevels"/>
    /// (null: no "LEVELS" yet), without its log lines or writes; null when it would be a random level.
    /// </summary>
    public string? FirstSceneFor(int tutorialFound, int? storedLevels)
    {
        var tutorialCount = tutorials.Count;
        if (tutorialFound == -1)
        {
            if (tutorialCount > 0) return tutorials[0];
        }
        else if (tutorialFound + 1 < tutorialCount)
        {
            var next = (storedLevels ?? SaveKeys.LevelsDefault) + 1;
            if (next >= 0 && next < tutorialCount) return tutorials[next];
        }
        if (scenes.Count == 0) return null;
        if (storedLevels is not { } progress) return scenes[0];
        var result = progress - tutorialCount + 1;
        if (result >= scenes.Count) return progress == tutorialCount ? scenes[0] : null;
        return scenes[Math.Max(0, result)];
    }

    /// <summary>
    /// While the first scene (the splash) plays, the level the player meets first is read ahead, so that the
    /// frame which opens it only builds its objects: the game scene is read, the sequencer's lists are taken
    /// from it, and the scene they name for the stored progress is read too. A random level is not guessed,
    /// and a guess that turns out wrong only costs the read.
    /// </summary>
    [RunAtStartup(StartupMoment.AfterFirstScene)]
    private static void ReadFirstLevelAhead()
    {
        if (_instance.IsAlive()) return; // the game scene came first: its level is already on its way
        var scenes = World.Current.Scenes;
        var gameScene = Corvane.Tessaly.Settings?.gameSceneName is { Length: > 0 } name ? name : Corvane.SplashScreen.DefaultGameScene;
        var found = Preferences.GetInt(SaveKeys.TutorialFound, SaveKeys.TutorialFoundDefault);
        int? levels = Preferences.HasKey(SaveKeys.Levels) ? Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer) : null;
        _ = Task.Run(async () =>
        {
            await scenes.Prepare(gameScene).ConfigureAwait(false);
            if (scenes.Prepared(gameScene)?.Authored<CustomSceneManager>()?.FirstSceneFor(found, levels) is { } first)
                await scenes.Prepare(first).ConfigureAwait(false);
        });
    }

    /// <summary>Position in <see cref="scenes"/> of the next level scene.</summary>
    public int GetNextScene()
    {
        if (scenes.Count == 0) throw new InvalidOperationException("The scene sequencer on '" + GameObject.Path + "' lists no level scenes");
        var result = 0;
        if (Preferences.HasKey(SaveKeys.Levels))
        {
            var progress = Preferences.GetInt(SaveKeys.Levels, SaveKeys.LevelsDefaultSequencer);
            var tutorialCount = tutorials.Count;
            levels = progress - tutorialCount;
            result = progress - tutorialCount + 1;
            if (result >= scenes.Count) result = progress == tutorialCount ? 0 : GetRandomSceneIndex();
            // Progress stored before the last tutorial was won (a tutorial skipped from the gallery, an older
            // save) would point before the list; the list starts at 0.
            if (result < 0) result = 0;
        }
        currentScene = result;
        return result;
    }

    /// <summary>A random level position, avoiding the one chosen last unless ten draws in a row hit it.</summary>
    public int GetRandomSceneIndex()
    {
        i = 0;
        int r;
        do
        {
            i++;
            r = Rng.Range(0, scenes.Count);
            if (i > MaxRedraws)
            {
                Debug.Log("looping");
                return r;
            }
        } while (r == currentScene);
        return r;
    }

    /// <summary>The load sequence: direct (one frame, then load) or delayed with the fade.</summary>
    public IEnumerator LoadSceneDelay(string name, float delay, bool direct, bool reloaded, SceneLoadMode mode)
    {
        if (direct)
        {
            yield return Wait.Frame;
            _loadRequested = false;
            Scenes.Load(name, SceneLoadMode.Single);
            routine = null;
            yield return Wait.Frame;
            if (Scenes.ActiveName == name) _failedInARow = 0;
            yield break;
        }

        yield return Wait.Seconds(delay);
        if (FadeScript._instance.IsAlive()) FadeScript._instance.FaddedIn();
        // The fade is shorter with reduced motion, and so is the wait for it.
        yield return Wait.Seconds(PlayerSettings.ReduceMotion ? FadeWait * FadeScript.ReducedMotionFactor : FadeWait);
        _loadRequested = false;
        Scenes.Load(name, mode);
        yield return Wait.Frame;
        if (Scenes.GetByName(name) is { } loaded) { Scenes.SetActive(loaded); _failedInARow = 0; }
        routine = null;
    }
}
