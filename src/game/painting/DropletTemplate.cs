using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Builds the paint droplet a level uses when its scene sets no template of its own: a glossy drop of the
/// colour with a soft shadow, which flattens and spreads out when it is dropped.
/// </summary>
public static class DropletTemplate
{
    /// <summary>Length of the spread clip: the wait between the release and the paint.</summary>
    public const float SpreadSeconds = 0.45f;

    private const float ShadowAlpha = 0.35f;

    private static Texture? _white;
    private static Texture? _shadow;

    static DropletTemplate() => World.RegisterStaticReset(() => { _white = null; _shadow = null; });

    /// <summary>An inactive droplet object under <paramref name="parent"/> (or at the root), ready to be copied.</summary>
    public static GameObject Create(Transform? parent = null)
    {
        _white ??= Texture.CreateSolid("droplet-white", Color.White);
        _shadow ??= Texture.CreateSolid("droplet-shadow", new Color(0.05f, 0.05f, 0.12f, 1f));

        var root = new GameObject("Droplet");
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, false);

        var shadow = Part(root, "Shadow", Ellipse(0.36f, 0.3f, 28), _shadow, new Color(1f, 1f, 1f, ShadowAlpha), 0);
        shadow.Transform.LocalPosition = new Vector3(0.1f, -0.25f, -0.14f);

        var drop = Drop(0.3f, 32);
        var body = Part(root, "Body", drop, null, Color.White, 2);
        // Fill colours let the paper show through; an opaque base under the body keeps the drop solid over the picture.
        Part(body, "Base", drop, _white, Color.White, 1).Transform.LocalPosition = new Vector3(0f, -0.005f, 0f);
        var shine = Part(body, "Shine", Ellipse(0.08f, 0.055f, 16), _white, new Color(1f, 1f, 1f, 0.85f), 3);
        shine.Transform.LocalPosition = new Vector3(-0.1f, 0.01f, 0.08f);

        var movement = root.AddComponent<DropletteMovement>();
        movement.mainObject = body;
        var spread = SpreadClip();
        movement.drop = spread;

        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Name = "Droplet",
            Parameters = { new AnimatorParameter("Spread", AnimatorParameterKind.Trigger) },
            States = { new AnimatorState("Idle", IdleClip(), loop: true), new AnimatorState("Spread", spread) },
            DefaultState = "Idle",
            Transitions = { new AnimatorTransition(AnimatorTransition.AnyState, "Spread", new AnimatorCondition("Spread", AnimatorConditionMode.If)) },
        };
        return root;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Texture? texture, Color tint, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingOrder = 10 + order;
        renderer.Materials.Add(new Material("Flat/Transparent") { Name = "Droplet" + name, MainTexture = texture, Color = tint });
        return go;
    }

    // A gentle breathing while it is carried, so it reads as liquid.
    private static AnimationClip IdleClip() => new()
    {
        Name = "idle",
        Length = 0.8f,
        Loop = true,
        Curves =
        {
            new AnimationCurve("Body", "localScale.x", new Keyframe(0f, 1f), new Keyframe(0.4f, 1.06f), new Keyframe(0.8f, 1f)),
            new AnimationCurve("Body", "localScale.z", new Keyframe(0f, 1f), new Keyframe(0.4f, 0.95f), new Keyframe(0.8f, 1f)),
        },
    };

    // Drops onto the picture, flattens and widens, then fades as the area takes the colour.
    private static AnimationClip SpreadClip() => new()
    {
        Name = "drop",
        Length = SpreadSeconds,
        Curves =
        {
            new AnimationCurve("Body", "localPosition.y", new Keyframe(0f, 0f), new Keyframe(0.12f, -0.22f)),
            new AnimationCurve("Body", "localScale.x", new Keyframe(0f, 1f), new Keyframe(0.1f, 1.3f), new Keyframe(SpreadSeconds, 2.4f)),
            new AnimationCurve("Body", "localScale.z", new Keyframe(0f, 1f), new Keyframe(0.1f, 0.75f), new Keyframe(SpreadSeconds, 2.4f)),
            new AnimationCurve("Body", "color.a", new Keyframe(0f, 1f), new Keyframe(0.3f, 0.85f), new Keyframe(SpreadSeconds, 0f)),
            new AnimationCurve("Body/Base", "color.a", new Keyframe(0f, 1f), new Keyframe(0.25f, 0.6f), new Keyframe(SpreadSeconds, 0f)),
            new AnimationCurve("Body/Shine", "active", new Keyframe(0f, 1f), new Keyframe(0.1f, 0f)),
            new AnimationCurve("Shadow", "color.a", new Keyframe(0f, ShadowAlpha), new Keyframe(0.12f, 0f)),
        },
    };

    /// <summary>A flat ellipse in the XZ plane (a triangle fan around the centre).</summary>
    internal static Mesh Ellipse(float rx, float rz, int segments) => Fan(segments, a => new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * rz), "ellipse");

    /// <summary>A drop outline in the XZ plane: round at the bottom, drawn to a point towards +Z (the top of the screen).</summary>
    internal static Mesh Drop(float radius, int segments) => Fan(segments, a =>
    {
        // Polar drop: the radius narrows towards the tip at a = pi/2.
        var s = MathF.Sin(a);
        var r = radius * (1f + 0.55f * MathF.Max(0f, s) * MathF.Max(0f, s) * MathF.Max(0f, s));
        var x = MathF.Cos(a) * radius * (1f - 0.5f * MathF.Max(0f, s) * MathF.Max(0f, s));
        return new Vector2(x, s * r);
    }, "drop");

    private static Mesh Fan(int segments, Func<float, Vector2> outline, string name)
    {
        var vertices = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var triangles = new int[segments * 3];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        var extent = 0f;
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            points[i] = outline(i * MathF.Tau / segments);
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(points[i].X), MathF.Abs(points[i].Y)));
        }
        for (var i = 0; i < segments; i++)
        {
            vertices[i + 1] = new Vector3(points[i].X, 0f, points[i].Y);
            uv[i + 1] = new Vector2(0.5f + points[i].X / (2f * extent), 0.5f - points[i].Y / (2f * extent));
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % segments;
            triangles[i * 3 + 2] = 1 + i;
        }
        return new Mesh(vertices, triangles, uv, name);
    }
}
