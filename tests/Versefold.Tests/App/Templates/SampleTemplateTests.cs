/*
 * Plays each built-in template without graphics against a synthetic groove and short lyrics, then
 * inspects the component tree, the lyric slots and the effect timers that result. SampleTemplates
 * supplies the (archive, blueprint) rows: the theories take one row per case, while the single
 * fact walks them all to judge the templates as a set. Each case builds its own TemplateStage,
 * steps it, and only then asserts. Building a stage reseeds the random source and zeroes the
 * static spectrum value, so a case doesn't start from the levels the last one left.
 */
using AudioSynchronizer;
using AudioSynchronizer.AddIns;
using Versefold.Lyrics;
using Versefold.Platform.Animation;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Templates;

/// <summary>The built-in templates, headless: what each must carry, and how they beat.</summary>
public class SampleTemplateTests
{
    private const double Bpm = 120;
    private const double Seconds = 8;
    /// <summary>
    /// Shared by the stages; the beat test works out its expected kicks from the same tempo and
    /// length, so the clip and those constants must change together.
    /// </summary>
    private static readonly AudioClip Groove = TestSignals.Groove(Bpm, Seconds);

    public static TheoryData<string, string> Blueprints => SampleTemplates.Blueprints();

    private static TemplateStage Stage(string archive, string blueprint) =>
        new(archive, blueprint, Groove, LyricsDocument.Parse("""{"_LyricalContent": [{"Lyrics": "One", "LyricsTime": "2"}, {"Lyrics": "Two", "LyricsTime": "4"}]}"""));

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Carries_cameras_a_sampler_and_a_lyric_synchroniser_with_animated_slots(string archive, string blueprint)
    {
        using var stage = Stage(archive, blueprint);
        stage.Frames(2);
        var data = stage.Data;
        // Checked first because Assert.All passes on an empty list.
        Assert.NotEmpty(data._Cameras);
        Assert.All(data._Cameras, c => Assert.Same(stage.Root, c.SceneObject.Parent));
        Assert.NotNull(stage.Root.GetComponentInChildren<Spectrolizer>());

        var sync = data._myLyricSynchronizer!;
        var slots = sync.TotalNoOfAnimation;
        // Calibration must have exactly one slot, any other blueprint two to four.
        Assert.InRange(slots, blueprint == "Calibration" ? 1 : 2, blueprint == "Calibration" ? 1 : 4);
        Assert.True(sync._LyricalTextData.Count >= slots);
        Assert.All(sync._LyricalTextData, s => Assert.NotEmpty(s._Text));
        var controller = sync._LyricalAnimator!.Controller!;
        Assert.NotNull(controller.Find(LyricalSync.FirstState));
        Assert.NotNull(controller.Find(LyricalSync.FinalState));
        // The first slot has no parameter: three slots expect the keyword with 1 and 2 appended,
        // in that order, and Calibration's single slot expects none.
        Assert.Equal(Enumerable.Range(1, slots - 1).Select(k => sync.AnimationKeyWord + k), controller.Parameters);
        Assert.True(sync.IsLyricalAnimationStarted);
        Assert.Equal("One", sync._LyricalTextData[0]._Text[0].Value);
    }

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Each_slots_glow_draws_the_very_text_of_its_line_even_where_it_reads_as_markup(string archive, string blueprint)
    {
        // Mixes a bare "<", well-formed tags and malformed ones. It goes into the JSON unescaped,
        // so it must hold no quote or backslash.
        const string line = "I <3 you <b>so</b> much, < i >a < b</i> <size=200>BIG</size> <color=#00ff00>green</color>";
        // Four identical lines, as many as the largest slot count allowed above, so the expected
        // text is the same whichever line a slot holds.
        var lines = string.Join(", ", Enumerable.Range(0, 4).Select(_ => $$"""{"Lyrics": "{{line}}", "LyricsTime": "1"}"""));
        using var stage = new TemplateStage(archive, blueprint, Groove, LyricsDocument.Parse($$"""{"_LyricalContent": [{{lines}}]}"""));
        stage.RunTo(1.5f);
        foreach (var slot in stage.Data._myLyricSynchronizer!._LyricalTextData)
            foreach (var glow in slot._RichText)
            {
                var (shown, glowing) = (slot._Text[0].Layout, glow!.Layout);
                Assert.Equal(line, glow.Value);
                // Equal strings aren't enough: a glow that parsed the tags would keep its Value
                // but lose glyphs or change size.
                Assert.Equal((shown.Glyphs.Count, shown.Size, shown.Width, shown.Height), (glowing.Glyphs.Count, glowing.Size, glowing.Width, glowing.Height));
            }
    }

    [Fact]
    public void Together_they_use_every_effect_add_in_and_drawing_kind_on_both_kinds_of_background()
    {
        var used = new HashSet<Type>();
        var backgrounds = new HashSet<bool>();
        foreach (var row in Blueprints)
        {
            using var stage = Stage((string)row[0], (string)row[1]);
            stage.Frames(2);
            backgrounds.Add(stage.Data.IsBlackBackgroundTheme);
            // Inactive objects count too. The exact runtime type is recorded, so a subclass
            // doesn't stand in for its base.
            foreach (var c in stage.Root.GetComponentsInChildren<Component>(includeInactive: true))
                used.Add(c.GetType());
        }
        // Found by reflection, so a new public concrete component in either namespace fails this
        // test until some template uses it.
        var wanted = typeof(SoundSyncer).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.IsPublic && t != typeof(SoundSyncer) && (t.Namespace == "AudioSynchronizer" || t.Namespace == "AudioSynchronizer.AddIns")
                        && typeof(Component).IsAssignableFrom(t))
            .Concat([typeof(LensFlare), typeof(Light), typeof(Light2D), typeof(ParticleSystem), typeof(LineRenderer),
                     typeof(UIGradient), typeof(UIToneEffect), typeof(Image), typeof(RichText), typeof(Animator)]);
        Assert.Empty(wanted.Where(t => !used.Contains(t)).Select(t => t.Name));
        Assert.Equal(2, backgrounds.Count);
    }

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Every_effect_beats_on_every_kick_and_never_between_them(string archive, string blueprint)
    {
        using var stage = Stage(archive, blueprint);
        stage.Frames(2);
        var effects = stage.Root.GetComponentsInChildren<SoundSyncer>(includeInactive: true);
        Assert.NotEmpty(effects);
        // The baseline is taken after two frames; only effects present by then are watched.
        var last = effects.ToDictionary(e => e, e => e.m_timer);
        var beats = effects.ToDictionary(e => e, _ => new List<double>());
        while (stage.Now < Seconds - 0.2)
        {
            // One frame at a time, so a beat is timed to the end of its 1/30 s step.
            stage.Frames();
            foreach (var e in effects)
            {
                // A beat restarts the effect's timer.
                if (e.m_timer < last[e])
                    beats[e].Add(stage.Now);
                last[e] = e.m_timer;
            }
        }
        // Kicks stop at 7.6 s while sampling runs to about 7.8 s, so the last kick's 0.1 s window
        // has closed before the loop ends.
        var kicks = TestSignals.KickTimes(Bpm, Seconds).Where(k => k < Seconds - 0.4).ToArray();
        // 60 / 120 = 0.5 s, which lets a beat fall up to 0.25 s after its kick.
        var period = 60 / Bpm;
        foreach (var (effect, times) in beats)
        {
            var name = $"{effect.Name}.{effect.GetType().Name}";
            // The rise comes within a few frames of the kick and the fall as the kick dies away,
            // before the hi-hat half a period later.
            Assert.All(kicks, k => Assert.True(times.Any(t => t >= k && t <= k + 0.1), $"{name}: no beat on the kick at {k:0.00} s"));
            Assert.All(times, t => Assert.True(kicks.Any(k => t >= k && t < k + period / 2), $"{name}: a beat at {t:0.00} s, away from every kick"));
        }
    }

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Add_ins_fill_the_lists_of_each_copy_with_its_own_effects(string archive, string blueprint)
    {
        using var stage = Stage(archive, blueprint);
        // Made before any frame runs, so both copies go through the same two frames side by side.
        var second = Copy(stage);
        stage.Frames(2);
        foreach (var root in new[] { stage.Root, second })
        {
            var data = root.GetComponent<Versefold.Templates.TemplateData>()!;
            var listed = data.AllUsedSynchronizablePlugins.InWalkOrder().SelectMany(l => l!).ToList();
            var made = root.GetComponentsInChildren<Component>(includeInactive: true)
                .Where(c => c.GetType().Namespace == "AudioSynchronizer.AddIns" && c is not AddInSpectrolizer).Count();
            Assert.All(listed, e => Assert.True(IsBelow(e!.SceneObject, root), $"{e} is listed in another copy"));
            // A lower bound, as the lists may also hold effects from outside the add-ins'
            // namespace.
            Assert.True(listed.Count >= made);
            // An effect listed twice could otherwise make up for a missing one in the count above.
            Assert.Equal(listed.Count, listed.Distinct().Count());
        }
    }

    private static SceneObject Copy(TemplateStage stage)
    {
        // Looked up by the root's name, which must therefore equal the blueprint's. The copy is
        // instantiated before this second handle on the archive closes.
        using var archive = Versefold.Platform.Archives.AssetArchive.Open(SampleTemplates.ArchiveOf(stage.Root.Name));
        return archive.LoadBlueprint(stage.Root.Name, stage.Engine.Kinds).Instantiate();
    }

    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        // Starts at the object itself, so an effect on the root counts as below it.
        for (var o = obj; o != null; o = o.Parent)
            if (o == root)
                return true;
        return false;
    }
}
