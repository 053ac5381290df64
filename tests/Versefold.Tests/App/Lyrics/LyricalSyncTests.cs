using System.Globalization;
using Versefold.Platform.Core;

namespace Versefold.Tests.App.Lyrics;

/// <summary>
/// The synchroniser stepped a quarter second a frame. A line's time is when it gives way to the
/// next; the clock reads 0 in frame 1, so a line due at 1 s arrives on frame 5 and one due at 2 s
/// on frame 9.
/// </summary>
public class LyricalSyncTests
{
    [Theory]
    // One line with three slots: it shows until its time, then nothing changes and nothing more happens.
    [InlineData(3, "A@1", -1, 20, "0 @0 S0=A | 5 i1")]
    // One slot: every line change wraps, "Final Out" plays and slot 0 takes the new line.
    [InlineData(1, "A@1 B@2 C@3", -1, 20, "0 @0 S0=A | 5 i1 @Final Out S0=B | 9 i2 @Final Out S0=C | 13 i3 @Final Out")]
    // Two slots over five lines: slot 1's flag rises with its line and falls at each wrap.
    [InlineData(2, "A@1 B@2 C@3 D@4 E@5", -1, 30,
        "0 @0 S0=A | 5 i1 S1=B +1 | 9 i2 @Final Out S0=C -1 | 13 i3 S1=D +1 | 17 i4 @Final Out S0=E -1 | 21 i5")]
    // Times that do not increase: every line already due advances on the next frame, one a frame.
    [InlineData(3, "A@2 B@1 C@0.5 D@3", -1, 20, "0 @0 S0=A | 9 i1 S1=B +1 | 10 i2 S2=C +2 | 11 i3 @Final Out S0=D -1 -2 | 13 i4")]
    // A time that is no number is skipped over: its line shows, the next follows a frame later.
    [InlineData(3, "A@1 B@soon C@3", -1, 20, "0 @0 S0=A | 5 i1 S1=B +1 | 6 i2 S2=C +2 | 13 i3 @Final Out")]
    // A restart while the last slot shows lowers flags 0 to N-2 only: slot 2's flag stays raised.
    [InlineData(3, "A@1 B@2 C@3 D@4", 12, 6, "0 @0 S0=A | 5 i1 S1=B +1 | 9 i2 S2=C +2 | restart i0 @0 -1 | 16 i1 +1")]
    // Group separators, exponents, white space and signs read as the number they are.
    [InlineData(2, "A@+1e0 B@1,000", -1, 12, "0 @0 S0=A | 5 i1 S1=B +1")]
    public void Lines_advance_through_the_slots(int slots, string lines, int restartAt, int frames, string expected)
    {
        using var rig = new LyricRig(slots);
        rig.Load(lines.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        rig.Restart();
        if (restartAt > 0)
        {
            rig.Frames(restartAt - 1);
            rig.Restart();
        }
        rig.Frames(frames);
        Assert.Equal(expected, rig.Trace);
    }

    [Fact]
    public void Each_line_comes_on_the_first_frame_its_time_has_passed_however_many_came_before()
    {
        using var rig = new LyricRig(3);
        rig.Load(Enumerable.Range(1, 40).Select(t => $"L{t}@{t}").ToArray());
        rig.Restart();
        rig.Frames(4 * 40 + 2);
        var frames = rig.Trace.Split(" | ").Skip(1).Select(e => int.Parse(e.Split(' ')[0])).ToArray();
        Assert.Equal(Enumerable.Range(1, 40).Select(t => 4 * t + 1), frames);
    }

    [Fact]
    public void Time_scale_zero_holds_the_line_and_the_clock()
    {
        using var rig = new LyricRig(2);
        rig.Load("A@1", "B@2");
        rig.Restart();
        rig.Frames(2);
        Time.TimeScale = 0f;
        rig.Frames(40);
        Assert.Equal(0.5f, rig.Sync._CurrentGlobalTime);
        Time.TimeScale = 1f;
        rig.Frames(3);
        Assert.Equal("0 @0 S0=A | 45 i1 S1=B +1", rig.Trace);
    }

    [Fact]
    public void Start_continues_the_clock_it_holds_and_leaves_the_animator_alone()
    {
        using var rig = new LyricRig(2);
        rig.Load("A@1", "B@2");
        rig.Animator.Play("Final Out");
        rig.Note("play");
        rig.Sync._CurrentGlobalTime = 0.75f;
        rig.Sync.StartLyricAnimation();
        rig.Note("start");
        rig.Frames(3);
        Assert.Equal("Final Out", rig.Animator.CurrentState);
        Assert.Equal("play @Final Out | start S0=A | 2 i1 S1=B +1", rig.Trace);
    }

    [Theory]
    [InlineData("missing", "Your words here")]
    [InlineData("empty", "")]
    [InlineData("bad time", "A")]
    [InlineData("blank time", "A")]
    public void Without_a_usable_first_line_the_synchroniser_stays_idle(string document, string slot0)
    {
        using var rig = new LyricRig(3, placeholder: "Your words here");
        switch (document)
        {
            case "empty": rig.Load(); break;
            case "bad time": rig.Load("A@soon", "B@2"); break;
            case "blank time": rig.Load("A@", "B@2"); break;
        }
        rig.Sync.RestartLyricAnimation();
        rig.Sync.StartLyricAnimation();
        rig.Frames(20);
        Assert.False(rig.Sync.IsLyricalAnimationStarted);
        Assert.Equal(0, rig.Sync._CurrentLyricIndexNo);
        Assert.Equal(slot0, rig.SlotText(0));
        Assert.Equal("0", rig.Animator.CurrentState);
    }

    [Fact]
    public void Times_read_the_same_under_a_comma_decimal_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var rig = new LyricRig(2);
            rig.Load("A@0.5", "B@1.5");
            rig.Restart();
            rig.Frames(4);
            Assert.Equal("0 @0 S0=A | 3 i1 S1=B +1", rig.Trace);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_missing_slot_or_a_slotless_synchroniser_never_throws()
    {
        using var rig = new LyricRig(2);
        rig.Load("A@1", "B@2", "C@3");
        rig.Sync.TotalNoOfAnimation = 3;
        rig.Restart();
        rig.Frames(12);
        // Slot 2 is missing: the advance stops before its flag and time, and the next frame wraps.
        Assert.Equal("0 @0 S0=A | 5 i1 S1=B +1 | 9 i2 | 10 i3 @Final Out", rig.Trace);

        rig.Sync._LyricalTextData.Clear();
        rig.Sync._LyricalAnimator = null;
        rig.Sync.RestartLyricAnimation();
        rig.F.Frames(300);
        Assert.True(rig.Sync.IsLyricalAnimationStarted);
        Assert.Equal(3, rig.Sync._CurrentLyricIndexNo);
    }
}
