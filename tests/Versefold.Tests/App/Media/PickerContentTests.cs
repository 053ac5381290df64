/*
 * Guards the authored content that photo placement relies on, by reading the themes and
 * transitions of a running preview screen through PhotoRig. Themes, their buttons and their
 * preview instances are parallel lists matched by index, and transitions must offer six slots
 * driven by five animator flags.
 */
using Versefold.Media;
using Versefold.Platform.Animation;
using Versefold.Templates;
using static Versefold.Tests.App.Media.PhotoRig;

namespace Versefold.Tests.App.Media;

/// <summary>What the authored themes and transitions of the preview screen must hold for the photos to reach them.</summary>
public class PickerContentTests : IDisposable
{
    private readonly PhotoRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void Every_theme_has_photo_slots_and_a_labelled_button()
    {
        var themes = _r.Themes;
        Assert.True(themes._SingleImageTemplateList.Count >= 3);
        Assert.Equal(themes._SingleImageTemplateList.Count, themes._SingleImageTemplateButtonList.Count);
        Assert.Equal(themes._SingleImageTemplateList.Count, themes._InstantiatedThemeInPreview.Count);
        for (var i = 0; i < themes._SingleImageTemplateList.Count; i++)
        {
            var button = themes._SingleImageTemplateButtonList[i].GetComponent<TemplateContainer>()!;
            Assert.Equal(themes._SingleImageTemplateList[i].TemplateName, button.Name!.Value);
            Assert.NotEmpty(Slots(themes._InstantiatedThemeInPreview[i]));
            // No photo has been sent yet, so no theme may be marked as chosen.
            Assert.False(button.SelectedBorder!.ActiveSelf);
        }
    }

    [Fact]
    public void Every_transition_has_six_photo_slots_and_moves_photo_by_photo_on_its_five_flags()
    {
        var list = _r.Transitions;
        Assert.True(list._myTransitions.Count >= 3);
        Assert.Equal(list._myTransitions.Count, list._multiImageManagerForPreview.Count);
        foreach (var clock in list._multiImageManagerForPreview)
        {
            Assert.Equal(6, clock._ImageData.Count);
            Assert.All(clock._ImageData, d => Assert.NotEmpty(d._Image));
            var animator = clock._Animator!;
            Assert.Equal("Image0", animator.CurrentState);
            // The flag names must match in order as well as in number, because they are built from
            // an index.
            Assert.Equal(Enumerable.Range(0, 5).Select(MultipleImageManager.Flag), animator.Controller!.Parameters);
            for (var k = 0; k < 5; k++)
            {
                // Flags are raised one after another and left up, so each new one must move the
                // animator exactly one state on: Image0 to Image1 on flag 0, up to Image5 on flag
                // 4.
                animator.SetBool(MultipleImageManager.Flag(k), true);
                _r.P.Frames();
                Assert.Equal("Image" + (k + 1), animator.CurrentState);
            }
        }
    }
}
