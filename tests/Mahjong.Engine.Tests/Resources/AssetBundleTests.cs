/*
 * Writes real bundle files to a temporary folder and loads them back through a headless engine
 * whose streaming assets path is that folder. The constructor builds one bundle, ab_background,
 * that several tests share as their sample; others write their own files beside it, some cut short
 * or with a byte flipped. Failures are expected as a null result together with a logged error, so
 * tests announce the error with ExpectError before they provoke it. DataStartOf locates an entry's
 * bytes inside the archive for the tests that damage one.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Resources;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mahjong-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public AssetBundleTests()
    {
        // The folder is created before the host is given its path and before Save writes into it.
        Directory.CreateDirectory(_folder);
        _host = new HeadlessHost(new EngineSettings { RandomSeed = 1, StreamingAssetsPath = _folder });
        // Two by two pixels of four bytes each. Setting bytes 0 and 3 makes the first pixel opaque
        // red and leaves the rest clear.
        var pixels = new byte[2 * 2 * 4];
        pixels[0] = 255;
        pixels[3] = 255;
        // The sprite names its texture by entry name, so "bg1.png" must match the texture entry
        // exactly as added here.
        new AssetBundleWriter()
            .AddText("readme.txt", "hello")
            .AddTexture("bg1.png", 2, 2, pixels)
            .AddSprite("background_1.sprite", "bg1.png", new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f)
            .AddClip("ping.clip", 0.25f, 1, 8000)
            .AddClip("tone.clip", new float[4000], 2, 1000)
            .AddEntry("background_2.template", "test-template", [7])
            .Save(Path.Combine(_folder, "ab_background"));
        // Ties the entry kind "test-template" to a function that builds the asset. The entry's
        // single byte, 7, becomes the layer, which lets a test see that the data reached the
        // decoder.
        AssetBundle.RegisterDecoder("test-template", (bundle, name, data) =>
        {
            var t = SceneObject.CreateTemplate(Path.GetFileNameWithoutExtension(name));
            t.Layer = data[0];
            return t;
        });
    }

    public void Dispose()
    {
        // The host goes before the folder that its settings point at.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Entries_load_by_name_with_or_without_extension_and_their_textures_reach_the_display()
    {
        var bundle = AssetBundle.LoadFromStreamingAssets("ab_background")!;
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.Text);
        // The capital B shows that lookup ignores case. Loading the sprite also registers its
        // texture, under the bundle name, a slash and the entry name.
        var sprite = bundle.LoadAsset<Sprite>("Background_1")!;
        Assert.Equal("ab_background/bg1.png", sprite.TextureId);
        Assert.Equal(new Vector2(2, 2), sprite.Size);
        var texture = ResourceRegistry.For(_host.Engine).GetTexture(sprite.TextureId)!;
        Assert.Equal(255, texture.Pixels[0]);
        Assert.Equal(0.25f, bundle.LoadAsset<AudioClip>("ping")!.Length);
        var tone = bundle.LoadAsset<AudioClip>("tone")!;
        // 4000 samples over 2 channels are 2000 frames, which last 2 s at 1000 frames a second.
        Assert.Equal((2f, 2000, "ab_background/tone.clip"), (tone.Length, tone.SampleFrames, tone.ResourceId));
        Assert.Equal(7, bundle.LoadAsset<SceneObject>("background_2.template")!.Layer);
        // The full name and the name without extension lead to one cached object.
        Assert.Same(sprite, bundle.LoadAsset<Sprite>("background_1.sprite"));
    }

    [Fact]
    public void Unloading_keeps_or_drops_what_was_loaded()
    {
        _host.ExpectError("AssetBundle::LoadAsset \"background_1\" from the unloaded bundle ab_background");
        var registry = ResourceRegistry.For(_host.Engine);
        var keep = AssetBundle.LoadFromStreamingAssets("ab_background")!;
        var sprite = keep.LoadAsset<Sprite>("background_1")!;
        keep.Unload(false);
        Assert.False(keep.IsOpen);
        // Unload(false) closes the bundle but leaves what it loaded registered, so a sprite
        // already in use keeps its texture.
        Assert.NotNull(registry.GetTexture(sprite.TextureId));
        Assert.Null(keep.LoadAsset<Sprite>("background_1"));

        var drop = AssetBundle.LoadFromStreamingAssets("ab_background")!;
        drop.LoadAsset<Sprite>("background_1");
        drop.Unload(true);
        // Texture ids are built from the bundle and entry names, so the id held from the first
        // opening also names the texture loaded by the second. Unload(true) has removed it.
        Assert.Null(registry.GetTexture(sprite.TextureId));
    }

    [Fact]
    public void A_bundle_opens_once_until_unloaded()
    {
        _host.ExpectError("/ab_background\" is already open");
        var first = AssetBundle.LoadFromStreamingAssets("ab_background")!;
        Assert.Null(AssetBundle.LoadFromStreamingAssets("ab_background"));
        // Even an unload that keeps the assets frees the name for another opening.
        first.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromStreamingAssets("ab_background"));
    }

    [Fact]
    public void A_bundle_opened_again_is_the_file_as_it_is_now_rewritten_removed_or_damaged()
    {
        _host.ExpectError("cannot read");
        _host.ExpectError("is not a readable bundle");
        var path = Path.Combine(_folder, "readable");
        string? Open()
        {
            var bundle = AssetBundle.LoadFromStreamingAssets("readable");
            var text = bundle?.LoadAsset<TextAsset>("readme")?.Text;
            // Unloading after each read lets the next call open the file again; without it the
            // second call would be refused as already open. If the open failed, the null passes
            // through and Open returns null.
            bundle?.Unload(true);
            return text;
        }
        void Write(string text, int second)
        {
            new AssetBundleWriter().AddText("readme.txt", text).Save(path);
            // The write time is set by hand so that two writes in quick succession still differ in
            // time. With texts of equal length, the time may be the only outward sign of a change.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 1, 0, 0, second, DateTimeKind.Utc));
        }

        Write("first", 1);
        Assert.Equal("first", Open());
        Assert.Equal("first", Open());
        // The same length, written again.
        Write("again", 2);
        Assert.Equal("again", Open());
        File.Delete(path);
        Assert.Null(Open());
        Write("after", 3);
        Assert.Equal("after", Open());
        File.WriteAllBytes(path, "not a bundle at all"u8.ToArray());
        Assert.Null(Open());
        // One error comes from the deleted file and one from the garbage file; the successful
        // openings add none.
        Assert.Equal(2, _host.Log.Errors.Count());
    }

    /// <summary>
    /// A bundle is asked for by bare file name. Names that climb out of the folder or into a
    /// subfolder fail the same way as a missing file, even though "../ab_background" resembles a
    /// real bundle's name.
    /// </summary>
    [Theory]
    [InlineData("missing_bundle")]
    [InlineData("../ab_background")]
    [InlineData("sub/ab_background")]
    public void Missing_files_and_names_with_paths_give_none_and_an_error(string name)
    {
        _host.ExpectError("AssetBundle::");
        Assert.Null(AssetBundle.LoadFromStreamingAssets(name));
        Assert.Contains(_host.Log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.StartsWith("AssetBundle::", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_files_and_entries_are_reported_not_thrown()
    {
        _host.ExpectError("/truncated\" is not a readable bundle");
        _host.ExpectError("/garbage\" is not a readable bundle");
        _host.ExpectError("of flipped is damaged");
        var path = Path.Combine(_folder, "ab_background");
        var bytes = File.ReadAllBytes(path);
        // Twenty bytes end inside the first zip local header, whose fixed part alone takes 30.
        File.WriteAllBytes(Path.Combine(_folder, "truncated"), bytes[..20]);
        Assert.Null(AssetBundle.LoadFromStreamingAssets("truncated"));
        File.WriteAllBytes(Path.Combine(_folder, "garbage"), "not a bundle at all"u8.ToArray());
        Assert.Null(AssetBundle.LoadFromStreamingAssets("garbage"));

        // Damages one entry's data and leaves the archive's directory intact, so the bundle still
        // opens. Only the template fails to load, while the readme beside it still reads.
        bytes[DataStartOf(bytes, "background_2.template")] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(_folder, "flipped"), bytes);
        var bundle = AssetBundle.LoadFromStreamingAssets("flipped")!;
        Assert.Null(bundle.LoadAsset<SceneObject>("background_2"));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.Text);
        Assert.Null(bundle.LoadAsset<TextAsset>("nothing"));
    }

    [Fact]
    public void A_bundle_is_a_zip_archive_whose_manifest_gives_each_entry_its_kind()
    {
        var writer = new AssetBundleWriter().AddText("readme.txt", "hello").AddEntry("b.template", "test-template", [7]);
        var bytes = writer.ToArray();
        // Building twice gives identical bytes, so ToArray neither uses up the writer nor adds
        // anything that varies between calls, such as the current time.
        Assert.Equal(bytes, writer.ToArray());

        using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(bytes));
        Assert.Equal(["manifest.json", "readme.txt", "b.template"], archive.Entries.Select(e => e.FullName));
        using var manifest = new StreamReader(archive.GetEntry("manifest.json")!.Open());
        Assert.Equal("{\"entries\":[{\"name\":\"readme.txt\",\"kind\":\"text\"},{\"name\":\"b.template\",\"kind\":\"test-template\"}]}", manifest.ReadToEnd());
        // The manifest's own name is reserved, whatever its case.
        Assert.Throws<ArgumentException>(() => writer.AddText("Manifest.json", ""));
    }

    [Fact]
    public void A_changed_byte_that_still_inflates_is_caught_by_the_checksum()
    {
        // Random bytes are stored uncompressed inside the deflate stream, so a flipped one still inflates.
        var noise = new byte[512];
        new Random(3).NextBytes(noise);
        var bytes = new AssetBundleWriter().AddBytes("noise.bin", noise).ToArray();
        // A stored deflate block starts with 5 bytes of header, so offset 256 falls well inside
        // the 512 raw bytes. Changing a header byte instead could break the inflating itself and
        // never reach the checksum.
        bytes[DataStartOf(bytes, "noise.bin") + 256] ^= 0x01;
        File.WriteAllBytes(Path.Combine(_folder, "noisy"), bytes);
        _host.ExpectError("checksum mismatch");

        var bundle = AssetBundle.LoadFromStreamingAssets("noisy")!;

        Assert.Null(bundle.ReadEntryBytes("noise"));
        Assert.Contains(_host.Log.Errors, e => e.Message.Contains("checksum mismatch", StringComparison.Ordinal));
    }

    /// <summary>Where an entry's stored bytes begin: after its local header, its name and its extra field.</summary>
    private static int DataStartOf(byte[] archive, string name)
    {
        // Takes the first place where the name occurs, so the name must not appear earlier in the
        // archive as plain bytes.
        var at = archive.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(name));
        // The two bytes just before the name hold the length of the extra field. With the name at
        // 30, nine letters long, and no extra field, the data starts at 39. The name must be
        // ASCII, since its length is counted in characters.
        return at + name.Length + BitConverter.ToUInt16(archive, at - 2);
    }
}
