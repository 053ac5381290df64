/*
 * Answers panel messages by changing two things together: the open flags of this class and the
 * states and bool parameters of the _PreviewController animator. The animated messages compare
 * their text exactly, so a value other than "0" or "1" is logged and changes nothing. Transition
 * and filter share OpenSidePanel and CloseSidePanel, while the video-setting panel has branches of
 * its own. The messages without animation set flags and animator directly and send no closing
 * report to the host.
 */
using Versefold.Media;
using Versefold.Platform.Core;

namespace Versefold.Preview;

/// <summary>
/// The panel messages: the controls view and the transition, filter and video-setting panels,
/// shown ("0") or hidden ("1") with their animation, or switched at once without it.
/// </summary>
public sealed partial class SettingController
{
    /// <summary>
    /// These strings are animator parameter names and must match the animator exactly, spaces
    /// included: two contain a space, OpenVideoSetting has none.
    /// </summary>
    public const string OpenTransition = "Open Transition";
    public const string OpenFilter = "Open Filter";
    public const string OpenVideoSetting = "OpenVideoSetting";

    /// <summary>
    /// Moves only the controls view and the swipe state; the panel open flags keep their values.
    /// </summary>
    public void ShowAndHidePreview(string flag)
    {
        Log.Info("ShowAndHidePreview " + flag);
        if (flag == "0")
        {
            SetSwipedUp(true);
            Play("Show Control");
        }
        else if (flag == "1")
        {
            SetSwipedUp(false);
            Play("Hide Control");
        }
    }

    public void ShowAndHidePreviewWithTransitionPanel(string flag)
    {
        Log.Info("ShowAndHidePreviewWithTransitionPanel " + flag);
        if (flag == "0")
            OpenSidePanel(ref IsTransitionOpen, OpenTransition);
        else if (flag == "1")
            CloseSidePanel(ref IsTransitionOpen, "HideTransition", OpenTransition);
    }

    public void ShowAndHidePreviewWithFilterPanel(string flag)
    {
        Log.Info("ShowAndHidePreviewWithFilterPanel " + flag);
        if (flag == "0")
            OpenSidePanel(ref IsFilterOpen, OpenFilter);
        else if (flag == "1")
            CloseSidePanel(ref IsFilterOpen, "HideFilter", OpenFilter);
    }

    /// <summary>
    /// Unlike the transition and filter messages, this one does not call SetSwipedUp, so routing it
    /// through OpenSidePanel would change the state SwipeManager holds.
    /// </summary>
    public void ShowAndHidePreviewWithVideoSettingPanel(string flag)
    {
        Log.Info("ShowAndHidePreviewWithVideoSettingPanel " + flag);
        if (flag == "0")
        {
            IsVideoSettingOpen = true;
            Play("Show Control");
            SetBool(OpenVideoSetting, true);
            // Set for this panel too, despite the name, so IsTransitionOrFilterPanelOpen answers
            // "0" after the video settings open.
            _IsFilterOrTransitionPanelOpen = true;
        }
        else if (flag == "1")
        {
            IsVideoSettingOpen = false;
            Play("Hide Control");
            SetBool(OpenVideoSetting, false);
            _IsFilterOrTransitionPanelOpen = false;
            ReportPanelStatus("1");
        }
    }

    public void HidThemePanel() => ShowAndHidePreviewWithFilterPanel("1");

    public void HidTransactionPanel() => ShowAndHidePreviewWithTransitionPanel("1");

    public void HidVideoSettingPanel() => ShowAndHidePreviewWithVideoSettingPanel("1");

    public void ShowTransitionPanelWithoutAnimation(string ignored)
    {
        Log.Info("ShowTransitionPanelWithoutAnimation");
        (IsTransitionOpen, _IsFilterOrTransitionPanelOpen) = (true, true);
        Play("ShowTransitionWithoutAnimation");
    }

    public void ShowFilterPanelWithoutAnimation(string ignored)
    {
        Log.Info("ShowFilterPanelWithoutAnimation");
        (IsFilterOpen, _IsFilterOrTransitionPanelOpen) = (true, true);
        Play("ShowFilterWithoutAnimation");
    }

    public void ShowVideoSettingPanelWithoutAnimation(string ignored)
    {
        Log.Info("ShowVideoSettingPanelWithoutAnimation");
        (IsVideoSettingOpen, _IsFilterOrTransitionPanelOpen) = (true, true);
        Play("ShowVideoSettingWithOutAnimation");
        SetBool(OpenVideoSetting, true);
    }

    public void HideTransitionPanelWithoutAnimation(string ignored)
    {
        Log.Info("HideTransitionPanelWithoutAnimation");
        (IsTransitionOpen, _IsFilterOrTransitionPanelOpen) = (false, false);
        SetBool(OpenTransition, false);
        Play("HideTransitionWithoutAnimation");
    }

    public void HideFilterPanelWithoutAnimation(string ignored)
    {
        Log.Info("HideFilterPanelWithoutAnimation");
        (IsFilterOpen, _IsFilterOrTransitionPanelOpen) = (false, false);
        SetBool(OpenFilter, false);
        Play("HideFilterWithoutAnimation");
    }

    public void HideVideoSettingPanelWithoutAnimation(string ignored)
    {
        Log.Info("HideVideoSettingPanelWithoutAnimation");
        (IsVideoSettingOpen, _IsFilterOrTransitionPanelOpen) = (false, false);
        SetBool(OpenFilter, false);
        Play("HideVideoSettingWithOutAnimation");
        SetBool(OpenVideoSetting, false);
    }

    /// <summary>
    /// The ref argument lets one routine set either panel's own field. Opening is not reported to
    /// the host, which can ask through IsTransitionOrFilterPanelOpen.
    /// </summary>
    private void OpenSidePanel(ref bool isOpen, string parameter)
    {
        SetSwipedUp(true);
        isOpen = true;
        Play("Show Control");
        SetBool(parameter, true);
        _IsFilterOrTransitionPanelOpen = true;
    }

    /// <summary>
    /// Reverses OpenSidePanel and also plays the panel's own hide state. The report comes last, so
    /// a host that asks for the status in return already gets "1".
    /// </summary>
    private void CloseSidePanel(ref bool isOpen, string hideState, string parameter)
    {
        SetSwipedUp(false);
        isOpen = false;
        Play("Hide Control");
        Play(hideState);
        SetBool(parameter, false);
        _IsFilterOrTransitionPanelOpen = false;
        ReportPanelStatus("1");
    }

    /// <summary>
    /// Without a SwipeManager the step is skipped and the panel still opens or closes.
    /// </summary>
    private static void SetSwipedUp(bool up)
    {
        if (SwipeManager.instance is { } swipes)
            swipes.IsAnimationSwipedUp = up;
    }

    /// <summary>
    /// With no animator assigned the call is dropped, while the callers still update their flags.
    /// </summary>
    private void Play(string state) => _PreviewController?.Play(state);

    private void SetBool(string parameter, bool value) => _PreviewController?.SetBool(parameter, value);
}
