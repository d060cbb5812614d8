using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Sdk;

/// <summary>Builds the stand-ins' on-screen parts from the engine's interface types, in the scene kept across loads.</summary>
internal static class SdkUi
{
    /// <summary>Canvas orders of the stand-ins: above every game canvas, the full-screen ad above all.</summary>
    public const int BannerOrder = 30000, AudioLogoOrder = 30500, FullscreenOrder = 32000;

    public static Canvas NewCanvas(string name, int sortOrder)
    {
        var go = new GameObject(name, World.Current.Scenes.KeptScene);
        var canvas = go.AddComponent<Canvas>();
        // The view is never taller than 9:16, where both axes agree; in a wide window the interface keeps the
        // size it has in the 9:16 column rather than growing with the width.
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Created in the parent's scene, so parts under a canvas from NewCanvas share its kept
        // scene.
        var go = new GameObject(name, parent.Scene);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Anchors at opposite corners with zero offset and size make the child cover its parent.
    /// </summary>
    public static GameObject Stretched(GameObject parent, string name) =>
        Child(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// With raycast true the image takes pointer hits, as the full-screen blocker needs; the banner
    /// passes false.
    /// </summary>
    public static UiImage Image(GameObject go, Color color, bool raycast)
    {
        var image = go.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UiText Text(GameObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        // The label gets its own child object, leaving the parent free to hold an image, as Button
        // does.
        var go = Stretched(parent, name);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = TextAlignment.Center;
        return label;
    }

    /// <summary>
    /// Position places the button's centre relative to the anchor. The ad's two buttons, 400 wide
    /// at x -230 and 230, span -430 to -30 and 30 to 430, leaving a gap of 60.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Child(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = Image(go, Color.White, true);
        var button = go.AddComponent<UiButton>();
        button.TargetImage = image;
        button.NormalColor = Color.FromRgba8(245, 245, 245);
        button.PressedColor = Color.FromRgba8(200, 200, 200);
        // Seen on the ad's Close button, which is not interactable until the countdown ends.
        button.DisabledColor = Color.FromRgba8(120, 120, 120, 160);
        button.OnClick.AddListener(onClick);
        Text(go, "Label", caption, 52, Color.FromRgba8(30, 30, 30), bold: true);
        return button;
    }
}
