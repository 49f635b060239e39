/*
 * Checks that JSON templates load into shared object trees, that instances copied from them are
 * independent, and that broken templates report the exact place of the fault. The first three
 * tests call WriteUnitTemplate to put a config and two templates into a temporary resource folder,
 * then load them through Resources. Two of them go on to instantiate the template and read
 * Probe.Events, a static log of lifecycle calls. The failure theory instead writes one faulty file
 * per case and inspects the exception.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

public sealed class TemplateTests : IDisposable
{
    private readonly TempResources _f = new();
    /// <summary>
    /// Namespace prefix for the "$type" values, which name component classes by their full name.
    /// </summary>
    private const string T = "Morrowfen.Engine.Tests.Assets.";

    /// <summary>
    /// The event log is static and outlives a test, while xUnit builds a new instance of this class
    /// per case, so clearing it here keeps one case's events out of the next.
    /// </summary>
    public TemplateTests() => Probe.Events.Clear();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes three assets that refer to each other. In the $$ raw strings single braces are plain
    /// JSON and double braces insert a value. The trailing commas are part of the input, so the
    /// loader has to accept them.
    /// </summary>
    private void WriteUnitTemplate(bool active = true)
    {
        // Config and template form a cycle: this config points at Templates/Unit, whose Probe
        // points back at Configs/Unit. Loading either one has to end with both references filled.
        _f.Write("Configs/Unit.json", $$"""{ "$type": "{{T}}UnitConfig", "Template": "@Templates/Unit" }""");
        _f.Write("Templates/Bullet.json", $$"""
            { "name": "Bullet", "components": [ { "$type": "{{T}}Projectile", "Lifetime": 2 } ] }
            """);
        // "@" refers to another asset and "#" to an object inside this template by its path below
        // the root, with an optional component after the colon. Bullet occurs as a field
        // reference, as a plain child and as a child with overrides, which are three separate
        // cases for the loader.
        _f.Write("Templates/Unit.json", $$"""
            {
              "name": "Unit",
              "active": {{(active ? "true" : "false")}},
              "layer": "Water",
              "tag": "Player",
              "transform": { "position": [1, 0, 2], "rotation": [0, 180, 0], "scale": [2, 2, 2] },
              "components": [
                {
                  "$type": "{{T}}Probe",
                  "Label": "root",
                  "Target": "#Body",
                  "Point": "#Body/Tip",
                  "MarkerRef": "#Body:Marker",
                  "Markers": ["#Body", "#Body/Tip:Morrowfen.Engine.Tests.Assets.Marker"],
                  "Config": "@Configs/Unit",
                  "Spawn": "@Templates/Bullet",
                },
              ],
              "children": [
                {
                  "name": "Body",
                  "components": [ { "$type": "{{T}}Marker", "Value": 5, "enabled": false } ],
                  "children": [ { "name": "Tip", "components": [ { "$type": "{{T}}Marker" } ] } ],
                },
                "@Templates/Bullet",
                { "template": "@Templates/Bullet", "name": "Spare", "active": false, "transform": { "position": [0, 3, 0] } },
              ],
            }
            """);
    }

    [Fact]
    public void Template_builds_the_tree_with_its_placement_layers_and_fields()
    {
        WriteUnitTemplate();
        var root = Resources.Load<SceneObject>("Templates/Unit");
        Assert.Null(root.Scene); // the shared template belongs to no scene
        Assert.Equal(LayerMask.NameToLayer("Water"), root.Layer);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(new Vector3(1, 0, 2), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // Children keep their order in the JSON. The plain reference takes the name Bullet from
        // its own file, while the override form is renamed to Spare.
        Assert.Equal(new[] { "Body", "Bullet", "Spare" }, root.Transform.Cast<Transform>().Select(t => t.Name));
        var body = root.Transform.Find("Body")!.SceneObject;
        var marker = body.GetComponent<Marker>()!;
        Assert.Equal(5, marker.Value);
        Assert.False(marker.Enabled);
        var spare = root.Transform.Find("Spare")!;
        Assert.False(spare.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, 0), spare.LocalPosition);
        // Lifetime 2 comes from Bullet.json, since the overrides on Spare change the name, active
        // flag and position but no component.
        Assert.Equal(2f, spare.SceneObject.GetComponent<Projectile>()!.Lifetime);

        // A template seen as its root component, and the same shared root behind every reference.
        var probe = Resources.Load<Probe>("Templates/Unit");
        Assert.Same(root, probe.SceneObject);
        Assert.Same(root, Resources.Load<UnitConfig>("Configs/Unit").Template);
        Assert.Same(body, probe.Target);
        Assert.Same(marker, probe.MarkerRef);
        // Point is typed as a Transform and Target as an object, so the same "#" syntax gives what
        // the field's type asks for.
        Assert.Same(root.Transform.Find("Body/Tip"), probe.Point);
        Assert.Same(Resources.Load<SceneObject>("Templates/Bullet"), probe.Spawn);

        // A variant: a template whose root is another template with overrides.
        _f.Write("Templates/BigBullet.json", """{ "template": "@Templates/Bullet", "name": "BigBullet", "transform": { "scale": [3, 3, 3] } }""");
        var big = Resources.Load<Projectile>("Templates/BigBullet");
        // The name and scale come from the variant, and the lifetime of 2 is inherited from
        // Bullet.
        Assert.Equal(("BigBullet", 2f, new Vector3(3, 3, 3)), (big.Name, big.Lifetime, big.Transform.LocalScale));
        Assert.NotSame(Resources.Load<Projectile>("Templates/Bullet"), big);
    }

    [Fact]
    public void Instantiate_remaps_references_into_the_copy_and_keeps_outside_ones()
    {
        WriteUnitTemplate();
        var template = Resources.Load<SceneObject>("Templates/Unit");
        // References to objects within the template must now lead to their counterparts in the
        // copy, while references to other assets stay shared. The checks below take these two
        // groups in turn.
        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Unit(Clone)", copy.Name);
        Assert.Same(_f.Loop.Scene, copy.Scene);
        var probe = copy.GetComponent<Probe>()!;
        var body = copy.Transform.Find("Body")!;
        Assert.Same(body.SceneObject, probe.Target);
        Assert.Same(body.Find("Tip"), probe.Point);
        Assert.Same(body.SceneObject.GetComponent<Marker>(), probe.MarkerRef);
        // The first entry, "#Body", names no component, so the list's element type picks the
        // Marker. The second spells out the full type name.
        Assert.Equal(new[] { body.SceneObject.GetComponent<Marker>(), body.Find("Tip")!.SceneObject.GetComponent<Marker>() }, probe.Markers);
        Assert.Same(Resources.Load<UnitConfig>("Configs/Unit"), probe.Config);
        Assert.Same(Resources.Load<SceneObject>("Templates/Bullet"), probe.Spawn);
        // One single Awake shows two things: loading the template woke nothing, and Start has not
        // run because no frame has been stepped yet.
        Assert.Equal(new[] { "root:Awake" }, Probe.Events);

        // The template itself is untouched and still not in any scene.
        Assert.Same(template.Transform.Find("Body")!.SceneObject, template.GetComponent<Probe>()!.Target);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Inactive_template_copy_stays_inactive_and_unawakened_until_activated()
    {
        WriteUnitTemplate(active: false);
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("Templates/Unit"));
        // A frame passes first, so the empty log proves that stepping alone does not wake an
        // inactive copy.
        _f.Loop.Step();
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Events);
        copy.SetActive(true);
        _f.Loop.Step();
        Assert.Equal(new[] { "root:Awake", "root:Start" }, Probe.Events);
    }

    /// <summary>
    /// Each row holds the JSON, the expected JSON path and a part of the expected message. Messages
    /// use the name "X" from the JSON rather than the file name. A lone "#" means the root itself,
    /// so that row fails because X carries no Marker.
    /// </summary>
    public static TheoryData<string, string, string> TemplateFailures => new()
    {
        { $$"""{ "name": "X", "components": [ { "$type": "{{T}}Probe", "Target": "#Nope" } ] }""", "$.components[0].Target", "no object \"Nope\" in \"X\"" },
        { $$"""{ "name": "X", "components": [ { "$type": "{{T}}Probe", "MarkerRef": "#" } ] }""", "$.components[0].MarkerRef", "\"X\" has no Morrowfen.Engine.Tests.Assets.Marker" },
        { $$"""{ "name": "X", "components": [ { "$type": "{{T}}Probe", "Point": "#A:Marker" } ], "children": [ { "name": "A" } ] }""", "$.components[0].Point", "has no component Marker" },
        { $$"""{ "name": "X", "components": [ { "$type": "{{T}}Probe", "Target": "#A" } ], "children": [ { "name": "A" }, { "name": "A" } ] }""", "$.components[0].Target", "2 objects named \"A\"" },
        { $$"""{ "name": "X", "components": [ { "$type": "{{T}}UnitConfig" } ] }""", "$.components[0].$type", "is not a component" },
        { """{ "name": "X", "components": [ { "Label": "x" } ] }""", "$.components[0]", "needs \"$type\"" },
        { """{ "name": "X", "colour": "red" }""", "$.colour", "unknown key \"colour\"" },
        { """{ "name": "X", "layer": "Lava" }""", "$.layer", "unknown layer \"Lava\"" },
        { """{ "name": "X", "transform": { "position": [1, 2] } }""", "$.transform.position", "expected an array of 3 numbers, got 2" },
        { """{ "name": "X", "children": [ "@Templates/Bad" ] }""", "$.children[0]", "template \"Templates/Bad\" contains itself" },
        { """{ "name": "X", "children": [ "@Templates/Missing" ] }""", "$.children[0]", "missing asset \"Templates/Missing\"" },
    };

    [Theory]
    [MemberData(nameof(TemplateFailures))]
    public void Broken_templates_fail_with_file_path_and_problem(string json, string path, string problem)
    {
        _f.Write("Templates/Bad.json", json);
        var ex = Assert.Throws<AssetLoadException>(() => Resources.Load<SceneObject>("Templates/Bad"));
        // The file reported is the one holding the bad entry, even when the fault is a reference
        // to an asset that does not exist.
        Assert.Equal("Resources/Templates/Bad.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }
}
