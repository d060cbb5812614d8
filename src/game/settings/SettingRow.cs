using System.Globalization;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// One row of the settings screen, bound to one preference key: a switch (ON / OFF) or a volume (0..100 in steps
/// of ten, with a bar). It shows the stored value whenever it is shown or any setting changes, and its buttons
/// change the value through <see cref="PlayerSettings"/>, so the change is stored and applied at once.
/// </summary>
public class SettingRow : Behaviour
{
    public const int VolumeStep = 10;

    /// <summary>The preference key (one of the SETTING_ keys of <see cref="SaveKeys"/>, or the ads consent).</summary>
    public string key = "";
    /// <summary>A volume row (true) or a switch (false).</summary>
    public bool volume;
    /// <summary>The switch's label ("ON" / "OFF") or the volume in percent.</summary>
    public UiText? valueText;
    /// <summary>The switch's background, coloured by its state.</summary>
    public UiImage? switchImage;
    /// <summary>The volume's bar.</summary>
    public UiImage? bar;
    public Color onColor = Color.FromRgba8(43, 179, 163, 255);
    public Color offColor = Color.FromRgba8(154, 154, 166, 255);

    protected override void OnEnable()
    {
        PlayerSettings.Changed += OnChanged;
        Refresh();
    }

    protected override void OnDisable() => PlayerSettings.Changed -= OnChanged;

    private void OnChanged(string changed) => Refresh();

    /// <summary>The switch's button: flips it.</summary>
    public void Toggle()
    {
        if (volume) return;
        PlayerSettings.SetFlag(key, !IsOn);
    }

    /// <summary>The volume's plus button.</summary>
    public void Up() => Step(+VolumeStep);

    /// <summary>The volume's minus button.</summary>
    public void Down() => Step(-VolumeStep);

    private void Step(int by)
    {
        if (!volume) return;
        // Onto the grid of steps, so a stored 75 goes to 80 or 70 rather than 85 or 65.
        var now = Value;
        var next = by > 0 ? (now / VolumeStep + 1) * VolumeStep : (now + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        PlayerSettings.SetVolume(key, next);
    }

    public bool IsOn => PlayerSettings.Flag(key);

    public int Value => key == SaveKeys.SettingMusicVolume ? PlayerSettings.MusicVolume : PlayerSettings.SoundVolume;

    /// <summary>Shows the stored value.</summary>
    public void Refresh()
    {
        if (volume)
        {
            var v = Value;
            if (valueText.IsAlive()) valueText.Text = v.ToString(CultureInfo.InvariantCulture) + "%";
            if (bar.IsAlive()) bar.FillAmount = v / 100f;
            return;
        }
        var on = IsOn;
        if (valueText.IsAlive()) valueText.Text = on ? "ON" : "OFF";
        if (switchImage.IsAlive()) switchImage.Color = on ? onColor : offColor;
    }
}
