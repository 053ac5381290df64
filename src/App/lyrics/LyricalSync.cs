using Versefold.Platform.Animation;
using Versefold.Platform.Core;

namespace Versefold.Lyrics;

/// <summary>
/// Shows the lyric lines one after another, each at its time: line i goes into the text elements
/// of slot i mod N and raises the animator flag for that slot ("Lyric 1", "Lyric 2", …); when the
/// slots run out the animator plays "Final Out", the flags are lowered and slot 0 takes the next
/// line.
/// </summary>
/// <remarks>
/// A line's time is when it gives way to the next, so line 0 shows from the start until its own
/// time. At most one line is placed a frame, so lines whose times have already passed follow one
/// a frame. Without a line 0 whose time reads as a number the synchroniser stays idle rather than
/// fail its caller.
/// </remarks>
public sealed class LyricalSync : Component
{
    public List<LyricalTextData> _LyricalTextData = new();
    public LyricalData? _LyricalData;
    public int TotalNoOfAnimation;
    public Animator? _LyricalAnimator;
    public float _CurrentGlobalTime;
    public float _CurrentLyricTime;
    public int _CurrentLyricIndexNo;
    public int _CurrentAnimationIndexNo;
    public bool IsLyricalAnimationStarted;
    public string AnimationKeyWord = "Lyric ";

    public const string FirstState = "0";
    public const string FinalState = "Final Out";

    private int LineCount => _LyricalData?._LyricalContent.Count ?? 0;

    /// <summary>Starts the lyrics from the beginning: clock at 0, slot 0 showing line 0, animator at "0".</summary>
    public void RestartLyricAnimation()
    {
        _CurrentGlobalTime = 0f;
        var ready = PlaceFirstLine();
        for (var j = 0; j <= TotalNoOfAnimation - 2; j++)
            _LyricalAnimator?.SetBool(AnimationKeyWord + j, false);
        _LyricalAnimator?.Play(FirstState);
        IsLyricalAnimationStarted = ready;
    }

    /// <summary>Starts the lyrics on a fresh copy of the template, leaving the clock and the animator as they are.</summary>
    public void StartLyricAnimation() => IsLyricalAnimationStarted = PlaceFirstLine();

    public override void Update()
    {
        if (IsLyricalAnimationStarted)
            AnimationManager();
    }

    /// <summary>The per-frame step: advances to the next line when its time has come.</summary>
    public void AnimationManager()
    {
        try
        {
            Advance();
        }
        catch (Exception)
        {
            // A time that is no number or a missing slot skips this frame's work; indices stay advanced.
        }
    }

    private void Advance()
    {
        if (_CurrentLyricIndexNo >= LineCount)
            return;
        var due = _CurrentGlobalTime >= _CurrentLyricTime;
        // The clock runs on the frame that places a line too: otherwise every line would come one frame later than the one before.
        _CurrentGlobalTime += Time.DeltaTime;
        if (!due)
            return;
        var i = ++_CurrentLyricIndexNo;
        var k = ++_CurrentAnimationIndexNo;
        if (k == TotalNoOfAnimation)
        {
            Wrap(i);
            return;
        }
        if (i >= LineCount)
            return;
        Show(k, Line(i).Lyrics);
        _LyricalAnimator?.SetBool(AnimationKeyWord + k, true);
        _CurrentLyricTime = LyricsTimeFormat.Parse(Line(i).LyricsTime);
    }

    private void Wrap(int i)
    {
        _LyricalAnimator?.Play(FinalState);
        if (i >= LineCount)
            return;
        Show(0, Line(i).Lyrics);
        for (var j = 1; j <= TotalNoOfAnimation - 1; j++)
            _LyricalAnimator?.SetBool(AnimationKeyWord + j, false);
        _CurrentLyricTime = LyricsTimeFormat.Parse(Line(i).LyricsTime);
        _CurrentAnimationIndexNo = 0;
    }

    /// <summary>
    /// Rewinds the indices to line 0 and shows it in slot 0. False, and nothing to run, when there
    /// is no document (slot 0 keeps its authored text), no line (slot 0 is emptied) or line 0's
    /// time is no number (the line shows and stays).
    /// </summary>
    private bool PlaceFirstLine()
    {
        _CurrentLyricIndexNo = 0;
        _CurrentAnimationIndexNo = 0;
        if (_LyricalData == null)
            return false;
        if (LineCount == 0)
        {
            TryShow(0, "");
            return false;
        }
        var first = Line(0);
        TryShow(0, first.Lyrics);
        if (!LyricsTimeFormat.TryParse(first.LyricsTime, out var time))
        {
            Log.Info($"{this}: the first lyric line's time '{first.LyricsTime}' is no number; the lyrics stay on that line");
            return false;
        }
        _CurrentLyricTime = time;
        return true;
    }

    private LyricalContent Line(int i) => _LyricalData!._LyricalContent[i];

    private void TryShow(int slot, string text)
    {
        if (slot < _LyricalTextData.Count)
            Show(slot, text);
    }

    private void Show(int slot, string text)
    {
        var data = _LyricalTextData[slot];
        foreach (var t in data._Text)
            if (t != null)
                t.Value = text;
        foreach (var t in data._RichText)
            if (t != null)
                t.Value = text;
    }
}
