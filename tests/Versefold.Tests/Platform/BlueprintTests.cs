/*
 * Tests how blueprint and scene JSON becomes live objects: field values, references by id, error
 * messages, scene changes and blueprint files used as assets. BlueprintReader.Parse turns text
 * into a blueprint and Instantiate builds a tree from it. Probe has a field for each kind of value
 * under test and records in Awake what it could see at that moment, which reveals the order of the
 * creation steps. Fixture registers the component kinds that the JSON may name.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform;

public class BlueprintTests
{
    public sealed class Probe : Component
    {
        /// <summary>
        /// Shared by the probes of every test, so a test that reads it has to set it to zero first.
        /// </summary>
        public static int Awakened;
        public float speed;
        public string label = "";
        public Vector3 offset;
        public Color tint;
        public SceneObject? target;
        public Probe? partner;
        public List<SceneObject> items = new();
        public Mode mode;
        public Settings settings = new();
        /// <summary>
        /// Stays at −1 if there was no partner when Awake ran; a real speed shows that the
        /// reference and the partner's own fields were already written.
        /// </summary>
        public int seenPartnerSpeed = -1;
        public Versefold.Platform.Renderers.ParticleCurve curve = new(0);
        public override void Awake()
        {
            Awakened++;
            seenPartnerSpeed = partner == null ? -1 : (int)partner.speed;
        }
    }

    public enum Mode { Off, Pulse }

    public sealed class Settings
    {
        public int count;
        public float[] levels = [];
    }

    /// <summary>
    /// Holds a blueprint field, so that a scene can fill it from an asset file.
    /// </summary>
    public sealed class Spawner : Component
    {
        public Blueprint? spawn;
    }

    /// <summary>
    /// Without these registrations the JSON below would fail, since a kind is looked up in the
    /// registry and an unknown one is an error.
    /// </summary>
    private static EngineFixture Fixture() => new(k =>
    {
        k.Register<Probe>();
        k.Register<Spawner>();
    });

    /// <summary>
    /// The root's probe refers to "kid" and "p2", which stand later in the text, so references
    /// can't be resolved in reading order. The child is inactive, which holds back its Awake until
    /// it is switched on.
    /// </summary>
    private const string Tree = """
        { "name": "probe", "root": {
            "name": "Root", "id": "root", "position": [1, 2, 3], "rotation": 45,
            "components": [ { "kind": "Probe", "id": "p1", "speed": 2.5, "label": "é ✓", "offset": [1, 2],
                              "tint": "#FF000080", "target": { "ref": "kid" }, "partner": { "ref": "p2" },
                              "items": [ { "ref": "kid" }, { "ref": "root" } ], "mode": "Pulse", "curve": 3,
                              "settings": { "count": 3, "levels": [0.5, 1] } } ],
            "children": [ { "name": "Kid", "id": "kid", "active": false, "rect": "stretch",
                            "components": [ { "kind": "Probe", "id": "p2", "speed": 7 } ] } ] } }
        """;

    [Fact]
    public void Fields_references_and_records_are_written_before_creation_steps_run()
    {
        using var f = Fixture();
        Probe.Awakened = 0;
        var bp = BlueprintReader.Parse(Tree, f.Kinds, "probe");
        var root = bp.Instantiate();
        var p = root.GetComponent<Probe>()!;
        // Two probes exist, but only the one on the active root has run Awake.
        Assert.Equal(1, Probe.Awakened);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal("é ✓", p.label);
        // The JSON gives two numbers for this vector; z is left at 0.
        Assert.Equal(new Vector3(1, 2, 0), p.offset);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal("Kid", p.target!.Name);
        // The partner sits on the inactive child and has not run Awake, yet its speed of 7 could
        // be read: fields are filled for the whole tree first.
        Assert.Equal(7, p.seenPartnerSpeed);
        Assert.Equal(["Kid", "Root"], p.items.Select(o => o.Name));
        Assert.Equal(Mode.Pulse, p.mode);
        // A plain number in the JSON becomes a constant curve.
        Assert.Equal(3f, p.curve.Constant);
        Assert.Equal(3, p.settings.count);
        Assert.Equal([0.5f, 1f], p.settings.levels);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(45, root.Transform.LocalRotationZ);

        var kid = root.Children[0];
        Assert.False(kid.ActiveSelf);
        // Switching the child on runs the Awake that was held back, which brings the count to 2.
        kid.SetActive(true);
        Assert.Equal(2, Probe.Awakened);
    }

    [Fact]
    public void Each_instantiation_is_a_fresh_copy()
    {
        using var f = Fixture();
        var bp = BlueprintReader.Parse(Tree, f.Kinds, "probe");
        var a = bp.Instantiate().GetComponent<Probe>()!;
        var b = bp.Instantiate().GetComponent<Probe>()!;
        Assert.NotSame(a, b);
        Assert.NotSame(a.target, b.target);
        Assert.NotSame(a.settings, b.settings);
        // References point into the copy's own tree: the target and the partner's object are the
        // same child.
        Assert.Same(b.target, b.partner!.SceneObject);
    }

    [Theory]
    [InlineData("""{ "root": { "components": [ { "kind": "System.IO.File" } ] } }""", "unknown component kind 'System.IO.File'")]
    [InlineData("""{ "root": { "components": [ { "speed": 1 } ] } }""", "has no \"kind\"")]
    [InlineData("""{ "root": { "components": [ { "kind": "Probe", "speed": "fast" } ] } }""", "Probe.speed")]
    [InlineData("""{ "root": { "components": [ { "kind": "Probe", "target": { "ref": "nowhere" } } ] } }""", "no object or component with id 'nowhere'")]
    [InlineData("""{ "root": { "components": [ { "kind": "Probe", "mode": "Loud" } ] } }""", "Probe.mode")]
    [InlineData("""{ "objects": 3 }""", "objects must be")]
    [InlineData("""{ "nothing": [] }""", "neither")]
    [InlineData("""[ 1 ]""", "not a JSON object")]
    [InlineData("""{ "root": """, "not valid JSON")]
    public void Bad_blueprints_are_clear_load_errors(string json, string message)
    {
        using var f = Fixture();
        // Parsing and building are both inside the check, so an error from either step counts.
        var e = Assert.Throws<BlueprintException>(() => BlueprintReader.Parse(json, f.Kinds, "bad").Instantiate());
        Assert.Contains(message, e.Message);
        // A failed load must leave no half-built objects in the world.
        Assert.Empty(f.Engine.World.Roots);
    }

    [Fact]
    public void Deep_nesting_fails_cleanly()
    {
        using var f = Fixture();
        // Deep enough to exhaust the stack of a reader that recurses without a limit. In .NET a
        // stack overflow can't be caught and would end the whole test run, so the reader has to
        // refuse the depth with its own exception.
        var depth = 10_000;
        var json = string.Concat(Enumerable.Repeat("{\"root\":{\"children\":[", 1)) +
                   string.Concat(Enumerable.Repeat("{\"children\":[", depth)) +
                   string.Concat(Enumerable.Repeat("]}", depth)) + "]}}";
        Assert.Throws<BlueprintException>(() => BlueprintReader.Parse(json, f.Kinds, "deep"));
    }

    [Fact]
    public void Scene_loads_complete_at_the_end_of_the_frame_and_keep_survivors()
    {
        using var f = Fixture();
        f.WriteScene("One", """{ "objects": [ { "name": "A", "components": [ { "kind": "Probe" } ] } ] }""");
        f.WriteScene("Two", """{ "objects": [ { "name": "B" } ] }""");
        f.Engine.Scenes.LoadNow("One");
        var keeper = new SceneObject("Keeper");
        SceneObject.KeepAcrossScenes(keeper);
        var requestedDuring = "";
        var c = new SceneObject("trigger").AddComponent<ActionComponent>();
        // Asks for the new scene in the middle of a frame and reads the active one straight after,
        // to show that Load only queues the change. The check at the top keeps it to one request.
        c.OnUpdate = () =>
        {
            if (requestedDuring != "")
                return;
            f.Engine.Scenes.Load("Two");
            requestedDuring = f.Engine.Scenes.ActiveScene;
        };
        f.Frames();
        Assert.Equal("One", requestedDuring);
        Assert.Equal("Two", f.Engine.Scenes.ActiveScene);
        // Object A and the trigger went with scene One; the keeper stays and comes before the new
        // scene's B.
        Assert.Equal(["Keeper", "B"], f.Engine.World.Roots.Select(r => r.Name));
        // A scene name may not carry a path that leads out of the scenes folder.
        Assert.Throws<ArgumentException>(() => f.Engine.Scenes.Load("../etc/passwd"));
    }

    /// <summary>
    /// "Outside" is an object in the scene but not in the blueprint file, so a reference to it must
    /// not resolve there.
    /// </summary>
    [Theory]
    [InlineData("inside", true)]
    [InlineData("Outside", false)]
    public void A_scene_reads_blueprint_files_whose_references_stay_inside_their_own_tree(string target, bool builds)
    {
        using var f = Fixture();
        var content = Directory.CreateTempSubdirectory("vf-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(content, "spawn.json"), $$"""
                { "root": { "name": "Spawned", "components": [ { "kind": "Probe", "target": { "ref": "{{target}}" } } ],
                            "children": [ { "name": "Inside", "id": "inside" } ] } }
                """);
            f.Engine.Scenes.Assets = new FolderAssetSource(content, f.Kinds);
            f.WriteScene("S", """{ "objects": [ { "name": "Outside" }, { "name": "S", "components": [ { "kind": "Spawner", "spawn": { "asset": "spawn.json" } } ] } ] }""");
            f.Engine.Scenes.LoadNow("S");
            var spawn = SceneObject.Find("S")!.GetComponent<Spawner>()!.spawn!;
            Assert.Equal("spawn", spawn.Name);
            if (!builds)
            {
                // The scene itself loaded without complaint; the unresolved reference shows up
                // only when the blueprint is built.
                Assert.Throws<BlueprintException>(() => spawn.Instantiate());
                return;
            }
            var (a, b) = (spawn.Instantiate(), spawn.Instantiate());
            Assert.NotSame(a, b);
            Assert.Same(a.Children[0], a.GetComponent<Probe>()!.target);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
