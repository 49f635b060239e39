/*
 * Loads the shipped content as it stands, then loads damaged copies of it and checks how the
 * loaders complain. The first test points the shared ResourcePaths.Root at the real files and
 * restores it afterwards, while the damage tests copy the tree into a TempResources folder and
 * edit it there. For JSON, Damage turns the original bytes into broken ones, or null when that
 * kind of damage does not fit the asset. LoadOrBuild then has to fail on the broken file and
 * succeed once the original bytes are back. Each test opens a TestLoop before it touches the
 * loaders.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Morrowfen.Game.Tests.Content;

/// <summary>
/// Runs over the game's real content (src/Morrowfen/Resources, copied beside the tests), whatever it holds:
/// a broken reference anywhere fails here.
/// </summary>
public sealed class ContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void Every_asset_loads_and_every_template_and_scene_is_built()
    {
        // The root is static and outlives the test, so the old value is kept here and put back in
        // the finally block even when an assertion throws.
        var previous = ResourcePaths.Root;
        ResourcePaths.Root = ContentRoot;
        try
        {
            using var loop = new TestLoop();
            var failures = new List<string>();
            var scenes = new List<string>();
            foreach (var name in Resources.Names())
            {
                // Load errors are gathered instead of thrown, so a single run lists all the broken
                // assets. Any other exception type still ends the test at once.
                try
                {
                    // Scenes are only noted here. They are built further down, after the plain
                    // assets are known to load, so a broken asset is not reported again through
                    // the scenes that use it.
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
    public void Brains_icon_is_the_games_own_shape()
    {
        using var loop = new TestLoop();
        var brains = Resources.Load<Sprite>("UI/Sprites/Brains");
        Assert.IsType<UI.BrainsSprite>(brains);
        // An opaque pixel at (32, 32) and a fully transparent corner together rule out both a
        // blank texture and a plain filled square.
        Assert.True(brains.Texture!.GetPixel(32, 32).A > 0.9f);
        Assert.Equal(0f, brains.Texture.GetPixel(0, 0).A);
    }

    /// <summary>
    /// Each name is also a case label in Damage. A name added here without its own case falls
    /// through to the default there and is treated as a dangling reference. Names starting with
    /// "invalid UTF-8" also get the stricter message check in the theory.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "truncated", "invalid UTF-8 in a key", "invalid UTF-8 in a value", "invalid UTF-8 in a $type",
        "invalid UTF-8 in a reference", "unknown type", "unknown field", "dangling reference", "wrong value type",
        "deep nesting", "huge number",
    };

    /// <summary>
    /// Every shipped JSON asset, damaged one way at a time in one copy of the content: the load fails with one
    /// line naming that file, and once the file is mended the same loop loads it (nothing half-built was kept).
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_copies_of_real_assets_fail_with_one_line_naming_the_file_and_cache_nothing(string damage)
    {
        if (!Directory.Exists(ContentRoot)) return;
        using var f = new TempResources();
        CopyTree(ContentRoot, f.Root);
        // Paths are made relative with forward slashes, because resource names and the expected
        // error file are written that way. The ordinal sort gives the same order on each machine.
        var files = Directory.EnumerateFiles(f.Root, "*.json", SearchOption.AllDirectories)
            .Select(x => Path.GetRelativePath(f.Root, x).Replace('\\', '/'))
            .Where(x => x != LayerTable.FileName)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Counts the files that were really damaged, so a kind of damage that fits no asset fails
        // at the end instead of passing with nothing tested.
        var damaged = 0;
        foreach (var rel in files)
        {
            var path = Path.Combine(f.Root, rel);
            var original = File.ReadAllBytes(path);
            var broken = Damage(original, damage);
            if (broken is null) continue; // nothing to damage this way (no reference in a data asset, say)
            damaged++;
            var name = rel[..^".json".Length];
            // The kind is read from the intact bytes, since the broken ones may not parse. An
            // array at the top level means a scene.
            var isScene = JsonNode.Parse(original, documentOptions: Lenient) is JsonArray;
            File.WriteAllBytes(path, broken);
            try
            {
                using var loop = new TestLoop();
                var ex = Assert.Throws<AssetLoadException>(() => LoadOrBuild(name, isScene));
                // The match is exact and includes the extension, so an error that blames some
                // other asset, such as one this file refers to, does not count.
                Assert.True("Resources/" + rel == ex.File, $"{damage} in {rel}: {ex.Message}");
                Assert.DoesNotContain('\n', ex.Message);
                // A malformed byte has to be located by line, not by a path into the JSON, and the
                // problem text must mention UTF-8.
                if (damage.StartsWith("invalid UTF-8", StringComparison.Ordinal))
                    Assert.True(ex.JsonPath.StartsWith("line ", StringComparison.Ordinal) && ex.Problem.Contains("UTF-8"), ex.Message);

                // Mended inside the same loop, so anything kept from the failed load would show up
                // in the next call. The tree is also whole again for the next file, which may
                // refer to this one.
                File.WriteAllBytes(path, original);
                LoadOrBuild(name, isScene);
            }
            finally { File.WriteAllBytes(path, original); }
        }
        Assert.True(damaged > 0, $"no shipped asset could be damaged as \"{damage}\"");
    }

    /// <summary>The binary and text kinds, one shipped file each: a cut PNG or WAV, malformed UTF-8 in a shader.</summary>
    [Fact]
    public void Damaged_copies_of_real_binary_and_text_assets_fail_naming_the_file()
    {
        if (!Directory.Exists(ContentRoot)) return;
        using var f = new TempResources();
        CopyTree(ContentRoot, f.Root);
        foreach (var ext in new[] { ".png", ".wav", ".frag", ".vert" })
        {
            // First throws when no file has the extension, so the content must hold at least one
            // of each kind.
            var full = Directory.EnumerateFiles(f.Root, "*" + ext, SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
            var rel = Path.GetRelativePath(f.Root, full).Replace('\\', '/');
            var bytes = File.ReadAllBytes(full);
            // Shaders keep all their text and gain one 0xFF byte in the middle: 10 bytes become
            // 11, with the bad one after the fifth. Binary files keep 24 bytes, which for a PNG
            // ends right after the width and height, before the rest of its header chunk.
            var text = ext is ".frag" or ".vert";
            // A binary file cut inside its header (a sound cut later keeps what it holds, by design).
            File.WriteAllBytes(full, text ? bytes[..(bytes.Length / 2)].Append((byte)0xFF).Concat(bytes[(bytes.Length / 2)..]).ToArray() : bytes[..24]);
            using var loop = new TestLoop();
            // Record.Exception accepts any outcome, so a wrong exception type or a load that
            // succeeds is reported together with the file's name.
            var ex = Record.Exception(() => Resources.Load<object>(rel[..^ext.Length]));
            Assert.True(ex is AssetLoadException { } e && e.File == "Resources/" + rel, $"{rel}: {ex?.Message ?? "loaded"}");
        }
    }

    private static void LoadOrBuild(string name, bool isScene)
    {
        if (isScene) SceneManager.LoadScene(name);
        else Resources.Load<object>(name);
    }

    /// <summary>
    /// Lets the tests parse assets that contain comments or trailing commas, which the default
    /// options reject.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Works in three stages: a cut of the raw bytes, edits to the compact text, then edits to the
    /// parsed tree, which is written out again. Null means the asset has nothing to damage this
    /// way, and the caller skips it.
    /// </summary>
    private static byte[]? Damage(byte[] original, string damage)
    {
        if (damage == "truncated") return original[..(original.Length / 2)];
        var node = JsonNode.Parse(original, documentOptions: Lenient)!;
        // The text-level damages work on the compact form: no comments to trip over.
        var compact = node.ToJsonString();
        switch (damage)
        {
            case "invalid UTF-8 in a key": return Malform(compact, Regex.Match(compact, "\"[^\"$@#]+\":"));
            case "invalid UTF-8 in a value": return Malform(compact, Regex.Match(compact, ":\"[^\"$@#]+\""), skip: 2);
            // The text before the type name, "$type":" with its opening quote, is 9 characters
            // long, so skipping 10 puts the bad byte after the name's first letter.
            case "invalid UTF-8 in a $type": return Malform(compact, Regex.Match(compact, "\"\\$type\":\"[^\"]+\""), skip: 10);
            case "invalid UTF-8 in a reference": return Malform(compact, Regex.Match(compact, "\"@[^\"]+\""), skip: 2);
            case "wrong value type": return Replace(compact, NumberToken.Match(compact), "\"oops\"");
            // The brackets balance, so the text is still well-formed JSON and only its depth and
            // type are wrong.
            case "deep nesting": return Replace(compact, NumberToken.Match(compact), new string('[', 300) + "0" + new string(']', 300));
            // Valid as a JSON number, but beyond the range of a double, which ends near 1.8e308.
            case "huge number": return Replace(compact, NumberToken.Match(compact), "1e999");
        }
        // Three shapes are told apart: an object with a top-level $type is a data asset, an array
        // is a scene, and any other object is handled as a template with children.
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
                // Scenes and templates can take an extra entry, so this damage always fits them. A
                // data asset has no such list, so one of its own references is redirected, and
                // without any the result is null.
                if (isScene) ((JsonArray)node).Insert(0, "@Templates/No/Such/Template");
                else if (!isData) node["children"] = Append(node["children"], "@Templates/No/Such/Template");
                else if (!ReplaceFirstReference(node)) return null;
                break;
        }
        return System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());
    }

    // A number as a value (after ':' or in an array), outside strings in the compact form.
    private static readonly Regex NumberToken = new("(?<=[:,\\[])-?[0-9][0-9.eE+-]*(?=[,\\]}])");

    /// <summary>A byte that is never UTF-8 (0xFF) inside the matched text, <paramref name="skip"/> characters in.</summary>
    private static byte[]? Malform(string compact, Match m, int skip = 1)
    {
        if (!m.Success) return null;
        var bytes = System.Text.Encoding.UTF8.GetBytes(compact);
        // The match index counts characters but the insertion needs a byte offset, so the prefix
        // is encoded to measure it. For {"name":1} the key matches at 1, and with a skip of 1 the
        // byte lands at offset 2, just before the n.
        var at = System.Text.Encoding.UTF8.GetByteCount(compact[..(m.Index + skip)]);
        // Spliced as bytes because a string cannot carry a lone 0xFF: the character U+00FF would
        // be encoded as two valid bytes.
        return bytes[..at].Append((byte)0xFF).Concat(bytes[at..]).ToArray();
    }

    /// <summary>
    /// Swaps only the matched token: {"hp":5} with 1e999 becomes {"hp":1e999}. No match gives null,
    /// like Malform.
    /// </summary>
    private static byte[]? Replace(string compact, Match m, string with) =>
        m.Success ? System.Text.Encoding.UTF8.GetBytes(compact[..m.Index] + with + compact[(m.Index + m.Length)..]) : null;

    private static JsonArray Append(JsonNode? children, JsonNode item)
    {
        // A JsonNode can have only one parent, so the existing array is copied through its text
        // instead of being reused while still attached. Missing children start as an empty list.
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
                    // A string is replaced through the object or array that holds it, so it is
                    // tested here and not in the recursive call, where a bare value just returns
                    // false.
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
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, overwrite: true);
        }
    }
}
