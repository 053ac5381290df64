using System.Collections;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;
using Versefold.Platform.Scenes;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// The transition list: a button with a live thumbnail for every transition, the switch that puts
/// a transition over the template with the user's photos in it, and the restarts of every
/// slideshow from the first photo with the current song's timing.
/// </summary>
public sealed class TransitionList : Component
{
    public const float RestartDelay = 0.5f;

    public static TransitionList? instance;

    public Blueprint? TransitionContainer;
    public SceneObject? TransitionContainerParent;
    public SceneObject? InstantiatedTemplateParent;
    public List<Transitions> _myTransitions = new();
    public List<SceneObject> _myButtonList = new();
    public List<MultipleImageManager> _multiImageManagerForPreview = new();

    private static ExportController Session => ExportController.instance!;
    private static SettingController? Controller => SettingController.instance;
    private static AudioSource? Music => SelectMusic.instance?._AudioSource;

    private readonly PickerButtons _picker = new("transition");

    public override void Awake() => instance = this;

    /// <summary>The transition buttons and their thumbnails, in list order, before the first frame.</summary>
    public override void Start() => MakeButtons();

    private void MakeButtons() => _picker.MakeOnce(_myTransitions, e => e.TransactionName, AddButton);

    private void AddButton(Transitions entry)
    {
        if (TransitionContainer == null || entry.Transition is not { } transition)
            return;
        var (button, thumbnail) = PickerPlacement.MakeEntry(TransitionContainer, TransitionContainerParent, entry.TransactionName,
            transition, b => OnClickToTransition(transition, b));
        _myButtonList.Add(button);
        if (thumbnail.GetComponent<MultipleImageManager>() is { } clock)
            _multiImageManagerForPreview.Add(clock);
    }

    /// <summary>The transition shown last in this session (after an export it comes back), else the first, with its button.</summary>
    public void ApplyLastShownOrFirstTransition()
    {
        MakeButtons();
        _picker.ApplyLastShownOrFirst(_myTransitions.Select(t => t.Transition).ToList(), _myButtonList,
            (b, i) => OnClickToTransition(_myTransitions[i].Transition, b));
    }

    /// <summary>Shows the transition over the template with the photos; half a second later the preview restarts (or the slideshow mode begins).</summary>
    public void OnClickToTransition(Blueprint? transition, SceneObject? button)
    {
        if (transition == null || Controller is not { } c)
            return;
        c.LoadingPanel?.SetActive(true);
        if (Music != null)
            Music.mute = true;
        var shown = PickerButtons.ShowOverTemplate(c, transition, InstantiatedTemplateParent, button);
        if (shown.GetComponent<MultipleImageManager>() is { } clock)
            ThemeSlots.Fill(clock, Session._UserImages, Log.Info);
        StartRoutine("RestartEveryThing", RestartEveryThing());
    }

    private IEnumerator RestartEveryThing()
    {
        // Counted in unscaled time: tapped while the preview is stopped (time scale 0, the song
        // over), a scaled wait would never end and "Loading" would stay up for good.
        var until = SceneObject.Engine.UnscaledTime + RestartDelay;
        yield return new WaitUntil(() => SceneObject.Engine.UnscaledTime >= until - 1e-6);
        if (Session._IsMultiTransaction)
            Controller?.OnReplayButtonClick();
        else
        {
            Session._IsMultiTransaction = true;
            RestartIfNothingElseWill();
        }
    }

    /// <summary>
    /// A transition shown covers the preview until something starts it again: a template or photos
    /// still loading will, as they end; otherwise the slideshow starts here. Without this, photos
    /// that decode slower than the template leave "Loading" up and the music muted for good.
    /// </summary>
    public void RestartIfNothingElseWill()
    {
        if (Controller is not { LoadingPanel.ActiveSelf: true } c || LoadTemplate.instance is { IsDataLoading: true }
            || SelectImage.instance is { IsLoadingPhotos: true })
            return;
        if (Session._IsMultiTransaction)
            c.OnReplayButtonClick();
    }

    /// <summary>The timing list for a number of photos over a song: photos, length, seconds per photo.</summary>
    public List<float> ManageTransaction(int NoOfImages, AudioClip? clip)
    {
        var length = clip?.length ?? 0f;
        return [NoOfImages, length, length / NoOfImages];
    }

    /// <summary>The transition over the template from its first photo.</summary>
    public void ReStartTemplateInPreviewScreen()
    {
        if (Controller?.CurrentEffectAndMultiImageTransition?.GetComponent<MultipleImageManager>() is { } clock)
            clock.Restart(CurrentTiming());
    }

    /// <summary>Every transition thumbnail from its first photo.</summary>
    public void RestartTemplatesInTemplatePreview()
    {
        foreach (var clock in _multiImageManagerForPreview)
            if (!clock.IsDestroyed)
                clock.Restart(CurrentTiming());
    }

    private List<float> CurrentTiming() =>
        ManageTransaction(SelectImage.instance?._Sprites.Count ?? 0, Music?.clip);
}
