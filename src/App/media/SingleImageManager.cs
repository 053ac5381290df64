using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Platform.UI;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// The theme list: a button with a live thumbnail for every theme, and the switch that puts a
/// theme over the template with the user's photo in it.
/// </summary>
public sealed class SingleImageManager : Component
{
    public static SingleImageManager? instance;

    public Blueprint? TemplateContainer;
    public SceneObject? TemplateContainerParent;
    public SceneObject? TemplateGenerateParent;
    public List<SingleImageTemplateList> _SingleImageTemplateList = new();
    public List<ThemeData> _InstantiatedThemeInPreview = new();
    public List<SceneObject> _SingleImageTemplateButtonList = new();

    private static ExportController Session => ExportController.instance!;
    private static SettingController? Controller => SettingController.instance;

    public override void Awake() => instance = this;

    /// <summary>The theme buttons and their thumbnails, in list order, before the first frame.</summary>
    public override void Start()
    {
        foreach (var entry in _SingleImageTemplateList)
        {
            try
            {
                AddButton(entry);
            }
            catch (Exception e)
            {
                Log.Info($"Theme button '{entry.TemplateName}' not made: {e.Message}");
            }
        }
    }

    private void AddButton(SingleImageTemplateList entry)
    {
        if (TemplateContainer == null || entry.Template is not { } template)
            return;
        var (button, thumbnail) = PickerPlacement.MakeEntry(TemplateContainer, TemplateContainerParent, entry.TemplateName,
            template, b => OnClickToTheme(template, b));
        _SingleImageTemplateButtonList.Add(button);
        if (thumbnail.GetComponent<ThemeData>() is { } theme)
            _InstantiatedThemeInPreview.Add(theme);
    }

    /// <summary>The first theme with its button, as a photo load does when no theme is current.</summary>
    public void ApplyFirstTheme()
    {
        if (_SingleImageTemplateList.Count == 0 || _SingleImageTemplateButtonList.Count == 0)
        {
            Log.Info("No theme to apply");
            return;
        }
        OnClickToTheme(_SingleImageTemplateList[0].Template, _SingleImageTemplateButtonList[0]);
    }

    /// <summary>Shows the theme over the template with the current photo; the preview keeps playing.</summary>
    public void OnClickToTheme(Blueprint? Template, SceneObject? TemplateButton)
    {
        if (Template == null || Controller is not { } c)
            return;
        SceneObject.DestroyImmediate(c.CurrentEffectAndMultiImageTransition);
        c.CurrentEffectAndMultiImageTransition = null;
        var theme = Template.Instantiate(TemplateGenerateParent);
        PickerPlacement.PlaceStretched(theme, TemplateGenerateParent);
        c.CurrentEffectAndMultiImageTransition = theme;

        PickerBorders.Select(c, TemplateButton);
        Session._CurrentSingleMultipleTransaction = Template;
        try
        {
            if (Session._UserImage is { } photo && theme.GetComponent<ThemeData>() is { } data)
                ThemeSlots.Fill(data, photo);
        }
        catch (Exception)
        {
            // A theme without slots simply shows no photo.
        }
    }
}
