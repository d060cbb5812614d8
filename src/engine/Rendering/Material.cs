namespace Fourfold.Engine;

/// <summary>
/// A shader name and its named properties: textures ("_MainTex" ...), floats ("_WavesSpeed" ...) and colours
/// ("_Color", "_FresnelColor" ...). Renderers share a material unless it is copied with <see cref="Material(Material)"/>.
/// </summary>
public sealed class Material
{
    /// <summary>Queue of opaque shaders.</summary>
    public const int OpaqueQueue = 2000;
    /// <summary>Queue of shaders that blend; every queue from 2500 up counts as transparent.</summary>
    public const int TransparentQueue = 3000;

    private int? _renderQueue;
    private string _shaderName = "Flat/Opaque";
    private bool _transparentShader;

    /// <summary>A material of the "Flat/Opaque" shader with no properties.</summary>
    public Material() { }

    /// <summary>A material of <paramref name="shaderName"/> with no properties.</summary>
    public Material(string shaderName) { ShaderName = shaderName; }

    /// <summary>A copy with its own property tables (texture objects themselves are shared, as colours must be).</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        ShaderName = other.ShaderName;
        _renderQueue = other._renderQueue;
        Textures = new Dictionary<string, Texture?>(other.Textures);
        Floats = new Dictionary<string, float>(other.Floats);
        Colors = new Dictionary<string, Color>(other.Colors);
    }

    /// <summary>Name shown in messages and by <see cref="ToString"/>; may be empty.</summary>
    public string Name { get; set; } = "";

    /// <summary>"Flat/Opaque", "Flat/Transparent", "Water" ...; the window maps it to a shader.</summary>
    public string ShaderName
    {
        get => _shaderName;
        set { _shaderName = value ?? ""; _transparentShader = IsTransparentShader(_shaderName); Version++; }
    }

    /// <summary>Draw queue: 2000 opaque, 3000 transparent. Unless set, 3000 for shaders whose name says "Transparent" or "Water", else 2000.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (_transparentShader ? TransparentQueue : OpaqueQueue);
        set { _renderQueue = value; Version++; }
    }

    /// <summary>
    /// Textures by property name; a null value sets no texture. Change entries through <see cref="SetTexture"/>,
    /// which bumps <see cref="Version"/>.
    /// </summary>
    public Dictionary<string, Texture?> Textures { get; set; } = new();
    /// <summary>
    /// Floats by property name (scene files set these by name). Change entries through <see cref="SetFloat"/>, which
    /// bumps <see cref="Version"/>.
    /// </summary>
    public Dictionary<string, float> Floats { get; set; } = new();
    /// <summary>Colours by property name. Change entries through <see cref="SetColor"/>, which bumps <see cref="Version"/>.</summary>
    public Dictionary<string, Color> Colors { get; set; } = new();

    /// <summary>Bumped whenever a property changes (so the window can skip unchanged state).</summary>
    public int Version { get; private set; }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>The "_Color" tint, white unless set.</summary>
    public Color Color { get => Colors.TryGetValue("_Color", out var c) ? c : Color.White; set => SetColor("_Color", value); }

    /// <summary>The texture property, or null when absent or set to none.</summary>
    public Texture? GetTexture(string name) => Textures.TryGetValue(name, out var t) ? t : null;
    /// <summary>Sets (or clears, with null) a texture property and bumps <see cref="Version"/>.</summary>
    public void SetTexture(string name, Texture? texture) { Textures[name] = texture; Version++; }

    /// <summary>The float property, 0 when absent.</summary>
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a float property and bumps <see cref="Version"/>.</summary>
    public void SetFloat(string name, float value) { Floats[name] = value; Version++; }

    /// <summary>The colour property; "_Color" defaults to white, any other to clear.</summary>
    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : name == "_Color" ? Color.White : Color.Clear;
    /// <summary>Sets a colour property and bumps <see cref="Version"/>.</summary>
    public void SetColor(string name, Color value) { Colors[name] = value; Version++; }

    /// <summary>True when a texture, float or colour of that name is set.</summary>
    public bool HasProperty(string name) => Textures.ContainsKey(name) || Floats.ContainsKey(name) || Colors.ContainsKey(name);

    private static bool IsTransparentShader(string shader) =>
        shader.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || shader.Contains("Water", StringComparison.OrdinalIgnoreCase);

    /// <summary>The name, else the shader name, for messages.</summary>
    public override string ToString() => Name.Length > 0 ? Name : ShaderName;
}
