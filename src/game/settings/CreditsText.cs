using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The credits page's text: content/credits.txt as it is on disk, scrolled by dragging it or with the arrow keys.
/// The text's rect is moved inside a fixed window; the page's mask hides what lies outside.
/// </summary>
public class CreditsText : Behaviour, IUiDragHandler
{
    public const string FileName = "credits.txt";
    /// <summary>Reference pixels a key press scrolls.</summary>
    public const float KeyStep = 120f;

    public UiText? text;
    /// <summary>Height of the visible window, in reference pixels.</summary>
    public float viewHeight = 1100f;
    /// <summary>Width of the text, in reference pixels (long lines wrap).</summary>
    public float viewWidth = 840f;
    /// <summary>Font size of the text, in reference pixels; lines are 1.2 of it apart.</summary>
    public float fontSize = 38f;

    private float _scroll;
    private int _lines;

    /// <summary>How far the text is scrolled down, in reference pixels (0 shows its top).</summary>
    public float Scroll => _scroll;

    public float MaxScroll => Math.Max(0f, _lines * fontSize * 1.2f + fontSize - viewHeight);

    /// <summary>Reads the credits file again and shows its top.</summary>
    public void Load()
    {
        string body;
        var path = Path.Combine(Assets.Root, FileName);
        try { body = File.ReadAllText(path).Replace("\r\n", "\n").TrimEnd(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            body = "The credits could not be read.";
            Debug.LogWarning("credits: " + path + ": " + e.Message);
        }
        // Wrapped lines counted from an average letter width: enough to scroll to the end, at worst a little past it.
        var perLine = Math.Max(1, (int)(viewWidth / (fontSize * 0.5f)));
        _lines = body.Split('\n').Sum(l => Math.Max(1, (l.Length + perLine - 1) / perLine));
        if (text.IsAlive()) text.Text = body;
        SetScroll(0f);
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.KeyDown(Key.Down)) SetScroll(_scroll + KeyStep);
        if (input.KeyDown(Key.Up)) SetScroll(_scroll - KeyStep);
    }

    void IUiDragHandler.OnUiDrag(System.Numerics.Vector2 delta)
    {
        var scale = text.IsAlive() && text.GameObject.GetComponentInParent<Canvas>() is { } c && c.ScaleFactor > 0 ? c.ScaleFactor : 1f;
        // Screen Y points up: dragging up moves the text up, which shows what lies further down.
        SetScroll(_scroll + delta.Y / scale);
    }

    public void SetScroll(float value)
    {
        _scroll = Math.Clamp(value, 0f, MaxScroll);
        if (text.IsAlive() && text.GetComponent<UiRect>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, _scroll);
    }
}
