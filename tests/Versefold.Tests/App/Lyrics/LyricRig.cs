/*
 * Runs a LyricalSync and its Animator without the rest of the app and writes down what they do as
 * one string that a test can compare. The constructor builds them from the blueprint text of Json
 * and takes a first reading. A test then calls Load, Restart and Frames; the last two end in Note,
 * which compares the present state with the last reading and adds an entry for what differs. The
 * last reading is shared by all calls, so a change is told once, under the label of the first Note
 * after it.
 */
using System.Text;
using Versefold.Lyrics;
using Versefold.Platform.Animation;
using Versefold.Platform.Scenes;
using Versefold.Platform.UI;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.Lyrics;

/// <summary>
/// A lyric synchroniser with N slots (a plain and a rich text each) and an animator with the
/// states "0" and "Final Out", built from blueprint JSON and stepped a quarter second a frame
/// so times add up exactly. Records what changes, frame by frame, as a trace.
/// </summary>
public sealed class LyricRig : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames make exactly one second with no rounding error.
    /// </summary>
    public const float Step = 0.25f;
    private readonly List<string> _trace = new();
    private readonly List<string> _entered = new();
    private string[] _texts;
    private bool[] _flags;
    /// <summary>
    /// Starts at 0 and is not read from Sync, so the trace mentions an index only once it leaves 0.
    /// </summary>
    private int _index;
    private int _frame;

    public LyricRig(int slots, string placeholder = "")
    {
        Slots = slots;
        // The kinds must be registered before the blueprint is parsed, because its JSON refers to
        // them by name.
        F = new EngineFixture(kinds =>
        {
            PlatformKinds.RegisterAll(kinds);
            LyricsKinds.Register(kinds);
        });
        var root = BlueprintReader.Parse(Json(slots, placeholder), F.Kinds, "lyric rig").Instantiate();
        Sync = root.GetComponent<LyricalSync>()!;
        Animator = root.GetComponent<Animator>()!;
        // Attached after Instantiate, so a state entered during it is not recorded. Later ones
        // gather here until the next Note writes and clears them.
        Animator.StateEntered += s => _entered.Add("@" + s);
        _texts = Texts();
        _flags = Flags();
    }

    public EngineFixture F { get; }
    public LyricalSync Sync { get; }
    public Animator Animator { get; }
    public int Slots { get; }

    /// <summary>"text@time" pairs: "A@1", "B@x".</summary>
    public void Load(params string[] lines)
    {
        var data = new LyricalData();
        foreach (var line in lines)
        {
            var at = line.LastIndexOf('@');
            data._LyricalContent.Add(new LyricalContent { Lyrics = line[..at], LyricsTime = line[(at + 1)..] });
        }
        Sync._LyricalData = data;
    }

    public void Restart()
    {
        Sync.RestartLyricAnimation();
        // A restart before the first frame is labelled "0", later ones "restart".
        Note(_frame == 0 ? "0" : "restart");
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            F.Engine.Step(Step);
            // The count runs on over several calls and over restarts: Frames(2) and then Frames(1)
            // give the labels 1, 2 and 3.
            Note((++_frame).ToString());
        }
    }

    /// <summary>Entries "FRAME iINDEX @STATE S1=TEXT +1 -2", one per frame where something changed.</summary>
    public string Trace => string.Join(" | ", _trace);

    public string SlotText(int slot) => Texts()[slot];

    /// <summary>Adds what changed since the last entry under <paramref name="label"/>.</summary>
    public void Note(string label)
    {
        // Parts come in a fixed order: index, states, texts, flags. If at frame 4 the index goes
        // to 1, slot 1 gets "B", flag 0 goes off and flag 1 on, the entry is "4 i1 S1=B -0 +1".
        var parts = new List<string>();
        if (Sync._CurrentLyricIndexNo != _index)
            parts.Add("i" + (_index = Sync._CurrentLyricIndexNo));
        parts.AddRange(_entered);
        _entered.Clear();
        var texts = Texts();
        for (var s = 0; s < Slots; s++)
            if (texts[s] != _texts[s])
                parts.Add($"S{s}={texts[s]}");
        var flags = Flags();
        for (var s = 0; s < flags.Length; s++)
            if (flags[s] != _flags[s])
                parts.Add((flags[s] ? "+" : "-") + s);
        _texts = texts;
        _flags = flags;
        // A frame without changes adds nothing, so a quiet stretch shows as a gap in the frame
        // numbers.
        if (parts.Count > 0)
            _trace.Add(label + " " + string.Join(" ", parts));
    }

    private string[] Texts() => Sync._LyricalTextData.Select(d =>
    {
        var plain = d._Text.Single().Value;
        // Checked at every reading, so a plain and a rich text that drift apart fail the test in
        // the frame where it happens.
        Assert.Equal(plain, d._RichText.Single().Value);
        return plain;
    }).ToArray();

    /// <summary>
    /// Reads one flag more than there are slots, 0 up to and including Slots: with two slots, flags
    /// 0, 1 and 2.
    /// </summary>
    private bool[] Flags() => Enumerable.Range(0, Slots + 1).Select(s => Animator.GetBool(Sync.AnimationKeyWord + s)).ToArray();

    private static string Json(int slots, string placeholder)
    {
        var data = new StringBuilder();
        var children = new StringBuilder();
        for (var s = 0; s < slots; s++)
        {
            var sep = s == 0 ? "" : ",";
            // The ids t0, r0, t1 and so on tie this list to the text components below, so both
            // must use the same slot number.
            data.Append($$"""{{sep}}{"_Text": [{"ref": "t{{s}}"}], "_RichText": [{"ref": "r{{s}}"}]}""");
            children.Append($$"""
                {{sep}}{"name": "Slot{{s}}", "rect": {}, "children": [
                  {"name": "Plain", "rect": {}, "components": [{"kind": "Text", "id": "t{{s}}", "Value": "{{placeholder}}"}]},
                  {"name": "Rich", "rect": {}, "components": [{"kind": "RichText", "id": "r{{s}}", "Value": "{{placeholder}}"}]}]}
                """);
        }
        // With three dollar signs only triple braces are filled in, so the double braces that
        // close the JSON stay as they are. The placeholder goes in unescaped and must not contain
        // a quote or a backslash.
        return $$$"""
            {"name": "Lyrics", "root": {"name": "Lyrics", "components": [
              {"kind": "Animator", "id": "anim", "Controller": {"DefaultState": "0",
                "States": [{"Name": "0", "Length": 1}, {"Name": "Final Out", "Length": 1}]}},
              {"kind": "LyricalSync", "TotalNoOfAnimation": {{{slots}}}, "_LyricalAnimator": {"ref": "anim"},
               "_LyricalTextData": [{{{data}}}]}],
             "children": [{{{children}}}]}}
            """;
    }

    public void Dispose() => F.Dispose();
}
