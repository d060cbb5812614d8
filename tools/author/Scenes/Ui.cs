using System.Text.Json.Nodes;
using Fourfold.Author.Textures;

namespace Fourfold.Author.Scenes;

/// <summary>Interface objects in reference pixels of the 1080 x 1920 canvas (origin bottom left).</summary>
public static class Ui
{
    public const uint Text = 0x2B2B33, Accent = 0x3E64A8, Good = 0x2BB3A3, Warm = 0xE8505B, Light = 0xFFFFFF;

    /// <summary>A rect anchored at (ax, ay) of its parent, centred at the offset, of the given size.</summary>
    public static Obj Rect(string name, double ax, double ay, double x, double y, double w, double h) =>
        new Obj(name).With(J.C("UiRect",
            ("AnchorMin", J.Vec(ax, ay)), ("AnchorMax", J.Vec(ax, ay)), ("Pivot", J.Vec(0.5, 0.5)),
            ("AnchoredPosition", J.Vec(x, y)), ("SizeDelta", J.Vec(w, h))));

    /// <summary>A rect that stretches over its whole parent.</summary>
    public static Obj Full(string name) =>
        new Obj(name).With(J.C("UiRect", ("AnchorMin", J.Vec(0, 0)), ("AnchorMax", J.Vec(1, 1)), ("Pivot", J.Vec(0.5, 0.5)),
            ("AnchoredPosition", J.Vec(0, 0)), ("SizeDelta", J.Vec(0, 0))));

    public static JsonObject Image(string? sprite, uint rgb, byte alpha = 255, bool raycast = true) =>
        J.C("UiImage", ("Sprite", sprite is null ? null : J.Asset(sprite)), ("Color", J.Hex(rgb, alpha)), ("RaycastTarget", raycast));

    public static JsonObject Label(string text, double size, uint rgb, bool bold = true, string align = "Center") =>
        J.C("UiText", ("Text", text), ("FontSize", J.N(size)), ("Color", J.Hex(rgb)), ("Bold", bold), ("Alignment", align));

    public static JsonObject Button(params JsonObject[] calls) =>
        J.C("UiButton", ("OnClick", J.Calls(calls)), ("NormalColor", "#FFFFFFFF"), ("PressedColor", "#D0D0D0FF"), ("DisabledColor", "#C8C8C880"));

    /// <summary>A rounded button with an icon and an optional caption underneath.</summary>
    public static Obj IconButton(string name, double ax, double ay, double x, double y, double size, string icon, uint colour, string? caption, params JsonObject[] calls)
    {
        var b = Rect(name, ax, ay, x, y, size, size).With(Image(TextureGen.Ui("button"), colour)).With(Button(calls));
        b.Add(Rect("Icon", 0.5, 0.5, 0, 4, size * 0.56, size * 0.56).With(Image(TextureGen.Ui("icon_" + icon), Light, raycast: false)));
        if (caption != null) b.Add(Rect("Caption", 0.5, 0, 0, -30, size * 1.6, 44).With(Label(caption, 30, Text)));
        return b;
    }

    /// <summary>A wide rounded button with a label.</summary>
    public static Obj TextButton(string name, double ax, double ay, double x, double y, double w, double h, string text, uint colour, params JsonObject[] calls) =>
        Rect(name, ax, ay, x, y, w, h).With(Image(TextureGen.Ui("button"), colour)).With(Button(calls))
            .Add(Full("Label").With(Label(text, h * 0.42, Light)));
}
