using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Smooths the picture's edges after it is drawn instead of multisampling while it is drawn: one full-screen pass
/// over the drawn world blends each pixel that sits on a luminance edge along that edge. Under a software GL driver
/// multisampling doubles the cost of every frame; this pass costs one texture read per neighbour per pixel, and
/// <see cref="KeptPicture"/> runs it only when the picture changed. The interface is drawn after it, straight to
/// the screen (its text and sprites are already smooth).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // Detects an edge from the four direct neighbours, takes its direction from the four diagonal ones and blends
    // two or four samples along it; a blend that leaves the local luminance range is a false edge and keeps two.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }

        void main()
        {
            vec3 centre = at(vec2(0.0));
            float lc = luma(centre);
            float ln = luma(at(vec2(0.0, -1.0))), ls = luma(at(vec2(0.0, 1.0)));
            float le = luma(at(vec2(1.0, 0.0))), lw = luma(at(vec2(-1.0, 0.0)));
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            if (hi - lo < max(0.03, hi * 0.1)) { finalColor = vec4(centre, 1.0); return; }

            float lnw = luma(at(vec2(-1.0, -1.0))), lne = luma(at(vec2(1.0, -1.0)));
            float lsw = luma(at(vec2(-1.0, 1.0))), lse = luma(at(vec2(1.0, 1.0)));
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -6.0, 6.0);

            vec3 near = 0.5 * (at(dir * (1.0 / 3.0 - 0.5)) + at(dir * (2.0 / 3.0 - 0.5)));
            vec3 wide = 0.5 * near + 0.25 * (at(dir * -0.5) + at(dir * 0.5));
            float lw2 = luma(wide);
            finalColor = vec4((lw2 < lo || lw2 > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLocation;

    public EdgeSmoothing()
    {
        _shader = LoadShaderFromMemory(null, FragmentShader);
        _texelLocation = GetShaderLocation(_shader, "texel");
    }

    /// <summary>Draws the smoothed <paramref name="picture"/> (a render texture's colour of that size) at the origin of the current target.</summary>
    public void Draw(Texture2D picture, int width, int height)
    {
        var texel = new Vector2(1f / width, 1f / height);
        SetShaderValue(_shader, _texelLocation, texel, ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
        // Render textures are stored bottom-up: a negative source height flips them.
        DrawTextureRec(picture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(_shader);
}
