/*
 * Drives an AssetBundleLoader over real files in a temp folder: a source, a catalogue with sizes
 * and hashes, and a cache that starts empty. The tests chain Add and AddEntry on the fixture, then
 * call Loader, which writes the catalogue and opens it. From there they ask for download sizes,
 * download and load, and look at the cache folder and the captured log to see what happened.
 * Damage is done by writing to the source or cache files behind the loader's back.
 */
using System.IO.Compression;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

public sealed class AssetBundleLoaderTests : IDisposable
{
    /// <summary>
    /// Twelve bytes that read differently backwards, so the reversed copy used below is a second
    /// file with a hash of its own.
    /// </summary>
    private static readonly byte[] Model = [1, 0x1F, 0x8B, 8, 0, 42, 7, 7, 7, 9, 200, 13];

    private readonly BundleFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public async Task DownloadSizeCountsWhatIsMissingAndADownloadBringsItToZero()
    {
        var loader = _fx
            .Add("Shared/Palette", "shared/palette.json", "{\"Name\":\"warm\",\"Count\":4}")
            .Add("Monsters/Boss1", "monsters/boss1.vox", Model, "Shared/Palette")
            .Add("Monsters/Boss2", "monsters/boss2.vox", new byte[300], "Shared/Palette")
            .Loader();
        var paletteSize = loader.Catalog.Entries["Shared/Palette"].Size;

        // Dependencies count towards the size: 12 bytes for the model and 25 for the palette give
        // 37.
        Assert.Equal(Model.Length + paletteSize, await loader.GetDownloadSizeAsync("Monsters/Boss1"));

        var reports = new List<float>();
        await loader.DownloadDependenciesAsync("Monsters/Boss1", new InlineProgress(reports.Add));

        Assert.Equal(0, await loader.GetDownloadSizeAsync("Monsters/Boss1"));
        // Boss2 also needs the palette, but the Boss1 download has cached it, so just its own 300
        // bytes are left.
        Assert.Equal(300, await loader.GetDownloadSizeAsync("Monsters/Boss2"));
        Assert.Equal(0f, reports[0]);
        Assert.Equal(1f, reports[^1]);
        // Equal to its own sorted copy means that progress never steps back; repeated values are
        // allowed.
        Assert.Equal(reports.Order(), reports);
        Assert.True(loader.IsCached("Shared/Palette"));

        Assert.Equal(Model, await loader.LoadAssetAsync<byte[]>("Monsters/Boss1"));
        var palette = await loader.LoadAssetAsync<SampleSettings>("Shared/Palette");
        Assert.Equal(("warm", 4), (palette!.Name, palette.Count));
    }

    [Fact]
    public async Task An_inline_loader_has_ended_each_request_when_it_returns_and_still_reports_a_bad_file()
    {
        var loader = _fx
            .Add("Shared/Palette", "shared/palette.json", "{\"Name\":\"warm\",\"Count\":4}")
            .Add("Monsters/Boss1", "monsters/boss1.vox", Model, "Shared/Palette")
            .AddEntry("Broken", "broken.bin", 5, new string('0', 64))
            .Loader();
        loader.Inline = true;
        // Five bytes, as the entry says, so the size agrees and the recorded hash is what does
        // not.
        File.WriteAllBytes(Path.Combine(_fx.Source, "broken.bin"), [1, 2, 3, 4, 5]);

        var size = loader.GetDownloadSizeAsync("Monsters/Boss1");
        // Looked at before any await, since an await would also wait for a request that was still
        // running and hide the difference.
        Assert.True(size.IsCompletedSuccessfully);
        Assert.True(await size > 0);

        var download = loader.DownloadDependenciesAsync("Monsters/Boss1");
        Assert.True(download.IsCompletedSuccessfully);
        Assert.Equal(0, await loader.GetDownloadSizeAsync("Monsters/Boss1"));

        var model = loader.LoadAssetAsync<byte[]>("Monsters/Boss1");
        Assert.True(model.IsCompletedSuccessfully);
        Assert.Equal(Model, await model);

        using var log = Log.Capture();
        var broken = loader.DownloadDependenciesAsync("Broken");
        // The failure has to arrive in the returned task: an exception thrown by the call itself
        // would end the test one line earlier.
        Assert.True(broken.IsFaulted);
        await Assert.ThrowsAsync<InvalidDataException>(() => broken);
        Assert.True(log.Any(LogLevel.Error));
    }

    [Fact]
    public async Task LoadingAnAddressFetchesItWhenNeeded()
    {
        var loader = _fx.Add("Texts/Hello", "hello.txt", "hi there").Loader();

        Assert.Equal("hi there", await loader.LoadAssetAsync<string>("Texts/Hello"));
        // Nothing was downloaded beforehand, so a size of zero shows that the load left the file
        // in the cache.
        Assert.Equal(0, await loader.GetDownloadSizeAsync("Texts/Hello"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheCompressionSwitchDecidesHowNewBundlesAreCachedAndBothFormsReadBack(bool compress)
    {
        var loader = _fx.Add("Monsters/Boss1", "boss1.vox", Model).Add("Other", "other.bin", Model.Reverse().ToArray()).Loader();
        loader.CompressNewBundles = compress;

        await loader.DownloadDependenciesAsync("Monsters/Boss1");
        // Turned round between the two downloads, so one cache holds both forms. With compress
        // true, boss1.vox is stored as boss1.vox.gz and other.bin is stored plain.
        loader.CompressNewBundles = !compress;
        await loader.DownloadDependenciesAsync("Other");

        var gz = _fx.CachedFile("boss1.vox.gz");
        Assert.Equal(compress, File.Exists(gz));
        Assert.Equal(!compress, File.Exists(_fx.CachedFile("boss1.vox")));
        // Unpacked with the library's own gzip reader, so the test does not depend on the loader
        // to judge the file it wrote.
        if (compress)
        {
            using var unzip = new GZipStream(File.OpenRead(gz), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            unzip.CopyTo(plain);
            Assert.Equal(Model, plain.ToArray());
        }

        Assert.Equal(!compress, File.Exists(_fx.CachedFile("other.bin.gz")));
        // The switch now stands opposite to the form Boss1 was stored in, so reading has to go by
        // what is on disk and not by the current setting.
        Assert.Equal(Model, await loader.LoadAssetAsync<byte[]>("Monsters/Boss1"));
        Assert.Equal(Model.Reverse(), await loader.LoadAssetAsync<byte[]>("Other"));
    }

    [Theory]
    [InlineData(true, "flip")]
    [InlineData(false, "flip")]
    [InlineData(true, "truncate")]
    public async Task ACachedFileThatFailsItsHashIsDeletedAndFetchedAgain(bool compress, string damage)
    {
        var loader = _fx.Add("Monsters/Boss1", "boss1.vox", Model).Loader();
        loader.CompressNewBundles = compress;
        await loader.DownloadDependenciesAsync("Monsters/Boss1");
        var cached = _fx.CachedFile(compress ? "boss1.vox.gz" : "boss1.vox");
        var bytes = File.ReadAllBytes(cached);
        if (damage == "flip")
        {
            // Changes one byte and keeps the length. In the plain file the 9 becomes 0x53; in the
            // gzip file the third byte from the end belongs to the trailer's length field, not to
            // the packed data.
            bytes[^3] ^= 0x5A;
        }
        else
        {
            bytes = bytes[..(bytes.Length / 2)];
        }

        File.WriteAllBytes(cached, bytes);

        using var log = Log.Capture();
        // Asking for the size already checks the cached file: the damaged copy is logged, deleted
        // and counted as missing, so the full 12 bytes are due again.
        Assert.Equal(Model.Length, await loader.GetDownloadSizeAsync("Monsters/Boss1"));
        Assert.True(log.Contains(LogLevel.Warning, cached));
        Assert.False(File.Exists(cached));

        // The damaged copy is put back so that the load has to discover it without a size request
        // before it.
        File.WriteAllBytes(cached, bytes);
        Assert.Equal(Model, await loader.LoadAssetAsync<byte[]>("Monsters/Boss1"));
        Assert.Equal(0, await loader.GetDownloadSizeAsync("Monsters/Boss1"));
    }

    [Fact]
    public async Task ASourceFileThatFailsItsHashIsNeverCached()
    {
        var loader = _fx.Add("Monsters/Boss1", "boss1.vox", Model).Loader();
        // The catalogue keeps the hash of Model, taken when Add ran, while the source now serves
        // three other bytes.
        File.WriteAllBytes(Path.Combine(_fx.Source, "boss1.vox"), [9, 9, 9]);
        using var log = Log.Capture();

        await Assert.ThrowsAsync<InvalidDataException>(() => loader.DownloadDependenciesAsync("Monsters/Boss1"));

        Assert.True(log.Contains(LogLevel.Error, "does not match its recorded hash"));
        // The cache folder need not exist after a failed download. If it does, the search covers
        // subfolders and every file name, so a half-written leftover would fail the test too.
        Assert.False(Directory.Exists(_fx.Cache) && Directory.EnumerateFiles(_fx.Cache, "*", SearchOption.AllDirectories).Any());
        Assert.Equal(Model.Length, await loader.GetDownloadSizeAsync("Monsters/Boss1"));
    }

    [Fact]
    public async Task CatalogueEntriesThatWouldLeaveTheirFoldersAreRefused()
    {
        // Well-formed at 64 digits, so these entries are told apart by their paths and addresses
        // and not by the hash.
        var hash = new string('a', 64);
        _fx.AddEntry("Escape/Up", "../../outside.bin", 3, hash)
            .AddEntry("Escape/Rooted", "/tmp/rooted.bin", 3, hash)
            .AddEntry("../Address", "fine.bin", 3, hash)
            .AddEntry("Needs/Escape", "fine.bin", 3, hash, "Escape/Up");
        // Capturing starts before Loader is called, because the refusals are logged while the
        // catalogue is opened.
        using var log = Log.Capture();

        var loader = _fx.Loader();

        // Three entries go: a file path that climbs, a rooted one and an address that climbs.
        // Needs/Escape stays, since its own path is fine and its dependency is not a reason to
        // drop it.
        Assert.Equal(["Needs/Escape"], loader.Catalog.Entries.Keys);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("refused")));
        await Assert.ThrowsAsync<KeyNotFoundException>(() => loader.GetDownloadSizeAsync("Escape/Up"));
        // The missing dependency comes to light when the download follows it, and the message
        // names that address rather than the one asked for.
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(() => loader.DownloadDependenciesAsync("Needs/Escape"));
        Assert.Contains("\"Escape/Up\"", e.Message);
        Assert.False(File.Exists(Path.Combine(_fx.Root, "..", "outside.bin")));
    }

    [Fact]
    public async Task TemplatesComeFromBundleContentAndBadContentIsLogged()
    {
        var loader = _fx
            .Add("Monsters/Boss1", "boss1.template.json", "{ \"name\": \"Boss1\", \"children\": [ { \"name\": \"Head\", \"components\": [ { \"type\": \"SampleMarker\", \"properties\": { \"Id\": 3 } } ] } ] }")
            .Add("Broken", "broken.json", "{ not json")
            .Loader(new Resources());
        using var world = new World();

        var template = await loader.LoadAssetAsync<Template>("Monsters/Boss1");
        // Instantiate is given no world, so this one is made current just before it.
        world.MakeCurrent();
        var boss = template!.Instantiate();
        Assert.Equal(3, boss.Transform.Find("Head")!.GameObject.GetComponent<SampleMarker>()!.Id);

        using var log = Log.Capture();
        // The hash was taken from this same bad text, so the download passes and the parsing
        // fails. That gives null and a logged error, where a hash mismatch throws.
        Assert.Null(await loader.LoadAssetAsync<SampleSettings>("Broken"));
        Assert.True(log.Contains(LogLevel.Error, "\"Broken\""));
    }

    /// <summary>Reports on the calling thread, so the test sees every value in order.</summary>
    private sealed class InlineProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
