/*
 * Measures what one instantiation of a 30-object template costs, loading and destruction excluded.
 * The template is generated as JSON in a temporary folder, which becomes the resource root for the
 * run, so it goes through the ordinary resource loader. After a component count check and a timed
 * warm-up, 1,000 copies are made under the stopwatch and destroyed once it has stopped.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>Instantiates a 30-object, 60-component template (loaded from JSON) 1,000 times into a live scene.</summary>
public sealed class InstantiateScenario : IBenchScenario
{
    public string Name => "instantiate";

    public enum Mode { Idle, Busy }

    public sealed class BenchUnit : Behaviour
    {
        public float Speed;
        public int Count;
        public Vector3 Offset;
        public string Label = "";
        public BenchMarker? Link;
        public Transform? Anchor;
        public List<float> Weights = new();
        public int Awakened;
        protected override void Awake() => Awakened++;
    }

    public sealed class BenchMarker : Component
    {
        public Color Tint;
        public Mode Mode;
        public float[] Curve = Array.Empty<float>();
    }

    private const int Objects = 30, Iterations = 1_000;

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morrowfen-bench-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(dir, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "Squad.json"), TemplateJson());
        // The root is shared static state, so it is saved here and put back even when the run
        // throws.
        var previous = ResourcePaths.Root;
        ResourcePaths.Root = root;
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Strict = true });
            SceneManager.CreateScene("bench");
            var template = Resources.Load<SceneObject>("Templates/Squad");
            // Transforms are left out of the count, leaving a BenchUnit and a BenchMarker on each
            // of the 30 objects.
            if (template.GetComponentsInChildren<Component>(true).Count(c => c is not Transform) != 2 * Objects)
                throw new InvalidOperationException("template does not have 60 components");

            // Warm up long enough for the tiered JIT to replace the first-call code.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500) EngineObject.DestroyImmediate(EngineObject.Instantiate(template));

            var copies = new SceneObject[Iterations];
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Iterations; i++) copies[i] = EngineObject.Instantiate(template);
            sw.Stop();
            foreach (var c in copies) EngineObject.DestroyImmediate(c);

            var us = sw.Elapsed.TotalMilliseconds * 1000.0 / Iterations;
            Console.WriteLine($"instantiate objects={Objects} us_per_instantiate={BenchUtil.F(us)}");
        }
        finally
        {
            ResourcePaths.Root = previous;
            Directory.Delete(dir, true);
        }
    }

    private static string TemplateJson()
    {
        // The plus sign is how reflection names separate a nested type from its enclosing class.
        const string ns = "Morrowfen.Bench.InstantiateScenario+";
        var sb = new StringBuilder();
        var n = 0;
        // Writes one object and recurses into its children, with n as the shared running number.
        // The path leaves out the root's own name, so it is empty for Squad and Part1/Part2 two
        // levels down.
        void Node(string path, int depth)
        {
            var name = n == 0 ? "Squad" : "Part" + n;
            var self = n;
            n++;
            sb.Append($$"""
                { "name": "{{name}}", "transform": { "position": [{{self}}, 0, 1], "rotation": [0, {{self * 10}}, 0] },
                  "components": [
                    { "$type": "{{ns}}BenchUnit", "Speed": 2.5, "Count": {{self}}, "Offset": [1, 2, 3], "Label": "unit {{self}}",
                      "Link": "#{{path}}:BenchMarker", "Anchor": "#{{path}}", "Weights": [0.1, 0.2, 0.7] },
                    { "$type": "{{ns}}BenchMarker", "Tint": "#80FF40", "Mode": "Busy", "Curve": [0, 0.5, 1] }
                  ],
                  "children": [
                """);
            // Recursion goes depth first, and from depth 2 on each node asks for one child until n
            // reaches 30. The first branch therefore uses up the numbers, giving a single chain
            // from Squad through Part1 to Part29.
            var childCount = depth switch { 0 => 4, 1 => 3, _ => 1 };
            for (var c = 0; c < childCount && n < Objects; c++)
            {
                if (c > 0) sb.Append(',');
                // Must match the name Node derives from n on entry, or the links in the child
                // would point to a wrong path.
                var childName = "Part" + n;
                Node(path.Length == 0 ? childName : path + "/" + childName, depth + 1);
            }
            sb.Append("] }");
        }
        Node("", 0);
        if (n != Objects) throw new InvalidOperationException("tree shape does not give 30 objects");
        return sb.ToString();
    }
}
