/*
 * Covers loading of JSON data assets, text and sounds through Resources: identity, values,
 * references and errors. Tests write files into a temporary resource folder, load them by
 * extensionless path and inspect the objects or the exception that comes back. Two rules run
 * through the cases: a path gives one shared instance, and a failed load leaves nothing cached.
 * The second is checked by rewriting a broken file under the same name and loading it again, so
 * those tests depend on the order of write, load, rewrite and load.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

public sealed class DataAssetTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit creates the class anew each time; files written by one
    /// test are not there for the next.
    /// </summary>
    private readonly TempResources _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Namespace prefix for "$type" values. In the $$ raw strings {{T}} inserts it, while single
    /// braces stay plain JSON.
    /// </summary>
    private const string T = "Morrowfen.Engine.Tests.Assets.";

    /// <summary>
    /// Besides supplying two weapons, the files contain a trailing comma and a comment line, both
    /// of which the loader has to accept.
    /// </summary>
    private void WriteWeapons()
    {
        _f.Write("Configs/Weapons/Claw.json", $$"""{ "$type": "{{T}}MeleeWeapon", "Damage": 3, "Aoe": true, }""");
        _f.Write("Configs/Weapons/Spit.json", $$"""
            // Ranged weapons name the projectile template they fire.
            { "$type": "{{T}}RangedWeapon", "Damage": 1.5 }
            """);
    }

    [Fact]
    public void Every_load_and_every_reference_give_the_same_instance_and_load_all_is_ordered_by_path()
    {
        WriteWeapons();
        _f.Write("Configs/Units/Walker.json", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Walker", "DefaultWeapon": "@Configs/Weapons/Claw" }""");
        _f.Write("Configs/Units/Biter.json", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Biter", "DefaultWeapon": "@Configs/Weapons/Claw", "Next": "@Configs/Units/Walker" }""");

        var walker = Resources.Load<UnitConfig>("Configs/Units/Walker");
        Assert.Same(walker, Resources.Load<UnitConfig>("Configs/Units/Walker"));
        var biter = Resources.Load<UnitConfig>("Configs/Units/Biter");
        // Walker was loaded before Biter refers to it, so the reference must find the cached
        // instance.
        Assert.Same(walker, biter.Next);
        Assert.Same(walker.DefaultWeapon, biter.DefaultWeapon);
        // Asked for by its abstract base type, yet still the same MeleeWeapon object that the
        // units point to.
        Assert.Same(Resources.Load<WeaponConfig>("Configs/Weapons/Claw"), walker.DefaultWeapon);
        Assert.Equal("Walker", walker.Name);

        var all = Resources.LoadAll<DataAsset>("Configs");
        // Sorted by whole path, not by asset name: both Units come before the Weapons, although
        // "Claw" sorts before "Walker".
        Assert.Equal(new[] { "Biter", "Walker", "Claw", "Spit" }, all.Select(a => a.Name));
        Assert.Same(walker, all[1]);
        Assert.Equal(new[] { "Claw", "Spit" }, Resources.LoadAll<WeaponConfig>("Configs/Weapons").Select(w => w.Name));
        // Two direct loads, a reference and LoadAll have all met this asset by now; the callback
        // still ran once.
        Assert.Equal(1, walker.LoadedCalls);
    }

    [Fact]
    public void Values_load_by_declared_type_including_polymorphic_lists_of_structs_and_classes()
    {
        WriteWeapons();
        _f.Write("Configs/Other.json", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Other" }""");
        _f.Write("Shaders/Unlit.frag.glsl", "void main() {}\n");
        _f.Write("Configs/Unit.json", $$"""
            {
              "$type": "{{T}}UnitConfig",
              /* every kind of value */
              "Side": "Enemy",
              "Tags": "Fast, Heavy",
              "Characteristics": { "Health": 40 },
              "Conditions": [
                { "$type": "{{T}}ByUnit", "side": "Ally", "Units": ["@Configs/Other"] },
                { "$type": "{{T}}ByWeapon", "Weapons": ["@Configs/Weapons/Claw", "@Configs/Weapons/Spit"] },
              ],
              "Chance": { "enabled": true, "value": 0.25 },
              "LinkedTo": { "enabled": false, "value": "@Configs/Other" },
              "Offset": [1, 2.5, -3],
              "Turn": [0, 90, 0],
              "Tint": "#FF000080",
              "Counts": [3, 1, 2],
              "Level": 255,
              "Limit": null,
              "Shader": "@Shaders/Unlit.frag",
              "_hidden": 7,
            }
            """);

        // Loaded before "Configs/Other" is requested, so Other is first created through the
        // references and then found again by its path.
        var u = Resources.Load<UnitConfig>("Configs/Unit");
        var other = Resources.Load<UnitConfig>("Configs/Other");
        Assert.Equal(Side.Enemy, u.Side);
        Assert.Equal(Tags.Fast | Tags.Heavy, u.Tags);
        Assert.Equal(40f, u.Characteristics.Health);
        Assert.Equal(5f, u.Characteristics.MoveSpeed); // default kept when not given
        // The list is declared as ICondition, so "$type" picks the type of each element; here it
        // is a struct, boxed in the list.
        var byUnit = Assert.IsType<ByUnit>(u.Conditions[0]);
        Assert.Equal(Side.Ally, byUnit.Side);
        Assert.Same(other, Assert.Single(byUnit.Units));
        var byWeapon = Assert.IsType<ByWeapon>(u.Conditions[1]);
        Assert.Equal(new[] { "Claw", "Spit" }, byWeapon.Weapons.Select(w => w.Name));
        Assert.IsType<RangedWeapon>(byWeapon.Weapons[1]);
        // The Spit file does not mention Speed, so this is the field's initial value.
        Assert.Equal(7f, ((RangedWeapon)byWeapon.Weapons[1]).Speed);
        Assert.True(u.Chance.Enabled);
        Assert.Equal(0.25f, u.Chance.Value);
        Assert.False(u.LinkedTo.Enabled);
        // The flag does not suppress the value: a disabled optional still has its reference
        // resolved.
        Assert.Same(other, u.LinkedTo.Value);
        Assert.Equal(new Vector3(1, 2.5f, -3), u.Offset);
        // The field is a quaternion, but the JSON gives three angles in degrees.
        Assert.True(EngineMath.Angle(EngineMath.Euler(0, 90, 0), u.Turn) < 0.01f);
        // The last pair of hex digits is alpha: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), u.Tint);
        Assert.Equal(new[] { 3, 1, 2 }, u.Counts);
        // The largest value a byte can hold; 256 is among the failure cases.
        Assert.Equal(255, u.Level);
        Assert.Null(u.Limit);
        Assert.Equal("void main() {}\n", u.Shader!.Text);
        // Only the last extension is dropped from the path, so "Unlit.frag.glsl" is loaded as
        // "Shaders/Unlit.frag".
        Assert.Same(u.Shader, Resources.Load<TextAsset>("Shaders/Unlit.frag"));
        Assert.Equal(7, u.Hidden);
    }

    [Fact]
    public void Cyclic_references_between_assets_resolve()
    {
        _f.Write("Configs/A.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/B" }""");
        _f.Write("Configs/B.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/A" }""");
        var a = Resources.Load<UnitConfig>("Configs/A");
        // B must point to the very object being loaded as A. That requires A to be known under its
        // path before its own fields are complete; otherwise the load would recurse without end.
        Assert.Same(a, a.Next!.Next);
    }

    public static TheoryData<string, string, string, string> Failures => new()
    {
        // content of Configs/Bad.json, then the expected file, JSON path and problem in the message
        { """{ "$type": "X.Nope" }""", "Resources/Configs/Bad.json", "$.$type", "unknown type \"X.Nope\"" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Titel": "x" }""", "Resources/Configs/Bad.json", "$.Titel", "unknown field \"Titel\"" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Characteristics": { "Health": "lots" } }""", "Resources/Configs/Bad.json", "$.Characteristics.Health", "expected a number, got the string \"lots\"" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Side": "Neutral" }""", "Resources/Configs/Bad.json", "$.Side", "\"Neutral\" is not a Morrowfen.Engine.Tests.Assets.Side" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Side": "2" }""", "Resources/Configs/Bad.json", "$.Side", "\"2\" is not a" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Level": 256 }""", "Resources/Configs/Bad.json", "$.Level", "256 is out of range for a System.Byte" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Counts": [1, 2.5] }""", "Resources/Configs/Bad.json", "$.Counts[1]", "2.5 is not a whole number" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/Gone" }""", "Resources/Configs/Bad.json", "$.Next", "missing asset \"Configs/Gone\"" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Next": "Configs/Gone" }""", "Resources/Configs/Bad.json", "$.Next", "is not a reference" },
        { $$"""{ "$type": "{{T}}UnitConfig", "DefaultWeapon": "@Configs/Good" }""", "Resources/Configs/Bad.json", "$.DefaultWeapon", "is a Morrowfen.Engine.Tests.Assets.UnitConfig, not a Morrowfen.Engine.Tests.Assets.WeaponConfig" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Conditions": [ { "Units": [] } ] }""", "Resources/Configs/Bad.json", "$.Conditions[0]", "needs \"$type\"" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Conditions": [ { "$type": "{{T}}Stats" } ] }""", "Resources/Configs/Bad.json", "$.Conditions[0].$type", "is not a Morrowfen.Engine.Tests.Assets.ICondition" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Next": "#Body" }""", "Resources/Configs/Bad.json", "$.Next", "only works inside a template or a scene" },
        { $$"""{ "$type": "{{T}}WeaponConfig" }""", "Resources/Configs/Bad.json", "$.$type", "is abstract" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Title": "a", "Title": "b" }""", "Resources/Configs/Bad.json", "$.Title", "given twice" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Title": "cut""", "Resources/Configs/Bad.json", "line 1", "malformed JSON" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/Broken" }""", "Resources/Configs/Broken.json", "$.Tint", "is not a colour" },
        // huge numbers
        { $$"""{ "$type": "{{T}}UnitConfig", "Characteristics": { "Health": 1e999 } }""", "Resources/Configs/Bad.json", "$.Characteristics.Health", "1e999 is out of range for a float" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Limit": -1e39 }""", "Resources/Configs/Bad.json", "$.Limit", "out of range for a float" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Level": 1e999 }""", "Resources/Configs/Bad.json", "$.Level", "1e999 is not a whole number in range for a System.Byte" },
        { $$"""{ "$type": "{{T}}UnitConfig", "Counts": [99999999999999999999] }""", "Resources/Configs/Bad.json", "$.Counts[0]", "not a whole number in range for a System.Int32" },
        // nesting deeper than any asset needs
        { $$"""{ "$type": "{{T}}UnitConfig", "Counts": {{new string('[', 300)}}{{new string(']', 300)}} }""", "Resources/Configs/Bad.json", "line 1", "malformed JSON" },
    };

    /// <summary>A JSON text with "~" where a malformed UTF-8 sequence goes.</summary>
    public static TheoryData<string, string, byte[]> MalformedBytes => new()
    {
        { "in a key", $$"""{ "$type": "{{T}}UnitConfig", "Ti~tle": "x" }""", new byte[] { 0xFF } },
        { "in a value", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Zo~mbie" }""", new byte[] { 0xC3, 0x28 } },
        { "in a $type", $$"""{ "$type": "{{T}}Unit~Config" }""", new byte[] { 0xC0, 0xAF } },
        { "in a reference", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/Go~od" }""", new byte[] { 0xED, 0xA0, 0x80 } },
        { "in a comment", $$"""{ "$type": "{{T}}UnitConfig" } // note ~""", new byte[] { 0x80 } },
        { "cut at the end", $$"""{ "$type": "{{T}}UnitConfig", "Title": "~""", new byte[] { 0xE2, 0x82 } },
    };

    /// <summary>
    /// Places broken bytes at different spots in the JSON, comments included, and expects the same
    /// kind of error for all of them. The position must be that of the first bad byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedBytes))]
    public void Malformed_utf_8_is_refused_at_parse_naming_line_and_column_and_caches_nothing(string where, string json, byte[] bad)
    {
        _f.Write("Configs/Good.json", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Good" }""");
        var lines = ("// " + where + "\n" + json).Split('~');
        // Joined as bytes, since encoding a string would not produce the malformed sequence.
        var bytes = System.Text.Encoding.UTF8.GetBytes(lines[0]).Concat(bad).Concat(System.Text.Encoding.UTF8.GetBytes(lines[1])).ToArray();
        _f.WriteBytes("Configs/Bad.json", bytes);
        AssetLoadException? reported = null;
        // Keeps what the event reports, to check below that it is the same exception object the
        // caller receives.
        Resources.LoadFailed += e => reported = e;

        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<UnitConfig>("Configs/Bad"));
        Assert.Equal("Resources/Configs/Bad.json", ex.File);
        // Columns start at 1 and count bytes of the second line: with 10 bytes before the bad one,
        // the column is 11.
        Assert.Equal($"line 2, column {System.Text.Encoding.UTF8.GetByteCount(lines[0].Split('\n')[1]) + 1}", ex.JsonPath);
        Assert.Contains("UTF-8", ex.Problem);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Same(ex, reported);

        // Same name, now valid. If anything of the failed attempt had been cached, this load would
        // not return the new content.
        _f.Write("Configs/Bad.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/Good" }""");
        Assert.Equal("Good", Resources.Load<UnitConfig>("Configs/Bad").Next!.Title);
    }

    [Fact]
    public void Malformed_utf_8_in_a_text_asset_is_an_asset_error()
    {
        _f.WriteBytes("Shaders/Bad.frag.glsl", "void main() {\n}"u8.ToArray().Concat(new byte[] { 0xFF }).ToArray());
        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<TextAsset>("Shaders/Bad.frag"));
        Assert.Equal(("Resources/Shaders/Bad.frag.glsl", "line 2, column 2"), (ex.File, ex.JsonPath));
    }

    /// <summary>
    /// Takes each row through the same course: the load fails with the expected details, the file
    /// is then corrected, and the same path has to load.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Broken_assets_fail_with_one_line_naming_file_path_and_problem_and_cache_nothing(string json, string file, string path, string problem)
    {
        _f.Write("Configs/Good.json", $$"""{ "$type": "{{T}}UnitConfig", "Title": "Good" }""");
        // Valid JSON with an invalid colour, so it fails only when its value is converted; needed
        // by the row that refers to it.
        _f.Write("Configs/Broken.json", $$"""{ "$type": "{{T}}UnitConfig", "Tint": "red" }""");
        _f.Write("Configs/Bad.json", json);
        AssetLoadException? reported = null;
        Resources.LoadFailed += e => reported = e;

        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<UnitConfig>("Configs/Bad"));
        Assert.Equal(file, ex.File);
        Assert.Equal(path, ex.JsonPath.Split(',')[0]);
        Assert.Contains(problem, ex.Problem);
        // The message is file, position and problem joined by colons, and the next check keeps it
        // to one line.
        Assert.StartsWith($"{file}: {ex.JsonPath}: ", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Same(ex, reported);

        // A failed load leaves nothing behind: fixed, the same name loads fresh and completely.
        _f.Write("Configs/Bad.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/Good" }""");
        var fixedAsset = Resources.Load<UnitConfig>("Configs/Bad");
        Assert.Same(Resources.Load<UnitConfig>("Configs/Good"), fixedAsset.Next);
        // The callback must have run for the successful load alone.
        Assert.Equal(1, fixedAsset.LoadedCalls);
    }

    /// <summary>
    /// A refers to B and B to C, and only C is wrong. The error comes up two references deep, after
    /// work on A and B has begun.
    /// </summary>
    [Fact]
    public void A_failure_deep_in_a_referenced_asset_drops_every_asset_the_load_created()
    {
        _f.Write("Configs/A.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/B" }""");
        _f.Write("Configs/B.json", $$"""{ "$type": "{{T}}UnitConfig", "Next": "@Configs/C" }""");
        _f.Write("Configs/C.json", $$"""{ "$type": "{{T}}UnitConfig", "Side": "Sideways" }""");
        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<UnitConfig>("Configs/A"));
        // Names the file that holds the bad value, not the one that was requested.
        Assert.Equal("Resources/Configs/C.json", ex.File);

        // B was built during the failed load; it must not have been kept (nor told it was loaded).
        _f.Write("Configs/C.json", $$"""{ "$type": "{{T}}UnitConfig" }""");
        var b = Resources.Load<UnitConfig>("Configs/B");
        // A count of 1 means this B was completed by the present load.
        Assert.Equal(1, b.LoadedCalls);
        // A must load as well now, and share the B just created.
        Assert.Same(b, Resources.Load<UnitConfig>("Configs/A").Next);
    }

    [Fact]
    public void Sounds_load_as_shared_clips_and_a_broken_one_is_an_asset_error()
    {
        _f.WriteBytes("Audio/Beep.wav", Wav.Encode16(new float[] { 0f, 0.5f, -0.5f, 0f }, 1, 8000));
        // Differs from a real sound already at the tag after the size, where "JUNK" stands in
        // place of "WAVE".
        _f.WriteBytes("Audio/Broken.wav", "RIFF\0\0\0\0JUNK"u8.ToArray());
        var clip = Resources.Load<AudioClip>("Audio/Beep");
        // The name is the file name without folder or extension, and the four samples written give
        // four frames.
        Assert.Equal(("Beep", 4), (clip.Name, clip.Frames));
        Assert.Same(clip, Resources.Load<AudioClip>("Audio/Beep"));
        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<AudioClip>("Audio/Broken"));
        Assert.Equal("Resources/Audio/Broken.wav", ex.File);
    }

    [Fact]
    public void Missing_file_and_wrong_requested_type_are_asset_errors()
    {
        _f.Write("Configs/Good.json", $$"""{ "$type": "{{T}}UnitConfig" }""");
        var missing = Assert.Throws<AssetLoadException>(() => Resources.Load<UnitConfig>("Configs/Nothing"));
        // No file was found, so the error gives the requested path without an extension; the
        // wrong-type error below can name the actual .json file.
        Assert.Equal("Resources/Configs/Nothing", missing.File);
        Assert.Contains("missing asset \"Configs/Nothing\"", missing.Message);
        // The file itself is valid; only the requested type does not fit, since UnitConfig does
        // not derive from WeaponConfig.
        var wrong = Assert.Throws<AssetLoadException>(() => Resources.Load<WeaponConfig>("Configs/Good"));
        Assert.Equal("Resources/Configs/Good.json", wrong.File);
        Assert.Contains("not a Morrowfen.Engine.Tests.Assets.WeaponConfig", wrong.Message);
    }
}
