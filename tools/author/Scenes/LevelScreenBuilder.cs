/*
 * Builds the level screen as one tree of objects whose components refer to one another by path: P
 * puts the root name before a path, and On adds a component and method to make a button's call.
 * Build adds the world objects first and the interface last, and Canvas adds its panels from back
 * to front, since later children draw on top. No game code runs here; components, fields and
 * handlers are stored by name. Generator saves the tree once as a prefab, and
 * LevelSceneBuilder.Screen overrides parts of it by path, so renaming or moving an object means
 * changing every path that mentions it.
 */
using System.Text.Json.Nodes;
using Fourfold.Author.Pictures;
using Fourfold.Author.Textures;
using Fourfold.Game;
using static Fourfold.Author.Scenes.J;

namespace Fourfold.Author.Scenes;

/// <summary>
/// The level screen every level scene instantiates: camera, painting controller, rules keeper, palette with
/// swatches, interface (labels, buttons, shop, win and loss panels, fade) and confetti. Object order matters:
/// the painting controller comes first so it has published itself before swatches register.
/// </summary>
public static class LevelScreenBuilder
{
    /// <summary>
    /// Must match the file Generator writes, prefabs/generated/LevelScreen.prefab.json, without the
    /// prefabs folder and the extension.
    /// </summary>
    public const string PrefabName = "generated/LevelScreen";
    /// <summary>
    /// P starts every path with this name, and LevelSceneBuilder.Screen gives the instance the same
    /// name, so references stored in the prefab also hold inside a level scene.
    /// </summary>
    public const string Root = "LevelScreen";
    /// <summary>
    /// Cannot exceed the length of SwatchX, which places these swatches, and must agree with the
    /// four that LevelSceneBuilder.Screen switches on for a bonus level.
    /// </summary>
    public const int BonusSwatches = 4;

    /// <summary>Shop thresholds per palette (palette 0 free); the new-palette screen uses the same list from palette 1 on.</summary>
    public static readonly int[] ShopLevels = { 0, 4, 10, 18, 28, 40, 54, 70 };
    /// <summary>
    /// Drops palette 0, giving 4, 10, 18, 28, 40, 54, 70, so entry i belongs to palette i + 1.
    /// WinPanel's sprite list starts at palette 1 for the same reason.
    /// </summary>
    public static int[] NewPaletteLevels => ShopLevels.Skip(1).ToArray();

    // The rig turns the palette half round, so local X runs right to left on screen: swatch 0 shows leftmost.
    public static readonly double[] SwatchX = { 1.95, 0.65, -0.65, -1.95 };
    /// <summary>World Z of the palette in view (local Z 1); the rig sits 4 units above it.</summary>
    public const double PaletteZ = -3.6;
    public const double SwatchRadius = 0.5;

    /// <summary>
    /// P("Canvas/Top") gives "LevelScreen/Canvas/Top". Override keys in LevelSceneBuilder leave the
    /// root out, so they must not go through this method.
    /// </summary>
    private static string P(string path) => Root + "/" + path;

    /// <summary>The bar at the top of the level screen with the level label and the progress bar.</summary>
    public const string TopBar = "Canvas/Top";

    /// <summary>World Z of the top of the palette's tap boxes in view: below it lie the palette and the banner strip.</summary>
    public const double PaletteTop = PaletteZ + SwatchRadius * SwatchBox / 2;

    /// <summary>
    /// Side of a tap box in swatch radii: 0.5 * 2.3 = 1.15. Swatches stand 1.3 apart, so
    /// neighbouring boxes keep a gap of 0.15; a factor above 2.6 would make them overlap.
    /// PaletteTop follows from it as -3.6 + 0.575 = -3.025.
    /// </summary>
    private const double SwatchBox = 2.3;

    public static Obj Build()
    {
        var root = new Obj(Root);
        root.Add(Camera());
        // No droplet template: the game's own (a glossy drop with an opaque base and a shadow) is used.
        root.Add(new Obj("TouchDetection").With(C("TouchDetection", ("_camera", Ref(P("Main Camera"), "Camera")))));
        // "checkings" stays empty in the prefab because the neighbour records depend on the
        // picture; each level scene supplies them as an override. Both loss panel fields point at
        // the same object.
        root.Add(new Obj("SelectionManager").With(C("SelectionManager",
            ("checkings", new JsonArray()),
            ("panelLossNew", Ref(P("Canvas/LossPanel"))), ("panelLoss", Ref(P("Canvas/LossPanel"))),
            ("retryButton", Ref(P("Canvas/RetryButton"))), ("panelWin", Ref(P("Canvas/WinPanel"))),
            ("lossTime", N(0.7)), ("winTime", N(2)), ("conffeti", Ref(P("Confetti"))), ("canvas", Ref(P("Canvas"))))));
        // These are the values for an ordinary level. A bonus level overrides both, with its
        // gallery position as the value.
        root.Add(new Obj("GameManager").With(C("GameManager", ("bonusLevel", false), ("value", 0))));
        root.Add(new Obj("PictureInProgress").With(C("PictureInProgress")));
        root.Add(new Obj("ShopSystem").With(ShopSystem()));
        root.Add(Paper());
        // The palette hangs in the world under its own rig, not on the canvas, so its swatches are
        // meshes with box colliders instead of interface buttons.
        root.Add(PaletteRig());
        root.Add(Confetti());
        // Before the interface: Escape closes the shop or the hint message before the settings screen sees it.
        root.Add(KeyboardControls());
        root.Add(Canvas());
        return root;
    }

    /// <summary>Keys over the picture and over the panels; the panels listed topmost first.</summary>
    private static Obj KeyboardControls() =>
        new Obj("KeyboardControls").With(C("KeyboardControls",
            ("panels", Arr(new[] { "Canvas/Settings/Credits", "Canvas/Settings/Panel", "Canvas/Confirm/Panel", "Canvas/LossPanel", "Canvas/WinPanel", "Canvas/ShopPanel/Content", "Canvas/Overlay" }.Select(p => (JsonNode?)Ref(P(p))))),
            // Where the frame starts on a panel: the choice that loses nothing.
            ("startButtons", Arr(new[] { "Canvas/Confirm/Panel/Card/No" }.Select(p => (JsonNode?)Ref(P(p))))),
            ("confirm", Ref(P("Canvas/Confirm"), "ConfirmDialog")),
            ("focusFrame", Ref(P("Canvas/FocusFrame"))),
            ("shopPanel", Ref(P("Canvas/ShopPanel/Content")))))
        .With(C("ColourSymbols",
            ("symbols", Arr(Enumerable.Range(0, TextureGen.SymbolCount).Select(i => (JsonNode?)Asset(TextureGen.SymbolName(i)))))))
        .With(C("NeighbourAssist"));

    /// <summary>Redo beside undo, the hint control beside skip, the count of areas left under the bar (a wide window moves it beside the picture with the bar), the hint's message and the keyboard's button frame.</summary>
    private static void AddControls(Obj canvas)
    {
        // Redo stands 150 to the right of undo (x 290 against 140); with buttons 130 wide that
        // leaves 20 between them. Hint and skip mirror this from the right edge.
        canvas.Add(Ui.IconButton("RedoButton", 0, 0, 290, 470, 130, "redo", Ui.Accent, null, On("TouchDetection", nameof(TouchDetection), nameof(TouchDetection.RedoMove)))
            .With(C("RedoButton", ("btn", Ref(P("Canvas/RedoButton"), "UiButton")))));
        // HintSystem sits on the button it serves, so the click calls a component of the same
        // object. The count badge and the ad icon take the same corner; the badge starts visible
        // and the icon inactive, and HintSystem holds references to both.
        canvas.Add(Ui.IconButton("HintButton", 1, 0, -290, 470, 130, "hint", 0xE9A23B, null, On("Canvas/HintButton", nameof(HintSystem), nameof(HintSystem.Hint)))
            .With(C("HintSystem",
                ("btn", Ref(P("Canvas/HintButton"), "UiButton")),
                ("countText", Ref(P("Canvas/HintButton/Count/Label"), "UiText")),
                ("countBadge", Ref(P("Canvas/HintButton/Count"))),
                ("adIcon", Ref(P("Canvas/HintButton/Ad"))),
                ("message", Ref(P("Canvas/HintMessage"))),
                ("messageText", Ref(P("Canvas/HintMessage/Label"), "UiText"))))
            .Add(Ui.Rect("Count", 1, 1, -8, -8, 50, 50).With(Ui.Image(TextureGen.Ui("badge"), Ui.Text, raycast: false))
                .Add(Ui.Full("Label").With(Ui.Label("3", 32, Ui.Light))))
            .Add(Ui.Rect("Ad", 1, 1, -8, -8, 50, 50).With(Ui.Image(TextureGen.Ui("icon_ad"), 0xF4C430, raycast: false)).Inactive()));
        // Centred 262 below the top and 56 high, it covers 234 to 290. The progress bar inside Top
        // ends at 230, so moving either one needs this sum again.
        canvas.Add(Ui.Rect("AreasLeft", 0.5, 1, 0, -262, 700, 56).With(Ui.Label("", 40, Ui.Text, bold: false))
            .With(C("AreasLeftText", ("text", Ref(P("Canvas/AreasLeft"), "UiText")))));
        // Its lower edge is at 625 - 55 = 570, while the button row at 470 reaches up to 535, so
        // the message clears the buttons by 35. It starts inactive with an empty label, and
        // HintSystem has references to both.
        canvas.Add(Ui.Rect("HintMessage", 0.5, 0, 0, 625, 1000, 110).With(Ui.Image(TextureGen.Ui("button"), Ui.Text, 235, raycast: false)).Inactive()
            .Add(Ui.Full("Label").With(Ui.Label("", 38, Ui.Light, bold: false))));
        // Put around the panel button that Space or Enter would press; it moves from button to button.
        canvas.Add(new Obj("FocusFrame").With(C("UiRect", ("AnchorMin", Vec(0, 0)), ("AnchorMax", Vec(1, 1)), ("Pivot", Vec(0.5, 0.5)),
                ("AnchoredPosition", Vec(0, 0)), ("SizeDelta", Vec(40, 40))))
            .With(Ui.Image(TextureGen.Ui("focus"), 0xF4C430, raycast: false)).Inactive());
    }

    /// <summary>
    /// The camera looks straight down from height 10, so world X and Z form the picture plane and Y
    /// only decides what lies above what.
    /// </summary>
    private static Obj Camera()
    {
        // The "Shake" trigger starts the clip from any state, and exit time 1 lets all 0.45
        // seconds play before returning to Idle. The empty path moves the animated object itself.
        // The first and last keys are 0, which is also the camera's resting X, so the view does
        // not jump or stay shifted; a new curve must keep that.
        var shake = new JsonObject
        {
            ["Name"] = "CameraShake",
            ["Parameters"] = new JsonArray(new JsonObject { ["Name"] = "Shake", ["Kind"] = "Trigger" }),
            ["States"] = new JsonArray(
                new JsonObject { ["Name"] = "Idle" },
                new JsonObject
                {
                    ["Name"] = "Shake",
                    ["Clip"] = new JsonObject
                    {
                        ["Name"] = "Shake", ["Length"] = N(0.45),
                        ["Curves"] = new JsonArray(new JsonObject
                        {
                            ["Path"] = "", ["Property"] = "localPosition.x",
                            ["Keys"] = Arr(new[] { (0.0, 0.0), (0.05, 0.12), (0.12, -0.12), (0.2, 0.09), (0.28, -0.07), (0.36, 0.03), (0.45, 0.0) }
                                .Select(k => (JsonNode?)new JsonObject { ["Time"] = N(k.Item1), ["Value"] = N(k.Item2) })),
                        }),
                    },
                }),
            ["DefaultState"] = "Idle",
            ["Transitions"] = new JsonArray(
                new JsonObject { ["From"] = "Any", ["To"] = "Shake", ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = "Shake", ["Mode"] = "If" }) },
                new JsonObject { ["From"] = "Shake", ["To"] = "Idle", ["HasExitTime"] = true, ["ExitTime"] = N(1) }),
        };
        return new Obj("Main Camera").Tagged("MainCamera").At(0, 10, 0).Rot(90, 0, 0)
            .With(C("Camera", ("Orthographic", true), ("OrthographicSize", N(5)), ("ClearColor", Hex(Palettes.Paper))))
            .With(C("Animator", ("Controller", shake)))
            .With(C("CamAnimation", ("anim", Ref(P("Main Camera"), "Animator"))));
    }

    /// <summary>
    /// Lies at -0.5, below the picture at LevelSceneBuilder.PictureY, so the opaque sheet cannot
    /// cover the drawing.
    /// </summary>
    private static Obj Paper() =>
        new Obj("Paper").At(0, -0.5, 0)
            .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Paper))))
            .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Opaque", TextureGen.PaperName)))));

    /// <summary>
    /// The palette slides on its local Z: 1 in view, 1.5 out of view. The rig turns it half round and stretches Z
    /// by 4 (the palette undoes the stretch), so half a unit of local Z is two world units down, off the screen.
    /// </summary>
    private static Obj PaletteRig()
    {
        // Starts out of view. The rig is at Z -3.6 + 4 = 0.4 and turned round, so local 1.5 lands
        // at 0.4 - 1.5 * 4 = -5.6, and local 1 at -3.6, which is PaletteZ. Scale 0.25 times the
        // rig's 4 gives 1, so swatches are not stretched.
        var palette = new Obj("Palette").At(0, 0, 1.5).Scaled(1, 1, 0.25).With(C("ColorPalette", ("newMixing", false)));
        // The loop index is the object name, indexNumber, the position and the colour of palette 0
        // at once, so the leftmost swatch is always colour 0. The path to Selection must spell the
        // same name that Swatch gives the object.
        for (var i = 0; i < 4; i++)
            palette.Add(Swatch($"Swatch{i}", SwatchX[i], C("ColorSelected", ("indexNumber", i), ("selection", Ref(P($"PaletteRig/Palette/Swatch{i}/Selection")))),
                TextureGen.SwatchName(0, i), active: true));
        // These reuse the positions of the ordinary swatches and therefore start inactive. Colour
        // null and the white texture are placeholders that a bonus level's overrides fill in, as
        // they switch off Swatch0 to Swatch3.
        for (var i = 0; i < BonusSwatches; i++)
            palette.Add(Swatch($"Bonus{i}", SwatchX[i], C("PalletColorBonus", ("color", null), ("selection", Ref(P($"PaletteRig/Palette/Bonus{i}/Selection")))),
                TextureGen.White, active: false));
        // Height 1 lifts the palette over the picture at 0.05. The +4 balances the distance that
        // local Z 1 covers after the stretch, so PaletteZ can stay the world position in view.
        return new Obj("PaletteRig").At(0, 1, PaletteZ + 4).Rot(0, 180, 0).Scaled(1, 1, 4).Add(palette);
    }

    /// <summary>
    /// Shared by both swatch kinds; only the component, the texture and the starting state differ.
    /// The caller's component already carries a path to the Selection child, so that child's name
    /// is fixed.
    /// </summary>
    private static Obj Swatch(string name, double x, JsonObject component, string texture, bool active)
    {
        var o = new Obj(name).At(x, 0, 0).With(component)
            .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.Swatch))))
            .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Opaque", texture)))))
            .With(C("BoxCollider", ("Center", Vec(0, 0, 0)), ("Size", Vec(SwatchRadius * SwatchBox, 0.2, SwatchRadius * SwatchBox))));
        if (!active) o.Inactive();
        // The ring starts inactive, 0.02 above the swatch so the two do not lie in one plane. Its
        // texture is tinted with the ink colour.
        o.Add(new Obj("Selection").At(0, 0.02, 0).Inactive()
            .With(C("MeshFilter", ("Mesh", MeshAsset(CommonMeshes.SwatchRing))))
            .With(C("MeshRenderer", ("Materials", new JsonArray(Material("Flat/Transparent", TextureGen.SwatchRing, tint: Hex(Palettes.Ink)))), ("SortingOrder", 5))));
        return o;
    }

    /// <summary>
    /// Built inactive with PlayOnEnable set, so switching the object on is what fires the burst;
    /// SelectionManager holds the reference. The pieces use the colours of palette 0 plus two more,
    /// whichever palette the player has chosen.
    /// </summary>
    private static Obj Confetti() =>
        new Obj("Confetti").At(0, 3, 1.5).Inactive()
            .With(C("ParticleBurst", ("Count", 90), ("Speed", N(6)), ("SpreadDegrees", N(70)), ("Lifetime", N(2.2)), ("Size", N(0.14)),
                ("PlayOnEnable", true), ("Seed", 7),
                ("Colors", Arr(Palettes.All[0].Colours.Concat(new uint[] { 0xFFFFFF, 0xF4C430 }).Select(c => (JsonNode?)Hex(c))))));

    /// <summary>
    /// The lists run in parallel: index i in levels, palettes, locks, ads and selection means
    /// palette i. The last four grow with Palettes.All, but ShopLevels is written by hand, so a new
    /// palette needs a threshold there too. The paths must match the names ShopPanel gives its
    /// cells.
    /// </summary>
    private static JsonObject ShopSystem() => C("ShopSystem",
        ("palette", Ref(P("Canvas/ShopPanel"), "Animator")),
        ("status", false),
        ("buttonShop", Ref(P("Canvas/ShopButton"))),
        ("newIcon", Ref(P("Canvas/ShopButton/NewIcon"))),
        ("vibrateButton", Ref(P("Canvas/Vibration"), "VibrationSystem")),
        ("levels", Arr(ShopLevels.Select(l => (JsonNode?)l))),
        ("palettes", Arr(Enumerable.Range(0, Palettes.All.Length).Select(i => (JsonNode?)Ref(P($"Canvas/ShopPanel/Content/Palette{i}"), "UiButton")))),
        ("locks", Arr(Enumerable.Range(0, Palettes.All.Length).Select(i => (JsonNode?)Ref(P($"Canvas/ShopPanel/Content/Palette{i}/Lock"))))),
        ("ads", Arr(Enumerable.Range(0, Palettes.All.Length).Select(i => (JsonNode?)Ref(P($"Canvas/ShopPanel/Content/Palette{i}/Ad"))))),
        ("selection", Arr(Enumerable.Range(0, Palettes.All.Length).Select(i => (JsonNode?)Ref(P($"Canvas/ShopPanel/Content/Palette{i}/Selected"))))),
        ("BGPanel", Ref(P("Canvas/BGPanel"))),
        ("overlayPanel", Ref(P("Canvas/Overlay"))));

    /// <summary>
    /// Takes a path without the root name, as P adds it. The optional argument travels with the
    /// call: in the shop, ChangePalette receives the palette's index this way.
    /// </summary>
    private static JsonObject On(string path, string component, string method, JsonNode? arg = null) => Call(Ref(P(path), component), method, arg);

    /// <summary>
    /// The order of the Add calls is the drawing order, so a panel moved up or down the list
    /// changes what it covers. The overlay is a full-size button with an almost invisible image: a
    /// tap that misses the controls above it starts the game.
    /// </summary>
    private static Obj Canvas()
    {
        // Positions and sizes below are in units of a 1080 by 1920 reference. Matching is set
        // fully to height, so a wide window gains room at the sides rather than enlarging the
        // interface.
        var canvas = Ui.Full("Canvas").With(C("Canvas", ("ReferenceWidth", N(1080)), ("ReferenceHeight", N(1920)), ("MatchWidthOrHeight", N(1)), ("SortOrder", 0)))
            // In a wide window the level label with its bar, the areas-left count and the gallery, shop and map buttons sit beside the column.
            .With(C("WideLayout", ("canvas", Ref(P("Canvas"), "Canvas")),
                ("sidePanel", Arr(new[] { "Top", "AreasLeft", "GalleryButton", "ShopButton", "Overlay/MapButton" }.Select(n => (JsonNode?)Ref(P("Canvas/" + n), "UiRect"))))));

        // Pre-play overlay first, so the buttons drawn after it stay pressable above it.
        canvas.Add(Ui.Full("Overlay").With(Ui.Image(TextureGen.Ui("square"), 0xFFFFFF, 1)).With(Ui.Button(On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.GameStarted))))
            .Add(Ui.Rect("Hint", 0.5, 0, 0, 220, 900, 130).With(Ui.Image(TextureGen.Ui("button"), Ui.Accent, raycast: false))
                .Add(Ui.Full("Label").With(Ui.Label("TAP TO START", 56, Ui.Light))))
            // The level map is open before play only: it goes with the overlay.
            .Add(Ui.IconButton("MapButton", 0, 1, 110, -430, 130, "map", 0x7A5BA8, null, On("Canvas/Overlay/MapButton", nameof(LevelMapButton), nameof(LevelMapButton.OpenMap)))
                .With(C("LevelMapButton"))));

        // Centred 150 below the top and 260 high, the bar covers 20 to 280. Its children are
        // placed from its own centre, so moving it takes the label, the stars and the progress bar
        // along.
        var top = Ui.Rect("Top", 0.5, 1, 0, -150, 1080, 260);
        // The text is a placeholder: UpdateLevelText holds references to this label, to the bonus
        // label and to the bar's parts.
        top.Add(Ui.Rect("LevelText", 0.5, 0.5, 0, 40, 600, 110).With(Ui.Label("LEVEL 01", 84, Ui.Text))
            .With(C("UpdateLevelText", ("text", Ref(P("Canvas/Top/LevelText"), "UiText")), ("BonusText", Ref(P("Canvas/Top/BonusText"), "UiText")),
                ("bar", Ref(P("Canvas/Top/BarParent/Bar"), "UiImage")), ("barText", Ref(P("Canvas/Top/BarParent/BarText"))), ("barParent", Ref(P("Canvas/Top/BarParent"))),
                ("maximumBonusLevel", 113))));
        // Lies at the same place as LevelText and starts inactive; a bonus level switches it on
        // through the override path Canvas/Top/BonusText, so that path must stay valid.
        top.Add(Ui.Rect("BonusText", 0.5, 0.5, 0, 40, 700, 110).With(Ui.Label("BONUS LEVEL", 80, Ui.Warm)).Inactive()
            .Add(Ui.Rect("Stars", 0.5, 0.5, 0, 0, 680, 90)
                .Add(Ui.Rect("Left", 0, 0.5, 20, 0, 80, 80).With(Ui.Image(TextureGen.Ui("icon_star"), 0xF4C430, raycast: false)))
                .Add(Ui.Rect("Right", 1, 0.5, -20, 0, 80, 80).With(Ui.Image(TextureGen.Ui("icon_star"), 0xF4C430, raycast: false)))));
        // Track is added before Bar, so the fill draws over it and starts at 0. BarText is a star
        // image at the right end, not a text, in spite of its name.
        top.Add(Ui.Rect("BarParent", 0.5, 0.5, 0, -60, 520, 40)
            .Add(Ui.Full("Track").With(Ui.Image(TextureGen.Ui("bar"), 0xDDD6CA, raycast: false)))
            .Add(Ui.Full("Bar").With(J.C("UiImage", ("Sprite", Asset(TextureGen.Ui("bar"))), ("Color", Hex(Ui.Good)), ("RaycastTarget", false),
                ("FillMethod", "Horizontal"), ("FillAmount", N(0)))))
            .Add(Ui.Rect("BarText", 1, 0.5, 90, 0, 80, 80).With(Ui.Image(TextureGen.Ui("icon_star"), 0xF4C430, raycast: false))));
        canvas.Add(top);

        // The click goes to ConfirmDialog and not straight to the gallery, so a started picture
        // can be protected by a question first.
        canvas.Add(Ui.IconButton("GalleryButton", 0, 1, 110, -110, 130, "gallery", Ui.Accent, null, On("Canvas/Confirm", nameof(ConfirmDialog), nameof(ConfirmDialog.AskGallery))));
        // Gallery, shop and map buttons form a column at x 110 with centres at -110, -270 and
        // -430. The step of 160 leaves 30 between buttons 130 high. The map button belongs to the
        // overlay, so the column shortens once play starts.
        canvas.Add(Ui.IconButton("ShopButton", 0, 1, 110, -270, 130, "shop", Ui.Warm, null, On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.ShowShopPanel)))
            .Add(Ui.Rect("NewIcon", 1, 1, -10, -10, 46, 46).With(Ui.Image(TextureGen.Ui("badge"), 0xF4C430, raycast: false)).Inactive()));
        // Two buttons share one spot and show the present state, so each calls the opposite
        // action: the visible On calls TurnOFF, and the inactive Off calls TurnON. VibrationSystem
        // has references to both.
        canvas.Add(Ui.Rect("Vibration", 1, 1, -110, -270, 130, 130)
            .With(C("VibrationSystem", ("ON", Ref(P("Canvas/Vibration/On"), "UiButton")), ("OFF", Ref(P("Canvas/Vibration/Off"), "UiButton"))))
            .Add(Ui.IconButton("On", 0.5, 0.5, 0, 0, 130, "vibration", Ui.Good, null, On("Canvas/Vibration", nameof(VibrationSystem), nameof(VibrationSystem.TurnOFF))))
            .Add(Ui.IconButton("Off", 0.5, 0.5, 0, 0, 130, "mute", 0x9A9AA6, null, On("Canvas/Vibration", nameof(VibrationSystem), nameof(VibrationSystem.TurnON))).Inactive()));

        canvas.Add(SettingsButton());

        // Undo goes through ShopSystem, while redo calls TouchDetection directly, so a change to
        // how moves are taken back has two entry points to follow.
        canvas.Add(Ui.IconButton("UndoButton", 0, 0, 140, 470, 130, "undo", Ui.Accent, null, On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.UNDO))));
        // The button starts inactive. SelectionManager knows it as retryButton, but its click is
        // handled by ConfirmDialog.
        canvas.Add(RestartButton());
        // SkipSystem sits on the button itself and refers back to it. Unlike the hint button's ad
        // icon, this one is visible from the start.
        canvas.Add(Ui.IconButton("SkipButton", 1, 0, -140, 470, 130, "skip", Ui.Good, null, On("Canvas/SkipButton", nameof(SkipSystem), nameof(SkipSystem.Skip)))
            .With(C("SkipSystem", ("btn", Ref(P("Canvas/SkipButton"), "UiButton"))))
            .Add(Ui.Rect("Ad", 1, 1, -8, -8, 50, 50).With(Ui.Image(TextureGen.Ui("icon_ad"), 0xF4C430, raycast: false))));
        AddControls(canvas);

        // Added after the play controls and before the shop, so when it is switched on it dims the
        // controls but leaves the shop card bright.
        canvas.Add(Ui.Full("BGPanel").With(Ui.Image(TextureGen.Ui("square"), 0x000000, 90)).Inactive());
        canvas.Add(ShopPanel());
        canvas.Add(WinPanel());
        // Comes before the loss panel, so the loss card draws over the mark wherever the two meet.
        canvas.Add(ClashMarkObj());
        canvas.Add(WinShowcaseObj());
        canvas.Add(LossPanel());
        canvas.Add(ConfirmPanel());
        canvas.Add(ToastObj());
        canvas.Add(SettingsPanel());
        canvas.Add(ScreenFlashObj());
        // Added after the other panels and the flash, so the question stays on top of them; only
        // the fade comes later.
        canvas.Add(ConsentPanel());
        // Last, so it covers the entire interface during a scene change. With raycast off it lets
        // taps through, even while it is still fading.
        canvas.Add(Ui.Full("Fade").With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper, raycast: false))
            .With(C("FadeScript", ("fadeInTime", N(0.5)), ("fadeOutTime", N(0.5)), ("img", Ref(P("Canvas/Fade"), "UiImage")), ("color", Hex(Palettes.Paper)))));
        return canvas;
    }

    /// <summary>
    /// The animator sits on the outer object and switches only the child Content. The outer object
    /// must therefore stay active, or nothing could open the shop again.
    /// </summary>
    private static Obj ShopPanel()
    {
        // "Show" is a Bool, so the panel follows its value: Hidden goes to Shown when it is true,
        // and back when it is false. The default state Hidden agrees with Content being built
        // inactive, so the card does not flash up at the start.
        var showHide = new JsonObject
        {
            ["Name"] = "ShopPanel",
            ["Parameters"] = new JsonArray(new JsonObject { ["Name"] = "Show", ["Kind"] = "Bool" }),
            ["States"] = new JsonArray(
                new JsonObject { ["Name"] = "Hidden", ["Loop"] = true, ["Clip"] = ActiveClip("Hidden", 0) },
                new JsonObject { ["Name"] = "Shown", ["Loop"] = true, ["Clip"] = ActiveClip("Shown", 1) }),
            ["DefaultState"] = "Hidden",
            ["Transitions"] = new JsonArray(
                new JsonObject { ["From"] = "Hidden", ["To"] = "Shown", ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = "Show", ["Mode"] = "If" }) },
                new JsonObject { ["From"] = "Shown", ["To"] = "Hidden", ["Conditions"] = new JsonArray(new JsonObject { ["Parameter"] = "Show", ["Mode"] = "IfNot" }) }),
        };
        var content = Ui.Rect("Content", 0.5, 0.5, 0, 0, 940, 1340).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF)).Inactive();
        content.Add(Ui.Rect("Title", 0.5, 1, 0, -90, 800, 100).With(Ui.Label("PALETTES", 72, Ui.Text)));
        for (var i = 0; i < Palettes.All.Length; i++)
        {
            // Two columns, with i / 2 as a whole-number row: palette 0 is at (-220, 400), palette
            // 3 at (220, 150), palette 7 at (220, -350). Cells of 400 by 210 leave 40 between
            // columns and between rows.
            double x = i % 2 == 0 ? -220 : 220, y = 400 - (i / 2) * 250;
            // Locked until the shop opens it at scene start: a locked palette must not take a click (it would offer its ad).
            var button = Ui.Button(On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.ChangePalette), i), On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.ShowSelection)));
            button["Interactable"] = false;
            // A click makes two calls in order, ChangePalette with the index and then
            // ShowSelection. Lock draws over Preview and starts visible, in keeping with the
            // disabled button, while Ad and Selected start inactive; ShopSystem refers to these
            // children by name.
            content.Add(Ui.Rect($"Palette{i}", 0.5, 0.5, x, y, 400, 210).With(Ui.Image(TextureGen.Ui("button"), 0xF1ECE2)).With(button)
                .Add(Ui.Rect("Preview", 0.5, 0.5, 0, 0, 340, 170).With(Ui.Image(TextureGen.PreviewName(i), 0xFFFFFF, raycast: false)))
                .Add(Ui.Rect("Lock", 0.5, 0.5, 0, 0, 400, 210).With(Ui.Image(TextureGen.Ui("button"), 0x2B2B33, 170, raycast: false))
                    .Add(Ui.Rect("Icon", 0.5, 0.5, 0, 0, 90, 90).With(Ui.Image(TextureGen.Ui("icon_lock"), 0xFFFFFF, raycast: false))))
                .Add(Ui.Rect("Ad", 1, 1, -30, -30, 70, 70).With(Ui.Image(TextureGen.Ui("icon_ad"), 0xF4C430, raycast: false)).Inactive())
                .Add(Ui.Rect("Selected", 0, 1, 30, -30, 70, 70).With(Ui.Image(TextureGen.Ui("icon_check"), Ui.Good, raycast: false)).Inactive()));
        }
        content.Add(Ui.IconButton("Close", 1, 1, -80, -80, 100, "close", Ui.Warm, null, On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.HideShopPanel))));
        return Ui.Full("ShopPanel").With(C("UiGroup", ("Alpha", N(1)))).With(C("Animator", ("Controller", showHide))).Add(content);
    }

    /// <summary>
    /// Both keys hold the same value, so the looping clip keeps Content steadily on (1) or off (0)
    /// instead of changing it over time. The path is relative to the object that carries the
    /// animator.
    /// </summary>
    private static JsonObject ActiveClip(string name, int on) => new()
    {
        ["Name"] = name, ["Length"] = N(0.1),
        ["Curves"] = new JsonArray(new JsonObject
        {
            ["Path"] = "Content", ["Property"] = "active",
            ["Keys"] = new JsonArray(new JsonObject { ["Time"] = N(0), ["Value"] = on }, new JsonObject { ["Time"] = N(0.1), ["Value"] = on }),
        }),
    };

    /// <summary>
    /// Inactive until SelectionManager's panelWin reference is used. The next step is chosen inside
    /// the NewPalette block, because the card has no button of its own.
    /// </summary>
    private static Obj WinPanel()
    {
        var win = Ui.Full("WinPanel").Inactive();
        var card = Ui.Rect("Card", 0.5, 0.5, 0, -60, 940, 1100).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF));
        card.Add(Ui.Rect("Title", 0.5, 1, 0, -110, 860, 120).With(Ui.Label("WELL DONE!", 88, Ui.Good)));
        // sprites and levels share an index: entry 0 is palette 1 with threshold 4, entry 1 is
        // palette 2 with threshold 10. Both leave out the free palette 0; if just one of them did,
        // each preview would stand beside the wrong threshold.
        var np = Ui.Rect("NewPalette", 0.5, 0.5, 0, -20, 860, 700)
            .With(C("NewPaletteOpenSystem",
                ("sprites", Arr(Enumerable.Range(1, Palettes.All.Length - 1).Select(i => (JsonNode?)Asset(TextureGen.PreviewName(i))))),
                ("bar", Ref(P("Canvas/WinPanel/Card/NewPalette/BarTrack/Bar"), "UiImage")),
                ("value", Ref(P("Canvas/WinPanel/Card/NewPalette/Value"), "UiText")),
                ("nextBTN", Ref(P("Canvas/WinPanel/Card/NewPalette/NextButton"))),
                ("useBTN", Ref(P("Canvas/WinPanel/Card/NewPalette/UseButton"))),
                ("noThanksPanel", Ref(P("Canvas/WinPanel/Card/NewPalette/NoThanks"))),
                ("panelHead", Ref(P("Canvas/WinPanel/Card/NewPalette/Head"))),
                ("panelHeadImg", Ref(P("Canvas/WinPanel/Card/NewPalette/Head"), "UiImage")),
                ("shopSystem", Ref(P("ShopSystem"), "ShopSystem")),
                ("levels", Arr(NewPaletteLevels.Select(l => (JsonNode?)l))),
                ("maxTime", N(2))));
        np.Add(Ui.Rect("Caption", 0.5, 1, 0, -30, 800, 70).With(Ui.Label("NEXT PALETTE", 48, Ui.Text, bold: false)));
        // Shows palette 1's preview as a starting image. The border is a child, so it draws over
        // the picture's edge.
        np.Add(Ui.Rect("Head", 0.5, 1, 0, -200, 460, 230).With(Ui.Image(TextureGen.PreviewName(1), 0xFFFFFF, raycast: false))
            .Add(Ui.Full("Border").With(Ui.Image(TextureGen.Ui("outline"), 0xCFC8BA, raycast: false))));
        // The bar shows the part still missing, so it is drawn over a track in the goal colour.
        np.Add(Ui.Rect("BarTrack", 0.5, 0.5, 0, -40, 700, 60).With(Ui.Image(TextureGen.Ui("bar"), Ui.Good, raycast: false))
            .Add(Ui.Full("Bar").With(J.C("UiImage", ("Sprite", Asset(TextureGen.Ui("bar"))), ("Color", Hex(0xDDD6CA)), ("RaycastTarget", false),
                ("FillMethod", "Horizontal"), ("FillOrigin", 1), ("FillAmount", N(1))))));
        np.Add(Ui.Rect("Value", 0.5, 0.5, 0, -120, 400, 80).With(Ui.Label("0%", 56, Ui.Text)));
        // NextButton, UseButton and NoThanks start inactive, and NewPaletteOpenSystem has
        // references to them. Next leads straight to GameManager, while the other two report back
        // to that component.
        np.Add(Ui.TextButton("NextButton", 0.5, 0, 0, 40, 560, 140, "NEXT", Ui.Good, On("GameManager", nameof(GameManager), nameof(GameManager.NextLevel))).Inactive());
        np.Add(Ui.TextButton("UseButton", 0.5, 0, 0, 90, 600, 140, "GET IT", Ui.Warm, On("Canvas/WinPanel/Card/NewPalette", nameof(NewPaletteOpenSystem), nameof(NewPaletteOpenSystem.SelectPalette)))
            .Add(Ui.Rect("Ad", 1, 1, -20, -20, 60, 60).With(Ui.Image(TextureGen.Ui("icon_ad"), 0xF4C430, raycast: false))).Inactive());
        // The fully transparent image with RaycastTarget on gives the text button a hit area of
        // 500 by 80, so a tap between the letters counts too.
        np.Add(Ui.Rect("NoThanks", 0.5, 0, 0, -40, 500, 80).With(Ui.Label("No, thanks", 44, 0x7A7A86, bold: false))
            .With(J.C("UiImage", ("Sprite", null), ("Color", "#FFFFFF00"), ("RaycastTarget", true)))
            .With(Ui.Button(On("Canvas/WinPanel/Card/NewPalette", nameof(NewPaletteOpenSystem), nameof(NewPaletteOpenSystem.NoThanks)))).Inactive());
        card.Add(np);
        win.Add(card);
        return win;
    }

    /// <summary>Asked once, on the first start, over everything else: a dimmer that takes every press, and a card.</summary>
    private static Obj ConsentPanel()
    {
        // Built active, unlike the win, loss and settings panels. Component and methods are given
        // as plain strings here rather than with nameof, so a rename in the game code will not be
        // caught by the C# compiler at this place.
        var panel = Ui.Full("ConsentPanel").With(Ui.Image(TextureGen.Ui("square"), 0x000000, 150)).With(C("ConsentPanel"));
        var card = Ui.Rect("Card", 0.5, 0.5, 0, 0, 920, 760).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF));
        card.Add(Ui.Rect("Title", 0.5, 1, 0, -100, 840, 100).With(Ui.Label("BEFORE YOU PLAY", 68, Ui.Text)));
        card.Add(Ui.Rect("Question", 0.5, 1, 0, -210, 840, 70).With(Ui.Label("Free play comes with ads.", 44, Ui.Text, bold: false)));
        card.Add(Ui.Rect("Question2", 0.5, 1, 0, -275, 840, 70).With(Ui.Label("May they be picked for you?", 44, Ui.Text, bold: false)));
        card.Add(Ui.TextButton("Allow", 0.5, 0, 0, 300, 640, 130, "YES, PERSONALISED", Ui.Good, On("Canvas/ConsentPanel", "ConsentPanel", "AllowPersonalisedAds")));
        card.Add(Ui.TextButton("Refuse", 0.5, 0, 0, 140, 640, 130, "NO, GENERAL ADS", Ui.Accent, On("Canvas/ConsentPanel", "ConsentPanel", "RefusePersonalisedAds")));
        // A plain line of text, not a third choice, in spite of its name; the setting it speaks of
        // is the "Ads" row in SettingRows.
        card.Add(Ui.Rect("Later", 0.5, 0, 0, 45, 840, 50).With(Ui.Label("You can change this in the settings.", 32, 0x7A7A86, bold: false)));
        panel.Add(card);
        return panel;
    }

    /// <summary>
    /// A compact loss card (under a quarter of the screen) with its two choices side by side; the clash mark moves
    /// it to the top or the bottom, wherever it covers less of the two areas that clash.
    /// </summary>
    private static Obj LossPanel()
    {
        // The card is anchored to the bottom with centre 370 and height 460, so it covers 140 to
        // 600. ClashMarkObj repeats 370 as lowY and 460 as cardHeight; change them together.
        var loss = Ui.Full("LossPanel").Inactive();
        var card = Ui.Rect("Card", 0.5, 0, 0, 370, 960, 460).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF));
        card.Add(Ui.Rect("Title", 0.5, 1, 0, -75, 820, 100).With(Ui.Label("OOPS!", 84, Ui.Warm)));
        card.Add(Ui.Rect("Reason", 0.5, 1, 0, -165, 880, 70).With(Ui.Label("Two neighbours share a colour", 44, Ui.Text, bold: false)));
        // LossClick sits on the button it serves and takes back the move. At x -225 and 225 with
        // width 420, the two buttons keep 30 between them.
        card.Add(Ui.TextButton("Retry", 0.5, 0, -225, 95, 420, 130, "UNDO MOVE", Ui.Good, On("Canvas/LossPanel/Card/Retry", nameof(LossClick), nameof(LossClick.ResetClick)))
            .With(C("LossClick")));
        // Calls ClearAll directly, without the question that the reset button under the picture
        // goes through.
        card.Add(Ui.TextButton("Reset", 0.5, 0, 225, 95, 420, 130, "START OVER", Ui.Accent, On("ShopSystem", nameof(Fourfold.Game.ShopSystem), nameof(Fourfold.Game.ShopSystem.ClearAll))));
        loss.Add(card);
        return loss;
    }

    // ---- the moments a player reads: clash, win, questions, messages

    /// <summary>The reset control: a circular arrow round a small picture, in an active colour; it asks first when paint would be lost.</summary>
    private static Obj RestartButton() =>
        Ui.IconButton("RetryButton", 0.5, 0, 0, 470, 130, "restart", 0xF29E4C, null, On("Canvas/Confirm", nameof(ConfirmDialog), nameof(ConfirmDialog.AskRestart))).Inactive();

    /// <summary>The mark on the border of two areas that clash (placed by the game) and the loss card it keeps clear of them.</summary>
    private static Obj ClashMarkObj()
    {
        // Anchored to the lower left corner with its pivot in the middle, so AnchoredPosition is
        // simply the point on the canvas where the mark's centre goes.
        var mark = new Obj("Mark").Inactive()
            .With(C("UiRect", ("AnchorMin", Vec(0, 0)), ("AnchorMax", Vec(0, 0)), ("Pivot", Vec(0.5, 0.5)), ("AnchoredPosition", Vec(0, 0)), ("SizeDelta", Vec(84, 84))))
            .With(Ui.Image(TextureGen.Ui("badge"), Ui.Warm, raycast: false))
            .Add(Ui.Rect("Icon", 0.5, 0.5, 0, 0, 52, 52).With(Ui.Image(TextureGen.Ui("icon_close"), Ui.Light, raycast: false)));
        // The card's two places: centre 370 covers 140 to 600, and centre 1410 covers 1180 to
        // 1640. The upper one ends 1920 - 1640 = 280 below the top, exactly where the top bar
        // ends.
        return Ui.Full("ClashMark")
            .With(C("ClashMark", ("mark", Ref(P("Canvas/ClashMark/Mark"), "UiRect")), ("lossCard", Ref(P("Canvas/LossPanel/Card"), "UiRect")),
                ("lowY", N(370)), ("highY", N(1410)), ("cardHeight", N(460))))
            .Add(mark);
    }

    /// <summary>The picture's title and a band of light over the finished picture, before the win card.</summary>
    private static Obj WinShowcaseObj() =>
        Ui.Full("WinShow")
            .With(C("WinShowcase", ("title", Ref(P("Canvas/WinShow/Title"), "UiText")), ("shine", Ref(P("Canvas/WinShow/Shine"), "UiRect")),
                ("sweepTime", N(1.4)), ("sweepHalfWidth", N(800))))
            .Add(Ui.Rect("Shine", 0.5, 0.5, -800, 0, 220, 2400).With(Ui.Image(TextureGen.Ui("square"), 0xFFFFFF, 70, raycast: false)).Inactive())
            .Add(Ui.Rect("Title", 0.5, 1, 0, -340, 1000, 130).With(Ui.Label("", 104, Ui.Text)).Inactive());

    /// <summary>The question asked before paint is thrown away (reset, gallery in the middle of a picture).</summary>
    private static Obj ConfirmPanel()
    {
        // The component sits on the outer object, which stays active, and only Panel is switched,
        // so the gallery and reset buttons can reach the dialog while it is hidden.
        const string root = "Canvas/Confirm";
        var panel = Ui.Full("Panel").With(Ui.Image(TextureGen.Ui("square"), 0x000000, 140)).Inactive();
        var card = Ui.Rect("Card", 0.5, 0.5, 0, 0, 920, 560).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF));
        // Left empty because the dialog serves more than one question; ConfirmDialog has a
        // reference to this text.
        card.Add(Ui.Rect("Question", 0.5, 1, 0, -160, 840, 200).With(Ui.Label("", 52, Ui.Text, bold: false)));
        card.Add(Ui.TextButton("Yes", 0.5, 0, -215, 100, 400, 130, "START AGAIN", Ui.Warm, On(root, nameof(ConfirmDialog), nameof(ConfirmDialog.Yes))));
        // KeyboardControls lists Canvas/Confirm/Panel/Card/No as its start button, so renaming or
        // moving this button breaks that path.
        card.Add(Ui.TextButton("No", 0.5, 0, 215, 100, 400, 130, "KEEP PAINTING", Ui.Good, On(root, nameof(ConfirmDialog), nameof(ConfirmDialog.Cancel))));
        panel.Add(card);
        return Ui.Full("Confirm")
            .With(C("ConfirmDialog", ("panel", Ref(P(root + "/Panel"))), ("question", Ref(P(root + "/Panel/Card/Question"), "UiText"))))
            .Add(panel);
    }

    /// <summary>The short message line ("No video right now, try again later").</summary>
    private static Obj ToastObj() =>
        Ui.Full("Toast")
            .With(C("Toast", ("box", Ref(P("Canvas/Toast/Box"))), ("text", Ref(P("Canvas/Toast/Box/Label"), "UiText")), ("showTime", N(2.2))))
            .Add(Ui.Rect("Box", 0.5, 0.5, 0, -330, 980, 150).With(Ui.Image(TextureGen.Ui("button"), 0x2B2B33, 235, raycast: false)).Inactive()
                .Add(Ui.Rect("Label", 0.5, 0.5, 0, 0, 920, 130).With(Ui.Label("", 42, Ui.Light, bold: false))));

    // ---- settings screen

    /// <summary>The white flash that stands in for the vibrator; it never takes a tap.</summary>
    private static Obj ScreenFlashObj() =>
        Ui.Full("Flash").With(Ui.Image(TextureGen.Ui("square"), 0xFFFFFF, 0, raycast: false))
            .With(C("ScreenFlash", ("img", Ref(P("Canvas/Flash"), "UiImage")), ("fadeTime", N(0.3))));

    /// <summary>The gear in the top right corner: opens the settings screen (Escape does too).</summary>
    private static Obj SettingsButton() =>
        Ui.IconButton("SettingsButton", 1, 1, -110, -110, 130, "gear", 0x5A5A66, null, On("Canvas/Settings", nameof(SettingsScreen), nameof(SettingsScreen.Open)));

    /// <summary>
    /// Name becomes the object's name and part of its paths, so it must be unique within the card.
    /// Key is the save key handed to SettingRow, and Volume picks between the two row layouts.
    /// </summary>
    private static readonly (string Name, string Label, string Key, bool Volume)[] SettingRows =
    {
        ("Sound", "Sound", Fourfold.Game.SaveKeys.SettingSoundVolume, true),
        ("Music", "Music", Fourfold.Game.SaveKeys.SettingMusicVolume, true),
        ("Mute", "Mute all sound", Fourfold.Game.SaveKeys.SettingMute, false),
        ("Vibration", "Vibration", Fourfold.Game.SaveKeys.SettingVibration, false),
        ("ReduceMotion", "Reduce motion", Fourfold.Game.SaveKeys.SettingReduceMotion, false),
        ("ColorSymbols", "Colour symbols", Fourfold.Game.SaveKeys.SettingColorSymbols, false),
        ("Assist", "Hold to see neighbours", Fourfold.Game.SaveKeys.SettingAssist, false),
        ("Ads", "Personalised ads", Fourfold.Game.SaveKeys.ConsentPersonalisedAds, false),
        ("FullScreen", "Full screen (F11)", Fourfold.Game.SaveKeys.SettingFullScreen, false),
    };

    /// <summary>
    /// The settings screen: a dimmed backdrop that takes every tap, a card with one row per setting (a switch or a
    /// volume with minus and plus), the credits button and a close button; the credits page opens over it.
    /// </summary>
    private static Obj SettingsPanel()
    {
        const string root = "Canvas/Settings";
        // As with the confirm dialog, the component stays on an active parent, while Panel and
        // Credits start inactive below it.
        var settings = Ui.Full("Settings").With(C("SettingsScreen",
            ("panel", Ref(P(root + "/Panel"))), ("credits", Ref(P(root + "/Credits"))),
            ("creditsText", Ref(P(root + "/Credits/Window"), "CreditsText"))));
        var panel = Ui.Full("Panel").With(Ui.Image(TextureGen.Ui("square"), 0x000000, 150)).Inactive();
        var card = Ui.Rect("Card", 0.5, 0.5, 0, 0, 960, 1640).With(Ui.Image(TextureGen.Ui("panel"), 0xFFFFFF));
        card.Add(Ui.Rect("Title", 0.5, 1, 0, -100, 700, 110).With(Ui.Label("SETTINGS", 80, Ui.Text)));
        card.Add(Ui.IconButton("Close", 1, 1, -90, -90, 110, "close", Ui.Warm, null, On(root, nameof(SettingsScreen), nameof(SettingsScreen.Close))));
        // Rows step down by 122 and are 108 high, leaving 14 between them. The ninth has its
        // centre at -250 - 8 * 122 = -1226 and ends at 1280, while the credits button begins 1470
        // below the card's top. One more row would end at 1402 and fit; a second would end at 1524
        // and overlap.
        for (var i = 0; i < SettingRows.Length; i++) card.Add(SettingRowObj(root + "/Panel/Card", SettingRows[i], -250 - i * 122));
        card.Add(Ui.TextButton("CreditsButton", 0.5, 0, 0, 110, 520, 120, "CREDITS", Ui.Accent, On(root, nameof(SettingsScreen), nameof(SettingsScreen.OpenCredits))));
        panel.Add(card);
        settings.Add(panel);
        // Added after the panel, so the credits page covers the settings card without the card
        // having to be closed.
        settings.Add(CreditsPage(root));
        return settings;
    }

    /// <summary>
    /// y is the row centre's distance from the top of the card, hence negative. The row's name
    /// completes parent into the path by which its own parts and buttons find the SettingRow
    /// component.
    /// </summary>
    private static Obj SettingRowObj(string parent, (string Name, string Label, string Key, bool Volume) row, double y)
    {
        var path = parent + "/" + row.Name;
        var o = Ui.Rect(row.Name, 0.5, 1, 0, y, 860, 108);
        o.Add(Ui.Rect("Label", 0, 0.5, 230, 0, 460, 90).With(Ui.Label(row.Label, 44, Ui.Text, bold: false, align: "MiddleLeft")));
        if (row.Volume)
        {
            // A volume row gives SettingRow a bar to fill and has no switchImage; the other branch
            // does the reverse.
            o.With(C("SettingRow", ("key", row.Key), ("volume", true),
                ("valueText", Ref(P(path + "/Value"), "UiText")), ("bar", Ref(P(path + "/Bar/Fill"), "UiImage"))));
            // The parts are measured from the row's right edge. The minus button covers -464 to
            // -376, the bar -360 to -210 and the plus button -194 to -106, so the gaps beside the
            // bar are 16 each.
            o.Add(Ui.TextButton("Down", 1, 0.5, -420, 0, 88, 88, "-", Ui.Accent, On(path, nameof(SettingRow), nameof(SettingRow.Down))));
            o.Add(Ui.Rect("Bar", 1, 0.5, -285, 0, 150, 28).With(Ui.Image(TextureGen.Ui("bar"), 0xDDD6CA, raycast: false))
                .Add(Ui.Full("Fill").With(C("UiImage", ("Sprite", Asset(TextureGen.Ui("bar"))), ("Color", Hex(Ui.Good)), ("RaycastTarget", false),
                    ("FillMethod", "Horizontal"), ("FillAmount", N(0.5))))));
            o.Add(Ui.TextButton("Up", 1, 0.5, -150, 0, 88, 88, "+", Ui.Accent, On(path, nameof(SettingRow), nameof(SettingRow.Up))));
            // "50%" and the bar's fill of 0.5 are matching placeholders; the component has
            // references to both.
            o.Add(Ui.Rect("Value", 1, 0.5, -50, 0, 110, 80).With(Ui.Label("50%", 40, Ui.Text, bold: true, align: "MiddleRight")));
        }
        else
        {
            // valueText points at Switch/Label, so this relies on Ui.TextButton naming its text
            // child "Label". The button's own image serves as switchImage.
            o.With(C("SettingRow", ("key", row.Key), ("volume", false),
                ("valueText", Ref(P(path + "/Switch/Label"), "UiText")), ("switchImage", Ref(P(path + "/Switch"), "UiImage"))));
            o.Add(Ui.TextButton("Switch", 1, 0.5, -110, 0, 200, 92, "OFF", 0x9A9AA6, On(path, nameof(SettingRow), nameof(SettingRow.Toggle))));
        }
        return o;
    }

    /// <summary>
    /// The credits page: content/credits.txt in a window that scrolls by dragging or with the arrow keys. The strips
    /// above and below the window are drawn after the text, so scrolled lines disappear under them.
    /// </summary>
    private static Obj CreditsPage(string root)
    {
        var page = Ui.Full("Credits").With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper)).Inactive();
        // The image is fully transparent but takes raycasts, so a drag that starts between the
        // lines of text still lands on the window.
        var window = Ui.Rect("Window", 0.5, 0.5, 0, -60, 880, 1100)
            .With(C("UiImage", ("Sprite", null), ("Color", "#FFFFFF00"), ("RaycastTarget", true)))
            .With(C("CreditsText", ("text", Ref(P(root + "/Credits/Window/Text"), "UiText")), ("viewHeight", N(1100)), ("viewWidth", N(840)), ("fontSize", N(38))));
        // Stretched across the window and hung from its top edge: SizeDelta -40 makes the width
        // 880 - 40 = 840, the viewWidth given to CreditsText. With the pivot at the top, the text
        // extends downwards and raising its Y scrolls it up.
        window.Add(new Obj("Text").With(C("UiRect", ("AnchorMin", Vec(0, 1)), ("AnchorMax", Vec(1, 1)), ("Pivot", Vec(0.5, 1)),
                ("AnchoredPosition", Vec(0, 0)), ("SizeDelta", Vec(-40, 8000))))
            .With(Ui.Label("", 38, Ui.Text, bold: false, align: "UpperCenter")));
        page.Add(window);
        // The window spans 370..1470 of the 1920 reference pixels.
        page.Add(Ui.Rect("Header", 0.5, 1, 0, -225, 1600, 450).With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper))
            .Add(Ui.Rect("Title", 0.5, 0.5, 0, -20, 700, 110).With(Ui.Label("CREDITS", 80, Ui.Text)))
            .Add(Ui.IconButton("Back", 0.5, 0.5, -420, -20, 120, "back", Ui.Accent, null, On(root, nameof(SettingsScreen), nameof(SettingsScreen.CloseCredits)))));
        page.Add(Ui.Rect("Footer", 0.5, 0, 0, 185, 1600, 370).With(Ui.Image(TextureGen.Ui("square"), Palettes.Paper))
            .Add(Ui.Rect("Hint", 0.5, 0.5, 0, 60, 900, 60).With(Ui.Label("Drag or use the arrow keys to scroll", 34, 0x7A7A86, bold: false))));
        return page;
    }
}
