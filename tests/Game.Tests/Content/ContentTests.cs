using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morrowfen.Game.Tests.Content;

/// <summary>
/// Runs over the game's real content (src/Morrowfen/Resources, copied beside the tests), whatever it holds:
/// a broken reference anywhere fails here.
/// </summary>
public sealed class ContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void EveryAsset_Loads_AndEveryTemplateAndSceneIsBuilt()
    {
        var previous = ResourcePaths.Root;
        ResourcePaths.Root = ContentRoot;
        try
        {
            using var loop = new TestLoop();
            var failures = new List<string>();
            var scenes = new List<string>();
            foreach (var name in Resources.Names())
            {
                try
                {
                    if (Resources.IsScene(name)) scenes.Add(name);
                    else Resources.Load<object>(name);
                }
                catch (AssetLoadException e) { failures.Add(e.Message); }
            }

            Assert.Empty(failures);

            // Instantiated under an inactive holder: the copies are made and remapped, but no game code runs.
            var holder = new SceneObject("ContentCheck");
            holder.SetActive(false);
            foreach (var template in Resources.LoadAll<SceneObject>(""))
            {
                var copy = EngineObject.Instantiate(template, holder.Transform);
                Assert.Equal(template.Name + "(Clone)", copy.Name);
            }
            // LoadScene builds the scene at the call; the switch waits for a frame that never comes.
            foreach (var scene in scenes)
            {
                try { SceneManager.LoadScene(scene); }
                catch (AssetLoadException e) { failures.Add(e.Message); }
            }
            Assert.Empty(failures);
        }
        finally
        {
            ResourcePaths.Root = previous;
        }
    }

    [Fact]
    public void BrainsIcon_IsTheGamesOwnShape()
    {
        using var loop = new TestLoop();
        var brains = Resources.Load<Sprite>("UI/Sprites/Brains");
        Assert.IsType<UI.BrainsSprite>(brains);
        Assert.True(brains.Texture!.GetPixel(32, 32).A > 0.9f);
        Assert.Equal(0f, brains.Texture.GetPixel(0, 0).A);
    }

    public static IEnumerable<object[]> Damages() =>
        new[] { "truncated", "unknown field", "unknown type", "dangling reference" }.Select(d => new object[] { d });

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedCopiesOfRealAssets_FailWithOneLineNamingTheFile(string damage)
    {
        if (!Directory.Exists(ContentRoot)) return;
        var files = Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentRoot, f).Replace('\\', '/'))
            .Where(f => f != LayerTable.FileName)
            .Order(StringComparer.Ordinal)
            .ToList();
        // One copy of the content; each file is damaged in it, loaded by a fresh loop, and put back.
        using var f = new ResourceFixture();
        CopyTree(ContentRoot, f.Root);
        foreach (var rel in files)
        {
            var path = Path.Combine(f.Root, rel);
            var original = File.ReadAllText(path);
            var damaged = Damage(original, damage);
            if (damaged is null) continue; // nothing to damage this way (a data asset without references)
            File.WriteAllText(path, damaged);
            try
            {
                using var loop = new TestLoop();
                var name = rel[..^".json".Length];
                var ex = Assert.Throws<AssetLoadException>(() =>
                {
                    if (Resources.IsScene(name)) SceneManager.LoadScene(name);
                    else Resources.Load<object>(name);
                });
                Assert.Equal("Resources/" + rel, ex.File);
                Assert.DoesNotContain('\n', ex.Message);
            }
            finally
            {
                File.WriteAllText(path, original);
            }
        }
    }

    private static string? Damage(string json, string damage)
    {
        if (damage == "truncated") return json[..(json.Length / 2)];
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var isData = node is JsonObject o && o.ContainsKey("$type");
        var isScene = node is JsonArray;
        switch (damage)
        {
            case "unknown field":
                if (isScene) ((JsonArray)node).Insert(0, new JsonObject { ["name"] = "X", ["noSuchKey"] = 1 });
                else node["NoSuchField" + (isData ? "" : "Key")] = 1;
                break;
            case "unknown type":
                if (isData) node["$type"] = "No.Such.Type";
                else
                {
                    var broken = new JsonObject { ["name"] = "X", ["components"] = new JsonArray(new JsonObject { ["$type"] = "No.Such.Type" }) };
                    if (isScene) ((JsonArray)node).Insert(0, broken);
                    else node["children"] = Append(node["children"], broken);
                }
                break;
            default:
                if (isScene) ((JsonArray)node).Insert(0, "@Templates/No/Such/Template");
                else if (!isData) node["children"] = Append(node["children"], "@Templates/No/Such/Template");
                else if (!ReplaceFirstReference(node)) return null;
                break;
        }
        return node.ToJsonString();
    }

    private static JsonArray Append(JsonNode? children, JsonNode item)
    {
        var list = children is JsonArray a ? JsonNode.Parse(a.ToJsonString())!.AsArray() : new JsonArray();
        list.Add(item);
        return list;
    }

    private static bool ReplaceFirstReference(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o.ToList())
                {
                    if (value is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('@'))
                    {
                        o[key] = "@No/Such/Asset";
                        return true;
                    }
                    if (value is not null && ReplaceFirstReference(value)) return true;
                }
                return false;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith('@'))
                    {
                        a[i] = "@No/Such/Asset";
                        return true;
                    }
                    if (a[i] is { } child && ReplaceFirstReference(child)) return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
        }
    }
}
