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

    private readonly PickerButtons _picker = new("theme");

    public override void Awake() => instance = this;

    /// <summary>The theme buttons and their thumbnails, in list order, before the first frame.</summary>
    public override void Start() => MakeButtons();

    private void MakeButtons() => _picker.MakeOnce(_SingleImageTemplateList, e => e.TemplateName, AddButton);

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

    /// <summary>
    /// The theme shown last in this session (after an export it comes back), else the first, with
    /// its button, as a photo load does when no theme is current.
    /// </summary>
    public void ApplyLastShownOrFirstTheme()
    {
        MakeButtons();
        _picker.ApplyLastShownOrFirst(_SingleImageTemplateList.Select(e => e.Template).ToList(), _SingleImageTemplateButtonList,
            (b, i) => OnClickToTheme(_SingleImageTemplateList[i].Template, b));
    }

    /// <summary>Shows the theme over the template with the current photo; the preview keeps playing.</summary>
    public void OnClickToTheme(Blueprint? Template, SceneObject? TemplateButton)
    {
        if (Template == null || Controller is not { } c)
            return;
        var theme = PickerButtons.ShowOverTemplate(c, Template, TemplateGenerateParent, TemplateButton);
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
