/*
 * Tests how AssetStore finds, caches and reports textures, sprites and JSON settings. Each test
 * writes its files into its own temporary content folder and then asks the store for them by name.
 * Errors reach the test through the current world's ErrorReported event. The small settings
 * classes at the top are the targets the JSON files are read into.
 */
using Fourfold.Engine;

namespace Fourfold.Engine.Tests.Assets;

/// <summary>
/// The JSON gives the member's name as text, such as "Rewarded", so renaming a member breaks the
/// settings test.
/// </summary>
public enum AdKind { None, Banner, Rewarded }

public sealed class AdPlan
{
    public string unitId = "";
    public AdKind kind;
    public List<float> delays = new();
}

/// <summary>
/// The field names are the JSON keys and the class name is the $type value, so both must match the
/// texts written below. The fields cover a flag, a text, a nested object and an asset reference.
/// </summary>
public sealed class StudioSettings
{
    public bool verboseLogging;
    public string gameSceneName = "";
    public AdPlan plan = new();
    public Sprite? companyLogo;
}

public sealed class OtherSettings { public int value; }

public sealed class AssetStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so folder, error list and store are not shared
    /// between tests.
    /// </summary>
    private readonly TestContent _content = new();
    private readonly List<string> _errors = new();
    private readonly AssetStore _store;

    public AssetStoreTests()
    {
        // Subscribes on the new world before the store exists, so that no report is missed.
        World.Reset().ErrorReported += (m, _) => _errors.Add(m);
        _store = new AssetStore(_content.Root);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_texture_is_decoded_once_and_the_same_name_gives_the_same_object()
    {
        _content.Png("colors/Blue", 2, 3, 10, 20, 200);
        var t = _store.LoadTexture("colors/Blue");
        Assert.Equal((2, 3), (t.Width, t.Height));
        // Pixels are stored as RGBA bytes. Png was called without an alpha, so the fourth byte is
        // its default of 255.
        Assert.Equal(new byte[] { 10, 20, 200, 255 }, t.Pixels![..4]);
        Assert.Same(t, _store.LoadTexture("colors/Blue"));
        // The textures/ prefix is optional, and both spellings lead to the same cached object.
        Assert.Same(t, _store.LoadTexture("textures/colors/Blue"));
        Assert.Same(t, _store.TryGetTexture("colors/Blue"));
        Assert.Same(t, _store.LoadSprite("colors/Blue").Texture);
        Assert.Same(_store.LoadSprite("colors/Blue"), _store.LoadSprite("colors/Blue"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../outside")]
    [InlineData("broken")]
    public void A_missing_or_unreadable_texture_gives_a_named_error_and_one_magenta_placeholder(string name)
    {
        // Both files exist for every row: "broken" is found but can't be decoded, "../outside"
        // names the file next to the textures folder, and "missing" has no file.
        _content.Write("textures/broken.png", "not a png");
        File.WriteAllText(Path.Combine(_content.Root, "outside.png"), "x");
        var t = _store.LoadTexture(name);
        Assert.Equal(AssetStore.MissingColor, t.Solid);
        Assert.Same(t, _store.LoadTexture(name));
        // The name was loaded twice but reported once, since the second load returned the stored
        // placeholder.
        Assert.Single(_errors, e => e.Contains($"'{name}'"));
        // A new store has no placeholder cached yet, so this shows that TryGetTexture returns null
        // for such a name.
        Assert.Null(new AssetStore(_content.Root).TryGetTexture(name));
    }

    [Fact]
    public void Names_that_climb_out_of_the_content_folder_read_nothing_there()
    {
        // The store's content folder is a subfolder, so that the files it must not read sit beside it.
        var store = new AssetStore(Path.Combine(_content.Root, "content"));
        _content.Png("beside", 1, 1, 1, 2, 3);
        // The 7 is a marker: it would show up in PixelsPerUnit if the store had read this file.
        _content.Write("textures/beside.sprite.json", """{"pixelsPerUnit": 7}""");
        // ResourcesBeside begins with the same letters as Resources, so comparing paths as plain
        // text without a separator would wrongly take it for a part of that folder.
        _content.Write("content/ResourcesBeside/S.json", """{"$type": "StudioSettings", "gameSceneName": "Beside"}""");

        Assert.Equal(AssetStore.MissingColor, store.LoadTexture("../../textures/beside").Solid);
        Assert.NotEqual(7f, store.LoadSprite("../../textures/beside").PixelsPerUnit);
        // Asks for the file first and then for its folder, since a settings path can name either.
        Assert.Empty(store.LoadAllSettings<StudioSettings>("../ResourcesBeside/S"));
        Assert.Empty(store.LoadAllSettings<StudioSettings>("../ResourcesBeside"));
    }

    [Fact]
    public void Code_made_textures_are_found_by_name()
    {
        // No file called blank exists, so the lookups can only succeed through the registered
        // object.
        var made = Texture.CreateSolid("blank", Color.White);
        _store.RegisterTexture(made);
        Assert.Same(made, _store.LoadTexture("blank"));
        Assert.Same(made, _store.TryGetTexture("blank"));
    }

    [Fact]
    public void Settings_load_by_type_from_a_folder_a_file_or_everywhere_once_each()
    {
        _content.Png("logo", 1, 1, 1, 2, 3);
        _content.Write("Resources/StudioSettings/StudioSettings.json",
            """{"$type": "StudioSettings", "verboseLogging": true, "gameSceneName": "Game", "plan": {"unitId": "u1", "kind": "Rewarded", "delays": [0.5, 1]}, "companyLogo": {"$asset": "logo"}}""");
        _content.Write("Resources/Elsewhere/StudioSettings2.json", """{"$type": "StudioSettings", "gameSceneName": "Other"}""");
        _content.Write("Resources/Elsewhere/Other.json", """{"$type": "OtherSettings", "value": 3}""");
        // A number where a text is expected makes this file fail to load, while its neighbours
        // must still come through.
        _content.Write("Resources/Elsewhere/Broken.json", """{"$type": "StudioSettings", "gameSceneName": 5}""");

        var preferred = _store.LoadAllSettings<StudioSettings>("StudioSettings");
        var s = Assert.Single(preferred);
        Assert.True(s.verboseLogging);
        Assert.Equal(("u1", AdKind.Rewarded), (s.plan.unitId, s.plan.kind));
        Assert.Equal(new[] { 0.5f, 1f }, s.plan.delays);
        // The $asset reference resolves through the store's own cache, so it is the very sprite
        // that LoadSprite returns.
        Assert.Same(_store.LoadSprite("logo"), s.companyLogo);

        var all = _store.LoadAllSettings<StudioSettings>();
        // Elsewhere sorts before StudioSettings, so Other comes first although Game was loaded
        // earlier. OtherSettings is left out by its type.
        Assert.Equal(new[] { "Other", "Game" }, all.Select(x => x.gameSceneName)); // ordered by path; the broken one is skipped
        // The file already read for the folder query gives the same object again, not a second
        // copy.
        Assert.Contains(all, x => ReferenceEquals(x, s));
        Assert.Contains(_errors, e => e.Contains("Broken.json") && e.Contains("gameSceneName"));
        Assert.Equal(3, _store.LoadSettings<OtherSettings>("Elsewhere/Other")!.value);
        Assert.Empty(_store.LoadAllSettings<StudioSettings>("Nowhere"));
        Assert.Empty(_store.LoadAllSettings<StudioSettings>("../.."));
    }
}
