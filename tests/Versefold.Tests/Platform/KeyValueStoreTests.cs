/*
 * Tests a key-value store that saves to a JSON file, mostly by writing through one instance and
 * reading through a new one, so that the values must have reached the disk. The cases cover
 * damaged files, two instances sharing a file, values of foreign kinds, and exact round trips.
 * Each test case gets its own temporary folder, because xUnit creates a new instance of the class
 * per case and disposes it afterwards.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Tests.Platform;

public class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-kv-").FullName;
    private string SettingsPath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The flag tells whether the file is set aside: yes for text that does not parse or whose root
    /// is not an object, no for an empty file or for a single value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("{\"desktop.outputFolder\": \"/home/me/Vid", true)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("", false)]
    [InlineData("{\"Width\": \"wide\", \"Height\": 640}", false)]
    public void A_corrupt_or_odd_file_is_logged_and_never_crashes(string content, bool keptAside)
    {
        var path = SettingsPath;
        File.WriteAllText(path, content);
        var lines = new List<string>();
        // The log settings are static and outlive this test, so the finally block restores them.
        Log.Listener = lines.Add;
        Log.ToStandardError = false;
        try
        {
            var store = new KeyValueStore(path);
            // Zero comes back whether the file was unreadable, empty or held the text "wide" under
            // this key.
            Assert.Equal(0, store.GetInt("Width"));
            store.SetInt("Width", 5);
            // Saving must still work after a failed load, and the new file must be readable.
            Assert.Equal(5, new KeyValueStore(path).GetInt("Width"));
            Assert.Equal(keptAside ? ["settings.json", "settings.json.unreadable"] : ["settings.json"],
                Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            if (keptAside)
            {
                // The copy must still hold the damaged text after SetInt has written a new
                // settings file.
                Assert.Equal(content, File.ReadAllText(store.UnreadableCopyPath));
                Assert.StartsWith($"the settings in {path} could not be read (", store.Problem);
                Assert.EndsWith($"the defaults are used, and the file is kept as {store.UnreadableCopyPath}", store.Problem);
            }
        }
        finally
        {
            Log.Listener = null;
            Log.ToStandardError = true;
        }
    }

    [Fact]
    public void Two_instances_saving_one_file_keep_each_others_values()
    {
        var path = SettingsPath;
        new KeyValueStore(path).SetInt("desktop.exportWidth", 720);
        // Both instances open the file while the width is 720, so window holds an outdated value
        // once other saves 1080.
        var window = new KeyValueStore(path);
        var other = new KeyValueStore(path);
        other.SetInt("desktop.exportWidth", 1080);
        other.SetString("desktop.outputFolder", "/videos");
        window.SetFloat("BeatSlider", 12.5f);
        // Null for a key that was never set must be accepted.
        other.SetString("desktop.audioDevice", null);

        var kept = new KeyValueStore(path);
        Assert.Equal(1080, kept.GetInt("desktop.exportWidth"));
        Assert.Equal("/videos", kept.GetString("desktop.outputFolder"));
        Assert.Equal(12.5f, kept.GetFloat("BeatSlider"));
        // Window never set 1080 itself. Its own save of BeatSlider had to take in the value from
        // the file instead of writing back 720.
        Assert.Equal(1080, window.GetInt("desktop.exportWidth"));

        // The same key set by both: the later save wins.
        window.SetInt("desktop.exportWidth", 360);
        Assert.Equal(360, new KeyValueStore(path).GetInt("desktop.exportWidth"));
    }

    [Fact]
    public void Values_of_other_kinds_are_written_back_as_they_were()
    {
        var path = SettingsPath;
        File.WriteAllText(path, """{ "flag": true, "list": [1, "two"], "nothing": null, "Width": 3 }""");
        // Saving an unrelated key rewrites the file, which is when the other values could get
        // lost.
        new KeyValueStore(path).SetInt("Height", 4);

        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.True(saved["flag"]!.GetValue<bool>());
        Assert.Equal("""[1,"two"]""", saved["list"]!.ToJsonString());
        // A JSON null reads as a C# null through the indexer, just like a missing key, so only
        // ContainsKey tells them apart.
        Assert.True(saved.ContainsKey("nothing"));
        Assert.Equal(3, saved["Width"]!.GetValue<int>());
        Assert.Equal(4, saved["Height"]!.GetValue<int>());
    }

    [Fact]
    public void Ints_and_floats_round_trip_exactly_and_a_new_folder_is_created()
    {
        // The nested folder does not exist yet, so the first save has to create it.
        var path = Path.Combine(_dir, "nested", "settings.json");
        var store = new KeyValueStore(path);
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal(0f, store.GetFloat("never"));
        store.SetFloat("f", 0.1f);
        // A float without a fraction must still read back as a float.
        store.SetFloat("whole", 3f);
        store.SetInt("i", -7);
        var again = new KeyValueStore(path);
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal(3f, again.GetFloat("whole"));
        Assert.Equal(-7, again.GetInt("i"));
    }

    [Fact]
    public void Texts_are_kept_beside_the_numbers_and_a_key_holds_one_kind_of_value()
    {
        var path = SettingsPath;
        var store = new KeyValueStore(path);
        store.SetInt("Width", 720);
        store.SetString("desktop.outputFolder", "/home/ana/Vídeos");
        store.SetFloat("desktop.audioDevice", 1.5f);
        // The text replaces the float under the same key. HasKey then answers false although
        // GetString finds the text, so it does not report text values.
        store.SetString("desktop.audioDevice", "alsa_output.usb");

        var again = new KeyValueStore(path);
        Assert.Equal(720, again.GetInt("Width"));
        Assert.Equal("/home/ana/Vídeos", again.GetString("desktop.outputFolder"));
        Assert.Equal(("alsa_output.usb", false), (again.GetString("desktop.audioDevice"), again.HasKey("desktop.audioDevice")));
        // Setting null clears the text, also on disk, and leaves the number alone.
        again.SetString("desktop.outputFolder", null);
        Assert.Null(new KeyValueStore(path).GetString("desktop.outputFolder"));
        Assert.Equal(720, new KeyValueStore(path).GetInt("Width"));
    }
}
