using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The settings screen of the level screen: opened by its gear button or Escape, closed by its close button or
/// Escape again; the credits page opens over it. While it is open it covers the picture, so no tap reaches the
/// painting below.
/// </summary>
public class SettingsScreen : Behaviour
{
    public static SettingsScreen? _instance;

    static SettingsScreen() => World.RegisterStaticReset(() => _instance = null);

    public GameObject? panel;
    public GameObject? credits;
    public CreditsText? creditsText;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;
    public bool CreditsOpen => credits.IsAlive() && credits.ActiveSelf;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        if (!World.Current.Input.KeyDown(Key.Escape)) return;
        if (CreditsOpen) CloseCredits();
        else if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (panel.IsAlive()) panel.SetActive(true);
    }

    public void Close()
    {
        CloseCredits();
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void OpenCredits()
    {
        if (!credits.IsAlive()) return;
        credits.SetActive(true);
        if (creditsText.IsAlive()) creditsText.Load();
    }

    public void CloseCredits()
    {
        if (credits.IsAlive()) credits.SetActive(false);
    }
}
