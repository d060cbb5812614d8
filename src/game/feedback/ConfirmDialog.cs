using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Asks before paint is thrown away: starting the picture again, or leaving a tutorial or a replay (whose paint is
/// not kept) for the gallery in the middle.
/// With nothing painted (or the picture already judged) it does the thing at once.
/// </summary>
public class ConfirmDialog : Behaviour
{
    public const string RestartQuestion = "Start this picture again?\nYour paint will be lost.";
    public const string GalleryQuestion = "Leave this picture for the gallery?\nYour paint will be lost.";

    public enum Pending { None, Restart, Gallery }

    public GameObject? panel;
    public UiText? question;

    private Pending _pending;

    public Pending Asking => panel.IsAlive() && panel.ActiveSelf ? _pending : Pending.None;

    /// <summary>The reset control.</summary>
    public void AskRestart() => Ask(Pending.Restart, RestartQuestion);

    /// <summary>The gallery control. A level's picture in progress is kept for its return, so only a tutorial or a
    /// replay, whose paint is not kept, asks.</summary>
    public void AskGallery()
    {
        if (PictureInProgress.Keeps) Do(Pending.Gallery);
        else Ask(Pending.Gallery, GalleryQuestion);
    }

    /// <summary>True when some area shows paint a player put there and the picture is still being played.</summary>
    public static bool PaintWouldBeLost()
    {
        var rules = SelectionManager._instance;
        if (!rules.IsAlive() || (rules.isCompleted && !rules.isFailed)) return false;
        return rules.checkings.Any(r => r.isDone);
    }

    private void Ask(Pending what, string text)
    {
        if (!PaintWouldBeLost()) { Do(what); return; }
        _pending = what;
        if (question.IsAlive()) question.Text = text;
        if (panel.IsAlive()) panel.SetActive(true);
    }

    /// <summary>The yes control.</summary>
    public void Yes()
    {
        var what = _pending;
        Cancel();
        Do(what);
    }

    /// <summary>The no control (and Escape).</summary>
    public void Cancel()
    {
        _pending = Pending.None;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    private static void Do(Pending what)
    {
        switch (what)
        {
            case Pending.Restart:
                if (GameManager._instance.IsAlive()) GameManager._instance.ReloadLevel();
                break;
            case Pending.Gallery:
                if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneGallery();
                break;
        }
    }
}
