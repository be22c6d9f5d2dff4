/*
 * Checks the shipped monster bundles from the files up to the built monster. The catalogue is
 * compared with the files on disk, the packer is run again and its output compared byte for byte,
 * and each monster is downloaded, instantiated and measured against its own JSON record. A last
 * test feeds in a broken record. The paths come from the installer settings, and whatever a test
 * writes goes into a temporary folder.
 */
using System.Security.Cryptography;
using Engine;
using Engine.Backend.Headless;
using Engine.Content;
using Engine.Core;
using Halvrick.Core.Levels.Installers;
using Halvrick.Monster;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelEngine;
using VoxelEngine.Destructions;

namespace Game.Tests.Levels.Content;

public sealed class MonsterContentTests : IDisposable
{
    private static readonly string[] Monsters = ["balloon", "ogre", "golem", "crab", "dozer"];

    private readonly Resources _content = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// starts with an empty bundle cache; Dispose removes it.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("halvrick-monsters-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string BundleFolder => Path.Combine(_content.ContentRoot, Settings.BundleSourceFolder);

    private string CatalogueFile => Path.Combine(_content.ContentRoot, Settings.BundleCatalogue);

    private LevelsInstallerSettings Settings => _content.Load<LevelsInstallerSettings>(LevelsInstallerSettings.ResourcePath)!;

    [Fact]
    public void Every_bundle_of_the_catalogue_is_at_the_source_with_its_size_and_hash()
    {
        var catalogue = AssetBundleCatalog.Load(CatalogueFile);
        // One entry for each monster's record and one for each of its parts: a monster with 12
        // parts accounts for 13 entries.
        Assert.Equal(Monsters.Length + Monsters.Sum(m => Record(m).Parts.Count), catalogue.Entries.Count);
        foreach (var entry in catalogue.Entries.Values)
        {
            var bytes = File.ReadAllBytes(Path.Combine(BundleFolder, entry.File));
            Assert.Equal(entry.Size, bytes.Length);
            Assert.Equal(entry.Sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
    }

    [Fact]
    public void The_bundles_are_what_the_packer_makes_of_the_generated_monsters()
    {
        // Packed from the content builder's output when it is at hand, else from the models the bundles carry.
        var models = Path.Combine(_content.ContentRoot, "models", "monsters");
        // All or nothing: if a single monster.json is missing, the models of all the monsters are
        // taken out of the bundles instead, so the two sources are not mixed.
        var sourceRoot = Monsters.All(m => File.Exists(Path.Combine(models, m, "monster.json"))) ? _content.ContentRoot : Unpack();
        var packed = Path.Combine(_temp, "packed");

        MonsterBundlePacker.Pack(sourceRoot, Monsters, packed, Path.Combine(packed, "catalog.json"));

        // Compared as text, so the order of the entries and the formatting must match too, not
        // just the values.
        Assert.Equal(File.ReadAllText(CatalogueFile), File.ReadAllText(Path.Combine(packed, "catalog.json")));
        foreach (var entry in AssetBundleCatalog.Load(CatalogueFile).Entries.Values)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(BundleFolder, entry.File)), File.ReadAllBytes(Path.Combine(packed, entry.File)));
        }
    }

    [Theory]
    [InlineData("ogre")]
    [InlineData("golem")]
    [InlineData("crab")]
    [InlineData("dozer")]
    [InlineData("balloon")]
    public async Task A_monster_downloads_and_builds_into_parts_that_count_the_voxels_of_its_record(string monster)
    {
        var bundles = new AssetBundleLoader(AssetBundleCatalog.Load(CatalogueFile), BundleFolder, Path.Combine(_temp, "cache"));
        var source = new BundleMonsterTemplateSource(bundles);
        var address = MonsterBundlePacker.AddressOf(monster);
        // The cache folder is new, so there must be something to download; after the load the same
        // question has to give 0.
        Assert.True(await bundles.GetDownloadSizeAsync(address) > 0);

        var template = await source.LoadMonsterTemplateAsync(address, CancellationToken.None);
        // A second load must hand out the very same template object, not an equal one built again.
        Assert.Same(template, await source.LoadMonsterTemplateAsync(address, CancellationToken.None));
        Assert.Equal(0, await bundles.GetDownloadSizeAsync(address));

        // Made after the awaits, on the thread the test goes on with: a world lives on one thread.
        using var world = EngineSetup.CreateWorld(new HeadlessPlatform());
        var copy = template.Instantiate(null, null, world);
        world.Step();

        var record = Record(monster);
        var parts = copy.GetComponentsInChildren<DestructableVoxels>();
        // Sequences are compared in order, so the parts must come out of the hierarchy in the
        // order of the record. The voxel counts and the graph checks below rely on the same order.
        Assert.Equal(record.Parts.Select(p => p.Name), parts.Select(p => p.Name));
        Assert.Equal(record.Parts.Select(p => p.Voxels), parts.Select(p => p.InitialVoxelsCount));
        Assert.InRange(parts.Sum(p => p.InitialVoxelsCount), 100_000, 300_000);

        // The structure holds the record's graph: its anchors, and each contact both ways.
        var graph = copy.GetComponent<VoxelsClustersDestructionContainer>()!.Connections!;
        Assert.Equal(parts, graph.Select(n => n.Root));
        Assert.Equal(record.Parts.Select(p => p.IsFixed), graph.Select(n => n.IsFixed));
        // Takes each link from n to other and asks for it from the other end, so a contact entered
        // on one side alone fails.
        Assert.All(graph, n => Assert.All(n.Connections, other => Assert.True(copy.GetComponent<VoxelsClustersDestructionContainer>()!.IsNeighbours(other, n.Root!))));
        Assert.Equal(record.Parts.Select(p => p.Connections.Count), graph.Select(n => n.Connections.Count));

        // Each clap limb is long enough to reach out over the lane, and at the bottom of its swing the
        // striker comes down, forward, at the height where a vehicle meets the monster.
        var raw = JObject.Parse(File.ReadAllText(Path.Combine(BundleFolder, address + ".json")));
        // Reach and pivot are given in voxels; multiplying by this size turns them into metres.
        var cell = (float)raw["voxelSize"]!;
        // The bosses fight without clapping: the dozer from its cabin and shovel, the balloon from its turrets.
        var arms = raw["clapArms"]?.ToArray() ?? [];
        Assert.Equal(monster is "dozer" or "balloon" ? 0 : 2, arms.Length);
        foreach (var arm in arms)
        {
            var reach = (float)arm["reach"]!;
            var angle = (float)arm["slamAngle"]! * MathF.PI / 180f;
            var pivot = arm["pivot"]!.Select(v => (float)v).ToArray();
            Assert.True(reach * cell >= 5.99f, $"the {monster}'s clap limb reaches only {reach * cell:0.0} m");
            // The angle is measured from straight up, so the striker's height is the pivot's
            // height plus reach times the cosine. With voxels of 0.25 m, a pivot at 38, a reach of
            // 24 and an angle of -120 degrees, that is (38 - 12) * 0.25 = 6.5 m. The sine is then
            // about -0.87, and negative means forward.
            Assert.InRange((pivot[1] + (reach * MathF.Cos(angle))) * cell, 6f, 7f);
            Assert.True(MathF.Sin(angle) < 0f, $"the {monster}'s clap swings back rather than forward");
        }
    }

    [Fact]
    public async Task Monster_content_that_does_not_describe_a_monster_is_refused_by_its_address()
    {
        var file = Path.Combine(_temp, "source", "broken.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{"name": "broken", "voxelSize": 0.25, "size": [4, 4], "parts": []}""");
        var bytes = File.ReadAllBytes(file);
        // The entry carries the file's true length and hash, so the download passes its checks and
        // the refusal comes from building the content.
        var catalogue = new AssetBundleCatalog([new BundleEntry("monsters/broken", "broken.json", bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), [])]);
        var source = new BundleMonsterTemplateSource(new AssetBundleLoader(catalogue, Path.GetDirectoryName(file)!, Path.Combine(_temp, "cache")));

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => source.LoadMonsterTemplateAsync("monsters/broken", CancellationToken.None));
        Assert.Contains("\"monsters/broken\" cannot be built", failure.Message, StringComparison.Ordinal);
    }

    private MonsterAssetRecord Record(string monster) =>
        JsonConvert.DeserializeObject<MonsterAssetRecord>(File.ReadAllText(Path.Combine(BundleFolder, MonsterBundlePacker.AddressOf(monster) + ".json")))!;

    /// <summary>The generated models as the content builder lays them out, taken back out of the bundles.</summary>
    private string Unpack()
    {
        var root = Path.Combine(_temp, "models-root");
        foreach (var monster in Monsters)
        {
            var record = JObject.Parse(File.ReadAllText(Path.Combine(BundleFolder, MonsterBundlePacker.AddressOf(monster) + ".json")));
            var folder = Path.Combine(root, "models", "monsters", monster);
            Directory.CreateDirectory(folder);
            foreach (var part in record["parts"]!)
            {
                // The bundle address has to be read before the model field is overwritten below,
                // since it names the file to copy.
                var address = (string)part["model"]!;
                // File.Copy throws when the target exists, so the parts of one monster need
                // distinct names.
                File.Copy(Path.Combine(BundleFolder, address + ".bytes"), Path.Combine(folder, (string)part["name"]! + ".bytes"));
                part["model"] = $"models/monsters/{monster}/{(string)part["name"]!}";
            }

            // Written after the loop, because the record now holds the rewritten model paths, such
            // as models/monsters/ogre/ followed by the part's name.
            File.WriteAllText(Path.Combine(folder, "monster.json"), record.ToString());
        }

        return root;
    }
}
