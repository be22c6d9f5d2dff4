using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Halvrick.Monster;

/// <summary>
/// Packs generated monsters into downloadable content: each monster's record (its part models renamed to
/// their bundle addresses) and each part's voxel record become bundles of their own, the monster's bundle
/// depending on its parts', listed with their sizes and hashes in one catalogue. The output depends only
/// on its input, so packing the same monsters again gives the same bytes.
/// </summary>
public static class MonsterBundlePacker
{
    public const string AddressPrefix = "monsters/";

    private static readonly JsonSerializerSettings RecordJson = new()
    {
        ContractResolver = new CamelCasePropertyNamesContractResolver(),
        Formatting = Formatting.Indented,
    };

    /// <summary>The bundle address of a monster.</summary>
    public static string AddressOf(string monsterName) => AddressPrefix + monsterName;

    /// <summary>
    /// Packs the monsters named, each read from <c>models/monsters/&lt;name&gt;/monster.json</c> under
    /// <paramref name="contentRoot"/> with the part records it names by resource path, into
    /// <paramref name="bundleFolder"/>, and writes the catalogue to <paramref name="catalogueFile"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">A monster or one of its part records is missing or unreadable.</exception>
    public static void Pack(string contentRoot, IEnumerable<string> monsterNames, string bundleFolder, string catalogueFile)
    {
        ArgumentNullException.ThrowIfNull(monsterNames);
        var entries = new SortedDictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var name in monsterNames)
        {
            var source = Path.Combine(contentRoot, "models", "monsters", name, "monster.json");
            if (!File.Exists(source))
            {
                throw new InvalidDataException($"The monster \"{name}\" has no record at {source}.");
            }

            var record = JsonConvert.DeserializeObject<MonsterAssetRecord>(File.ReadAllText(source))
                ?? throw new InvalidDataException($"The record of monster \"{name}\" is empty.");
            var dependencies = new List<string>();
            foreach (var part in record.Parts)
            {
                var model = Path.Combine(contentRoot, part.Model + ".bytes");
                if (!File.Exists(model))
                {
                    throw new InvalidDataException($"The part \"{part.Name}\" of monster \"{name}\" has no voxel record at {model}.");
                }

                var address = $"{AddressOf(name)}/{part.Name}";
                var file = $"{address}.bytes";
                var bytes = File.ReadAllBytes(model);
                Write(bundleFolder, file, bytes);
                entries[address] = Entry(file, bytes, []);
                dependencies.Add(address);
                part.Model = address;
            }

            var monsterFile = $"{AddressOf(name)}.json";
            var text = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record, RecordJson).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");
            Write(bundleFolder, monsterFile, text);
            entries[AddressOf(name)] = Entry(monsterFile, text, dependencies);
        }

        var bundles = new JObject();
        foreach (var (address, entry) in entries)
        {
            bundles[address] = entry;
        }

        var catalogue = new JObject { ["bundles"] = bundles }.ToString(Formatting.Indented).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(catalogueFile))!);
        File.WriteAllText(catalogueFile, catalogue);
    }

    private static JObject Entry(string file, byte[] content, IEnumerable<string> dependencies) => new()
    {
        ["file"] = file,
        ["size"] = content.LongLength,
        ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(content)),
        ["dependencies"] = new JArray(dependencies),
    };

    private static void Write(string folder, string file, byte[] content)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }
}
