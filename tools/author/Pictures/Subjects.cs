/*
 * Maps subject names to methods that return a picture's layers, and supplies the optional
 * background. PictureFactory.Make looks up the subject, asks Background for a bottom layer, then
 * runs the method with the same Rng and area count and gives the joined list to PictureBuilder.
 * Each method pairs outlines from Shapes with a split through L, and spends n on stripe, sector or
 * grid counts or on finer cuts above a threshold. Outlines use absolute picture coordinates and
 * often overlap on purpose, so moving a part or changing the layer order can open gaps or hide
 * features.
 */
using Fourfold.Author.Util;
using static Fourfold.Author.Pictures.Shapes;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Pictures;

/// <summary>
/// The picture library: each subject lays out its drawing as layers (later on top). Bodies use flexible
/// Voronoi cuts so one subject serves several area counts; small features (eyes, windows) stay whole.
/// </summary>
public static partial class Subjects
{
    /// <summary>
    /// The areas argument is a target that the method uses to choose its cuts, not a promised
    /// number of pieces.
    /// </summary>
    public delegate List<Layer> Maker(Rng rng, int areas);

    /// <summary>
    /// Recipe subjects must match these keys exactly, including case; for any other name
    /// PictureFactory.Make throws. A new subject needs a method with the Maker signature and an
    /// entry here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Maker> All = new Dictionary<string, Maker>
    {
        ["flower"] = Flower, ["house"] = House, ["cat"] = Cat, ["fish"] = Fish, ["bird"] = Bird, ["owl"] = Owl,
        ["turtle"] = Turtle, ["butterfly"] = Butterfly, ["snail"] = Snail, ["whale"] = Whale, ["bunny"] = Bunny,
        ["penguin"] = Penguin, ["ladybug"] = Ladybug, ["elephant"] = Elephant, ["fox"] = Fox, ["bear"] = Bear,
        ["duck"] = Duck, ["tree"] = Tree, ["mug"] = Mug, ["rocket"] = Rocket, ["sailboat"] = Sailboat,
        ["umbrella"] = Umbrella, ["airballoon"] = AirBalloon, ["lighthouse"] = Lighthouse, ["icecream"] = IceCream,
        ["car"] = Car, ["heart"] = HeartShape, ["star"] = StarShape, ["mushroom"] = Mushroom, ["apple"] = Apple,
        ["castle"] = Castle, ["kite"] = Kite, ["mandala"] = Mandala, ["hills"] = Hills, ["mountains"] = Mountains,
        ["sunset"] = Sunset, ["city"] = City, ["hexes"] = HexPattern, ["bricks"] = BrickPattern,
        ["sunburst"] = Sunburst, ["waves"] = WavePattern, ["quilt"] = Quilt, ["desert"] = Desert,
    };

    /// <summary>
    /// A null split becomes Whole, so a condition such as n &gt; 12 ? ... : null leaves the layer
    /// uncut at low area counts.
    /// </summary>
    private static Layer L(string name, Geom g, Split? s = null) => new(name, g, s ?? new Whole());
    /// <summary>
    /// The cell count of 0 makes Splitter use the flexCells value passed to Cut, unlike Voronoi(2),
    /// which asks for two cells whatever the target is.
    /// </summary>
    private static Voronoi Flex(double w = 1) => new(0, w);

    /// <summary>The frame as a background layer, cut the way the recipe asks.</summary>
    public static Layer? Background(string kind, int areas, Rng rng)
    {
        var frame = RoundRect(0, 0.5, MaxX - MinX, MaxZ - MinZ, 0.25);
        // Rays and stripes each take one number from the Rng that the subject uses next, so
        // changing the background kind can also change a subject that draws random values. At 40
        // areas there are 10 rays or 6 stripes, while the grid has 16 cells at any count. For
        // "none" the null result makes PictureFactory.Make add no layer.
        return kind switch
        {
            "none" => null,
            "voronoi" => L("bg", frame, Flex(0.45)),
            "rays" => L("bg", frame, new Sectors(Math.Clamp(areas / 4, 6, 14), rng.Range(0, 30.0), 0, 0.5)),
            "stripes" => L("bg", frame, new Stripes(Math.Clamp(areas / 6, 3, 7), rng.Range(-20, 20.0), 0.18, 2)),
            "diagonal" => L("bg", frame, new Stripes(Math.Clamp(areas / 6, 3, 7), 35, 0.12, 3)),
            "grid" => L("bg", frame, new Grid(4, 4)),
            _ => throw new ArgumentException($"unknown background '{kind}'"),
        };
    }

    private static List<Layer> Flower(Rng r, int n)
    {
        // One area is set aside for the centre, so n = 7 gives 6 petals. The clamp holds the
        // flower between 6 and 9 pieces.
        var petals = Math.Clamp(n - 1, 5, 8);
        var list = new List<Layer>();
        for (var i = 0; i < petals; i++)
        {
            var a = 90 + 360.0 * i / petals;
            var t = a * Math.PI / 180;
            // Turning each ellipse by its own angle points its long axis outward. It reaches from
            // 0.2 to 1.9 from the middle, and the centre disc of radius 0.7 hides the inner end.
            list.Add(L($"petal{i}", Ellipse(1.05 * Math.Cos(t), 0.7 + 1.05 * Math.Sin(t), 0.85, 0.55, a)));
        }
        list.Add(L("centre", Circle(0, 0.7, 0.7)));
        return list;
    }

    /// <summary>
    /// The chimney comes before the roof so that the slope hides its foot. Sectors(2, 90, 0, 1.3)
    /// splits the roof along the vertical line x = 0.
    /// </summary>
    private static List<Layer> House(Rng r, int n)
    {
        var list = new List<Layer>
        {
        L("ground", Rect(0, -1.6, 5.2, 0.8), n > 10 ? new Stripes(2, 0, 0.1) : null),
        L("sun", Circle(1.8, 2.3, 0.55), n > 14 ? new Sectors(4, 45) : null),
        L("chimney", Rect(0.9, 1.7, 0.55, 1.0)),
        L("wall", Rect(0, -0.3, 3.0, 2.2), Flex(0.3)),
        L("roof", Poly(-1.9, 0.8, 1.9, 0.8, 0, 2.3), n > 12 ? new Sectors(2, 90, 0, 1.3) : null),
        L("door", Rect(0, -0.75, 0.8, 1.3)),
        };
        // The windows appear from n = 9 on and are added last so that they lie on the wall.
        if (n > 8) list.AddRange(new[] { L("window1", Rect(-0.95, -0.1, 0.9, 0.9)), L("window2", Rect(0.95, -0.1, 0.9, 0.9)) });
        return list;
    }

    /// <summary>
    /// Only body and head have flexible cuts; the rest stay whole, except the tail above 16 areas.
    /// The head follows the ears and body to cover the ear bases and the neck.
    /// </summary>
    private static List<Layer> Cat(Rng r, int n) => new()
    {
        L("tail", Stroke(0.55, 1.0, -1.3, 1.9, -1.0, 2.2, 0.1, 1.9, 0.9), n > 16 ? new Voronoi(2) : null),
        L("body", Ellipse(0, -0.4, 1.35, 1.25), Flex(1.2)),
        L("paw1", Ellipse(-0.55, -1.55, 0.45, 0.3)),
        L("paw2", Ellipse(0.55, -1.55, 0.45, 0.3)),
        L("ear1", Poly(-0.95, 1.55, -0.8, 2.65, -0.15, 2.05)),
        L("ear2", Poly(0.95, 1.55, 0.8, 2.65, 0.15, 2.05)),
        L("head", Circle(0, 1.35, 0.95), Flex(0.8)),
        L("eye1", Circle(-0.38, 1.5, 0.27)),
        L("eye2", Circle(0.38, 1.5, 0.27)),
    };

    /// <summary>
    /// Angle 90 makes the body's bands upright, and n = 17 gives 6 of them. The tail's two stripes
    /// meet at 0.5, the height of the body's centre.
    /// </summary>
    private static List<Layer> Fish(Rng r, int n) => new()
    {
        L("tail", Poly(1.3, 0.5, 2.5, 1.7, 2.2, 0.5, 2.5, -0.7), n > 12 ? new Stripes(2, 0) : null),
        L("fin", Poly(-0.6, 1.4, 0.2, 2.3, 0.9, 1.3), null),
        L("fin2", Poly(-0.2, -0.4, 0.5, -1.2, 0.8, -0.3), null),
        L("body", Ellipse(-0.3, 0.5, 1.9, 1.15), new Stripes(Math.Clamp((n - 5) / 2, 3, 8), 90, 0.12, 1.5)),
        L("eye", Circle(-1.35, 0.8, 0.3)),
        L("bubble1", Circle(-2.1, 2.2, 0.3)),
        L("bubble2", Circle(-1.4, 2.6, 0.25)),
    };

    /// <summary>
    /// The leg ends at (-0.3, -1.2), close to the branch's centre line there, so the two must move
    /// together. The wing's stripes share its tilt of -20, which cuts it lengthwise.
    /// </summary>
    private static List<Layer> Bird(Rng r, int n) => new()
    {
        L("branch", Stroke(0.56, -2.6, -1.35, 2.6, -1.05), n > 14 ? new Voronoi(2) : null),
        L("leg1", Stroke(0.5, -0.2, -0.4, -0.3, -1.2)),
        L("tail", Poly(0.9, 0.0, 2.5, -0.6, 2.3, 0.7)),
        L("body", Ellipse(0.1, 0.3, 1.45, 1.05, -8), Flex()),
        L("head", Circle(-0.75, 1.4, 0.8), n > 16 ? new Voronoi(2) : null),
        L("beak", Poly(-1.45, 1.8, -2.5, 1.45, -1.45, 1.05)),
        L("wing", Ellipse(0.45, 0.25, 1.0, 0.6, -20), n > 10 ? new Stripes(2, -20) : null),
        L("eye", Circle(-0.95, 1.6, 0.27)),
    };

    /// <summary>
    /// Ten of the twelve layers stay whole, and body and belly take up the remaining areas. Each
    /// pupil sits off-centre towards the beak and must follow its eye, leaving a crescent of the
    /// eye visible.
    /// </summary>
    private static List<Layer> Owl(Rng r, int n) => new()
    {
        L("branch", Stroke(0.56, -2.6, -1.45, 2.6, -1.45)),
        L("ear1", Poly(-1.2, 1.6, -1.3, 2.8, -0.4, 2.1)),
        L("ear2", Poly(1.2, 1.6, 1.3, 2.8, 0.4, 2.1)),
        L("body", Ellipse(0, 0.5, 1.5, 1.9), Flex(0.7)),
        L("wing1", Ellipse(-1.35, 0.1, 0.45, 1.1, 10)),
        L("wing2", Ellipse(1.35, 0.1, 0.45, 1.1, -10)),
        L("belly", Ellipse(0, -0.2, 0.95, 1.0), Flex(1.3)),
        L("eye1", Circle(-0.62, 1.35, 0.58)),
        L("eye2", Circle(0.62, 1.35, 0.58)),
        L("pupil1", Circle(-0.3, 1.3, 0.3)),
        L("pupil2", Circle(0.3, 1.3, 0.3)),
        L("beak", Poly(-0.25, 0.95, 0.25, 0.95, 0, 0.45)),
    };

    /// <summary>
    /// Minus removes the shell below 0, and the rim from -0.4 to 0.1 covers that flat edge. The
    /// hexagons shrink as n grows: n = 25 gives radius 0.64.
    /// </summary>
    private static List<Layer> Turtle(Rng r, int n) => new()
    {
        L("leg1", Ellipse(-1.3, -0.55, 0.5, 0.35, -30)),
        L("leg2", Ellipse(1.3, -0.55, 0.5, 0.35, 30)),
        L("tail", Poly(1.7, 0.1, 2.5, -0.2, 1.7, -0.3)),
        L("head", Circle(-2.0, 0.45, 0.55)),
        L("shell", Minus(Ellipse(0, 0.2, 1.9, 1.6), Rect(0, -1.0, 4.2, 2.0)), new Hexes(Math.Clamp(3.2 / Math.Sqrt(n), 0.45, 0.8))),
        L("rim", Rect(0, -0.15, 3.9, 0.5), n > 14 ? new Grid(3, 1) : null),
        L("eye", Circle(-2.1, 0.6, 0.24)),
    };

    /// <summary>
    /// Left and right wings mirror each other by negating both x and the rotation, so an edit to
    /// one side needs the same on the other. The body comes last to cover the inner wing edges.
    /// </summary>
    private static List<Layer> Butterfly(Rng r, int n) => new()
    {
        L("wing1", Ellipse(-1.2, 1.5, 1.1, 1.0, 20), Flex()),
        L("wing2", Ellipse(1.2, 1.5, 1.1, 1.0, -20), Flex()),
        L("wing3", Ellipse(-1.0, -0.5, 0.85, 0.75, -25), Flex(0.8)),
        L("wing4", Ellipse(1.0, -0.5, 0.85, 0.75, 25), Flex(0.8)),
        L("spot1", Circle(-1.4, 1.7, 0.35)),
        L("spot2", Circle(1.4, 1.7, 0.35)),
        L("body", Stroke(0.55, 0, -1.3, 0, 2.1), n > 12 ? new Grid(1, 3) : null),
    };

    /// <summary>
    /// The ring and core centres each step 0.1 right and up from the one before, so the shell's
    /// bands are wider at the lower left. At n = 24 the shell asks for 8 sectors and the ring for
    /// 4.
    /// </summary>
    private static List<Layer> Snail(Rng r, int n) => new()
    {
        L("ground", Rect(0, -1.7, 5.2, 0.6)),
        L("foot", Union(Ellipse(0, -1.05, 2.2, 0.4), Stroke(0.56, -1.8, -1.0, -2.1, 0.2)), n > 10 ? new Voronoi(2) : null),
        L("shell", Circle(0.3, 0.6, 1.6), new Sectors(Math.Clamp(n / 3, 3, 8), 20)),
        L("ring", Circle(0.4, 0.7, 1.0), new Sectors(Math.Clamp(n / 5, 2, 6), 50)),
        L("core", Circle(0.5, 0.8, 0.42)),
    };

    /// <summary>
    /// The body reaches down to -0.85 and the sea up to -0.6, so the whale covers the water's edge.
    /// Minus flattens the belly's top at 0.1.
    /// </summary>
    private static List<Layer> Whale(Rng r, int n) => new()
    {
        L("sea", Rect(0, -1.3, 5.2, 1.4), new Stripes(Math.Clamp(n / 8, 2, 4), 0, 0.15, 3)),
        L("spout1", Ellipse(-0.9, 2.3, 0.3, 0.55, 20)),
        L("spout2", Ellipse(-0.3, 2.45, 0.3, 0.55, -20)),
        L("fluke", Poly(1.5, 0.2, 2.5, 1.4, 2.1, 0.3, 2.55, -0.3)),
        L("body", Ellipse(-0.3, 0.4, 2.0, 1.25), Flex()),
        L("belly", Minus(Ellipse(-0.4, -0.05, 1.7, 0.6), Rect(0, 0.8, 6, 1.4)), n > 14 ? new Stripes(3, 90) : null),
        L("eye", Circle(-1.4, 0.65, 0.25)),
    };

    /// <summary>
    /// The head follows the ears and the body so that it hides the ear bases and overlaps the
    /// shoulders. The feet come last, across the body's lower edge.
    /// </summary>
    private static List<Layer> Bunny(Rng r, int n) => new()
    {
        L("ear1", Ellipse(-0.5, 2.1, 0.35, 0.95, 10)),
        L("ear2", Ellipse(0.5, 2.1, 0.35, 0.95, -10)),
        L("tail", Circle(1.3, -1.0, 0.4)),
        L("body", Ellipse(0, -0.7, 1.3, 1.2), Flex()),
        L("head", Circle(0, 0.95, 0.85), Flex(0.6)),
        L("eye1", Circle(-0.33, 1.1, 0.24)),
        L("eye2", Circle(0.33, 1.1, 0.24)),
        L("foot1", Ellipse(-0.6, -1.75, 0.5, 0.28)),
        L("foot2", Ellipse(0.6, -1.75, 0.5, 0.28)),
    };

    /// <summary>
    /// The belly is drawn over the body and leaves a rim about 0.4 wide at the sides, which is what
    /// the body's flexible cut has left to divide there.
    /// </summary>
    private static List<Layer> Penguin(Rng r, int n) => new()
    {
        L("ice", Rect(0, -1.75, 5.2, 0.5), n > 12 ? new Grid(3, 1) : null),
        L("flipper1", Ellipse(-1.25, 0.1, 0.35, 0.95, -20)),
        L("flipper2", Ellipse(1.25, 0.1, 0.35, 0.95, 20)),
        L("body", Ellipse(0, 0.1, 1.2, 1.7), Flex(0.5)),
        L("head", Circle(0, 1.75, 0.85)),
        L("belly", Ellipse(0, -0.2, 0.8, 1.15), Flex(1.0)),
        L("beak", Poly(-0.5, 1.85, 0.5, 1.85, 0, 1.05)),
        L("foot1", Ellipse(-0.5, -1.55, 0.45, 0.26)),
        L("foot2", Ellipse(0.5, -1.55, 0.45, 0.26)),
    };

    /// <summary>
    /// Each wing is the same circle with one half removed: the rectangle centred at x = 1 spans 0
    /// to 2, so wing1 keeps the left half. The wings meet at x = 0 and cover the lower part of the
    /// head.
    /// </summary>
    private static List<Layer> Ladybug(Rng r, int n) => new()
    {
        L("leaf", Ellipse(0, 0.3, 2.5, 1.6, 60), new Stripes(Math.Clamp(n / 8, 2, 4), 60, 0.1)),
        L("head", Circle(0, 1.85, 0.65)),
        L("wing1", Minus(Circle(0, 0.35, 1.5), Rect(1, 0.35, 2, 4)), Flex()),
        L("wing2", Minus(Circle(0, 0.35, 1.5), Rect(-1, 0.35, 2, 4)), Flex()),
        L("spot1", Circle(-0.7, 0.9, 0.3)), L("spot2", Circle(0.7, 0.9, 0.3)),
        L("spot3", Circle(-0.8, -0.2, 0.3)), L("spot4", Circle(0.8, -0.2, 0.3)),
    };

    /// <summary>
    /// The two legs form one layer with two separate parts, their tops hidden by the body. The
    /// trunk starts inside the head's circle, so the head must come after it.
    /// </summary>
    private static List<Layer> Elephant(Rng r, int n) => new()
    {
        L("legs", Union(Rect(-0.9, -1.3, 0.6, 1.2), Rect(0.9, -1.3, 0.6, 1.2)), null),
        L("tail", Stroke(0.55, 1.9, 0.2, 2.3, -0.5)),
        L("body", Ellipse(0.4, 0.2, 1.8, 1.3), Flex()),
        L("trunk", Stroke(0.55, -1.5, 0.9, -2.0, 0.0, -2.1, -1.2), n > 14 ? new Voronoi(2) : null),
        L("head", Circle(-1.3, 1.2, 0.9)),
        L("ear", Ellipse(-0.6, 1.1, 0.6, 0.8, 10), n > 12 ? new Voronoi(2) : null),
        L("eye", Circle(-1.65, 1.4, 0.24)),
    };

    /// <summary>
    /// The cheeks reuse the head's corners at (±2.0, 1.5), (±1.2, -0.2) and (0, -1.4), so a change
    /// to one outline must be made in the other.
    /// </summary>
    private static List<Layer> Fox(Rng r, int n) => new()
    {
        L("ear1", Poly(-1.7, 1.2, -1.5, 2.9, -0.5, 1.9)),
        L("ear2", Poly(1.7, 1.2, 1.5, 2.9, 0.5, 1.9)),
        L("head", Poly(-2.0, 1.5, -1.0, 2.1, 1.0, 2.1, 2.0, 1.5, 1.2, -0.2, 0, -1.4, -1.2, -0.2), Flex()),
        L("cheek1", Poly(-2.0, 1.5, -1.2, -0.2, 0, -1.4, -0.5, 0.4)),
        L("cheek2", Poly(2.0, 1.5, 1.2, -0.2, 0, -1.4, 0.5, 0.4)),
        L("eye1", Ellipse(-0.75, 1.1, 0.32, 0.25)),
        L("eye2", Ellipse(0.75, 1.1, 0.32, 0.25)),
        L("nose", Circle(0, -1.05, 0.3)),
    };

    /// <summary>
    /// The inner ears follow the ears but precede the head, whose circle cuts into both and makes
    /// them look set behind it.
    /// </summary>
    private static List<Layer> Bear(Rng r, int n) => new()
    {
        L("ear1", Circle(-1.35, 2.1, 0.6)), L("ear2", Circle(1.35, 2.1, 0.6)),
        L("inner1", Circle(-1.35, 2.1, 0.3)), L("inner2", Circle(1.35, 2.1, 0.3)),
        L("head", Circle(0, 0.6, 1.9), Flex()),
        L("muzzle", Ellipse(0, -0.2, 0.95, 0.7), n > 14 ? new Voronoi(2) : null),
        L("nose", Ellipse(0, 0.1, 0.4, 0.26)),
        L("eye1", Circle(-0.7, 1.1, 0.26)), L("eye2", Circle(0.7, 1.1, 0.26)),
    };

    /// <summary>
    /// The body's lowest point is -1.2 and the water's top is -0.8, so the later body hides part of
    /// the water. The wing's two stripes follow its tilt of 10 degrees.
    /// </summary>
    private static List<Layer> Duck(Rng r, int n) => new()
    {
        L("water", Rect(0, -1.4, 5.2, 1.2), new Stripes(Math.Clamp(n / 8, 2, 4), 0, 0.12, 3)),
        L("tail", Poly(1.3, 0.2, 2.3, 0.9, 1.9, -0.2)),
        L("body", Ellipse(0.2, -0.2, 1.7, 1.0), Flex()),
        L("head", Circle(-1.0, 1.3, 0.75)),
        L("beak", Ellipse(-1.9, 1.15, 0.5, 0.25)),
        L("wing", Ellipse(0.4, 0.0, 1.0, 0.55, 10), n > 12 ? new Stripes(2, 10) : null),
        L("eye", Circle(-1.05, 1.5, 0.24)),
    };

    /// <summary>
    /// Union turns four overlapping circles into one crown, which is then cut as a whole. It
    /// reaches down to -0.2 and hides the trunk's upper end at 0.5.
    /// </summary>
    private static List<Layer> Tree(Rng r, int n) => new()
    {
        L("ground", Rect(0, -1.7, 5.2, 0.6), n > 12 ? new Stripes(2, 0, 0.08) : null),
        L("trunk", Poly(-0.35, -1.5, 0.35, -1.5, 0.25, 0.5, -0.25, 0.5), n > 16 ? new Stripes(2, 90) : null),
        L("crown", Union(Circle(0, 1.5, 1.2), Circle(-1.0, 0.9, 0.9), Circle(1.0, 0.9, 0.9), Circle(0, 0.7, 0.9)), Flex()),
        L("apple1", Circle(-0.8, 1.4, 0.27)), L("apple2", Circle(0.6, 1.9, 0.27)), L("apple3", Circle(0.9, 0.6, 0.27)),
    };

    /// <summary>
    /// Minus makes the handle a ring 0.47 thick, and the later cup covers its left part. At n = 20
    /// the cup has 5 bands; small or negative results of (n - 5) / 3 are raised to 2.
    /// </summary>
    private static List<Layer> Mug(Rng r, int n) => new()
    {
        L("steam1", Stroke(0.56, -0.6, 1.6, -0.3, 2.1, -0.6, 2.7)),
        L("steam2", Stroke(0.56, 0.5, 1.6, 0.8, 2.1, 0.5, 2.7)),
        L("saucer", Ellipse(0, -1.3, 2.3, 0.45), n > 12 ? new Voronoi(2) : null),
        L("handle", Minus(Circle(1.35, 0.1, 0.85), Circle(1.35, 0.1, 0.38))),
        L("cup", RoundRect(-0.2, 0.1, 2.6, 2.4, 0.3), new Stripes(Math.Clamp((n - 5) / 3, 2, 7), 0, 0.1, 2)),
        L("heart", Heart(-0.2, 0.15, 0.6)),
    };

    /// <summary>
    /// Minus cuts the body flat at -1.1, the height where the flame starts. Amp 0 gives straight
    /// bands, 5 of them at n = 20.
    /// </summary>
    private static List<Layer> Rocket(Rng r, int n) => new()
    {
        L("flame", Poly(-0.5, -1.1, 0.5, -1.1, 0, -2.0), n > 10 ? new Stripes(2, 0) : null),
        L("fin1", Poly(-0.7, -1.1, -1.5, -1.3, -0.7, 0.4)),
        L("fin2", Poly(0.7, -1.1, 1.5, -1.3, 0.7, 0.4)),
        L("body", Minus(Ellipse(0, 0.5, 0.85, 2.1), Rect(0, -1.65, 3, 1.1)), new Stripes(Math.Clamp(n / 4, 2, 6), 0, 0.0)),
        L("window", Circle(0, 1.1, 0.4)),
        L("star1", Star(-1.8, 2.2, 0.45, 0.25, 5)), L("star2", Star(1.8, 1.4, 0.45, 0.25, 5)),
    };

    /// <summary>
    /// The hull follows the sea because it reaches below the water's top at -0.8. Above 12 areas
    /// one sail is cut upright and the other across.
    /// </summary>
    private static List<Layer> Sailboat(Rng r, int n) => new()
    {
        L("sun", Circle(-1.7, 2.3, 0.5)),
        L("sea", Rect(0, -1.4, 5.2, 1.2), new Stripes(Math.Clamp(n / 8, 2, 4), 0, 0.15, 3)),
        L("sail1", Poly(-0.15, -0.4, -0.15, 2.6, -1.8, -0.4), n > 12 ? new Stripes(2, 90) : null),
        L("sail2", Poly(0.15, -0.4, 0.15, 2.2, 1.5, -0.4), n > 12 ? new Stripes(2, 0) : null),
        L("hull", Poly(-2.1, -0.5, 2.1, -0.5, 1.4, -1.3, -1.4, -1.3), n > 10 ? new Stripes(2, 0) : null),
    };

    /// <summary>
    /// Minus keeps the upper half of the circle and bites five scallops out of its lower edge.
    /// Sectors go around the full circle, so n = 11 asks for 8 and leaves 4 in the canopy.
    /// </summary>
    private static List<Layer> Umbrella(Rng r, int n) => new()
    {
        L("handle", Stroke(0.55, 0, 0.6, 0, -1.3, 0.55, -1.75, 1.05, -1.3)),
        L("canopy", Minus(Circle(0, 0.6, 2.2), Rect(0, -0.5, 5, 2.2), Circle(-1.47, 0.6, 0.37), Circle(-0.73, 0.6, 0.37), Circle(0, 0.6, 0.37), Circle(0.73, 0.6, 0.37), Circle(1.47, 0.6, 0.37)),
            new Sectors(Math.Clamp(n - 3, 4, 8), 0, 0, 0.6)),
        L("drop1", Ellipse(-2.0, -0.8, 0.25, 0.35)), L("drop2", Ellipse(2.0, -0.3, 0.25, 0.35)),
    };

    /// <summary>
    /// The envelope joins a circle and a tapered neck, and it covers the top of the ropes at -0.2.
    /// At n = 15 it gets 6 straight upright stripes.
    /// </summary>
    private static List<Layer> AirBalloon(Rng r, int n) => new()
    {
        L("cloud", Union(Circle(-1.6, -0.6, 0.5), Circle(-1.0, -0.5, 0.6), Circle(-0.5, -0.8, 0.45)), null),
        L("basket", Rect(0, -1.45, 0.9, 0.7), n > 12 ? new Grid(2, 1) : null),
        L("ropes", Poly(-0.6, -1.1, 0.6, -1.1, 0.9, -0.2, -0.9, -0.2)),
        L("envelope", Union(Circle(0, 1.3, 1.6), Poly(-1.45, 0.65, 1.45, 0.65, 0.5, -0.3, -0.5, -0.3)),
            new Stripes(Math.Clamp((n - 3) / 2, 3, 7), 90, 0.0)),
    };

    /// <summary>
    /// Both beams start at (0, 1.9), inside the lamp, which hides their tips. Below 20 areas the
    /// sea has a single stripe, bounded by the two straight outer borders, and so stays uncut.
    /// </summary>
    private static List<Layer> Lighthouse(Rng r, int n) => new()
    {
        L("beam1", Poly(0, 1.9, -2.6, 2.6, -2.6, 1.3)), L("beam2", Poly(0, 1.9, 2.6, 2.6, 2.6, 1.3)),
        L("sea", Rect(0, -1.5, 5.2, 1.0), new Stripes(Math.Clamp(n / 10, 1, 3), 0, 0.12, 3)),
        L("rock", Ellipse(0, -1.2, 1.6, 0.5)),
        L("tower", Poly(-0.8, -1.0, 0.8, -1.0, 0.5, 1.5, -0.5, 1.5), new Stripes(Math.Clamp(n / 5, 2, 5), 0, 0)),
        L("lamp", Rect(0, 1.85, 1.1, 0.7)),
        L("roof", Poly(-0.7, 2.2, 0.7, 2.2, 0, 2.9)),
    };

    /// <summary>
    /// The 45 degree grid cuts the cone along crossing diagonals at any n. The lower scoops reach
    /// 0.15 and so cover the cone's rim at 0.4.
    /// </summary>
    private static List<Layer> IceCream(Rng r, int n) => new()
    {
        L("cone", Poly(-1.1, 0.4, 1.1, 0.4, 0, -1.9), new Grid(2, 2, 45)),
        L("scoop1", Circle(-0.6, 0.9, 0.75)), L("scoop2", Circle(0.6, 0.9, 0.75)),
        L("scoop3", Circle(0, 1.8, 0.75), n > 14 ? new Voronoi(2) : null),
        L("cherry", Circle(0.2, 2.7, 0.3)),
    };

    /// <summary>
    /// The body overlaps the cabin's base by 0.05, and the wheels come later to cover the body's
    /// lower edge. The cabin has two halves at any n.
    /// </summary>
    private static List<Layer> Car(Rng r, int n) => new()
    {
        L("road", Rect(0, -1.6, 5.2, 0.8), n > 12 ? new Grid(4, 1) : null),
        L("cabin", Poly(-1.3, 0.4, 1.1, 0.4, 0.65, 1.6, -0.85, 1.6), new Grid(2, 1)),
        L("body", RoundRect(0, -0.1, 4.4, 1.1, 0.3), Flex()),
        L("wheel1", Circle(-1.3, -0.75, 0.6)), L("wheel2", Circle(1.3, -0.75, 0.6)),
        L("light", Circle(2.0, 0.05, 0.25)),
    };

    /// <summary>
    /// A single flexible layer carries the whole subject, so its piece count rests on the Voronoi
    /// cut. The tip lies the size value below the centre: 0.6 - 2.3 = -1.7.
    /// </summary>
    private static List<Layer> HeartShape(Rng r, int n) => new()
    {
        L("heart", Heart(0, 0.6, 2.3), Flex()),
    };

    /// <summary>
    /// Starting at 72 degrees, ten sectors of 36 centre in turn on a tip and on a notch: 72-108
    /// holds the tip at 90. The core's five cuts run through its corners.
    /// </summary>
    private static List<Layer> StarShape(Rng r, int n) => new()
    {
        L("star", Star(0, 0.4, 2.5, 1.05, 5), new Sectors(10, 90 - 18, 0, 0.4)),
        L("core", Ngon(0, 0.4, 0.7, 5), n > 14 ? new Sectors(5, 90, 0, 0.4) : null),
    };

    /// <summary>
    /// Minus drops the part of the ellipse below 0.5, leaving a dome 1.9 high. The cap takes the
    /// flexible cut, and its spots follow it as whole pieces.
    /// </summary>
    private static List<Layer> Mushroom(Rng r, int n) => new()
    {
        L("grass", Rect(0, -1.7, 5.2, 0.6), n > 12 ? new Grid(3, 1) : null),
        L("stem", RoundRect(0, -0.6, 1.3, 2.0, 0.3), n > 14 ? new Stripes(2, 0) : null),
        L("cap", Minus(Ellipse(0, 0.5, 2.3, 1.9), Rect(0, -0.7, 5, 2.4)), Flex()),
        L("spot1", Circle(-1.2, 1.0, 0.3)), L("spot2", Circle(0, 1.8, 0.35)), L("spot3", Circle(1.1, 1.2, 0.3)),
    };

    /// <summary>
    /// The two circles meet in a dip at about 1.82 on the centre line, so the later apple hides the
    /// stem's start at 1.8.
    /// </summary>
    private static List<Layer> Apple(Rng r, int n) => new()
    {
        L("stem", Stroke(0.55, 0, 1.8, 0.2, 2.6)),
        L("leaf", Ellipse(0.8, 2.4, 0.6, 0.3, 30)),
        L("apple", Union(Circle(-0.6, 0.5, 1.45), Circle(0.6, 0.5, 1.45)), Flex()),
        L("shine", Ellipse(-1.0, 1.1, 0.3, 0.45, -30)),
    };

    /// <summary>
    /// The battlements share the wall's top edge at 0.6, so Union fuses them with it and the brick
    /// grid spans both. At n = 24 that grid has 3 columns and 2 rows.
    /// </summary>
    private static List<Layer> Castle(Rng r, int n) => new()
    {
        L("roof1", Poly(-2.3, 1.8, -0.9, 1.8, -1.6, 2.95)), L("roof2", Poly(0.9, 1.8, 2.3, 1.8, 1.6, 2.95)),
        L("tower1", Rect(-1.6, 0.0, 1.1, 3.6), n > 12 ? new Stripes(n > 30 ? 4 : 2, 0) : null),
        L("tower2", Rect(1.6, 0.0, 1.1, 3.6), n > 12 ? new Stripes(n > 30 ? 4 : 2, 0) : null),
        L("wall", Union(Rect(0, -0.5, 2.1, 2.2), Rect(-0.75, 0.85, 0.5, 0.5), Rect(0.75, 0.85, 0.5, 0.5)), new Grid(Math.Clamp(n / 8, 2, 4), n > 30 ? 3 : 2, 0, true)),
        L("gate", Union(Rect(0, -1.15, 0.9, 0.9), Circle(0, -0.7, 0.45))),
        L("window1", Rect(-1.6, 0.9, 0.56, 0.7)), L("window2", Rect(1.6, 0.9, 0.56, 0.7)),
    };

    /// <summary>
    /// Three areas are set aside for the bows and the cloud. The sectors are centred at (0, 1.2),
    /// where the kite's diagonals cross, and with four sectors each piece holds one corner.
    /// </summary>
    private static List<Layer> Kite(Rng r, int n) => new()
    {
        L("bow1", Poly(0.4, -1.1, 1.0, -0.8, 1.0, -1.4)), L("bow2", Poly(0.9, -1.7, 1.5, -1.4, 1.5, -2.0)),
        L("kite", Poly(0, 2.8, 1.6, 1.2, 0, -0.9, -1.6, 1.2), new Sectors(Math.Clamp(n - 3, 4, 8), 45, 0, 1.2)),
        L("cloud", Union(Circle(-1.7, -0.6, 0.5), Circle(-1.1, -0.5, 0.6), Circle(-1.3, -1.1, 0.45))),
    };
}
