using Versefold.Media;
using Versefold.Platform.Animation;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Templates;
using Versefold.Tests.App.Preview;

namespace Versefold.Tests.App.Media;

/// <summary>
/// The preview screen with its authored themes and transitions, a silent song of a chosen length
/// in the music source, and photo files made on the spot (one flat colour each, named for it).
/// </summary>
public sealed class PhotoRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vf-photos-").FullName;

    public PhotoRig(float songSeconds = 30f)
    {
        P.Music.clip = new AudioClip("silence", new float[(int)(songSeconds * AudioMixer.SampleRate) * AudioMixer.Channels]);
    }

    public PreviewApp P { get; } = new();
    public SelectImage Selector => SelectImage.instance!;
    public SingleImageManager Themes => SingleImageManager.instance!;
    public TransitionList Transitions => TransitionList.instance!;
    public SceneObject? Shown => P.Controller.CurrentEffectAndMultiImageTransition;
    public MultipleImageManager? ShownClock => Shown?.GetComponent<MultipleImageManager>();

    /// <summary>A PNG of one colour; its sprite's texture carries <paramref name="name"/>.</summary>
    public string Photo(string name, int width = 16, int height = 16)
    {
        var rgba = new byte[width * height * 4];
        var shade = (byte)(name.GetHashCode() & 0xFF);
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (shade, 40, 200, 255);
        var path = Path.Combine(_folder, name + ".png");
        PngEncoder.Save(path, width, height, rgba);
        return path;
    }

    public string File(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Missing(string name) => Path.Combine(_folder, name);

    /// <summary>Sends one photo and runs until it is the session's photo.</summary>
    public Sprite SinglePhoto(string path)
    {
        var before = P.Session._UserImage;
        P.Send("SelectImage", "ReceiveSelectedSingleImagePath", path);
        P.RunUntil(() => P.Session._UserImage != before, "the photo");
        return P.Session._UserImage!;
    }

    /// <summary>Sends photos and runs until the slideshow mode is on (the first transition's restart wait is over).</summary>
    public void Slideshow(params string[] paths)
    {
        P.Send("SelectImage", "ReceiveSelectedMultipleImagePath", string.Join("?", paths));
        P.RunUntil(() => P.Session._IsMultiTransaction && !P.Controller.LoadingPanel!.ActiveSelf, "the slideshow");
    }

    public static IEnumerable<Image> Slots(ThemeData theme) => theme._ImageLists.SelectMany(l => l._Images);

    public static IEnumerable<Image> Slots(MultipleImageManager transition) => transition._ImageData.SelectMany(d => d._Image);

    /// <summary>Which flags of the transition's animator are up, "Image0" first.</summary>
    public static bool[] Flags(Animator animator) =>
        Enumerable.Range(0, MultipleImageManager.Flags).Select(k => animator.GetBool(MultipleImageManager.Flag(k))).ToArray();

    public static bool IsSelected(SceneObject button)
    {
        var c = button.GetComponent<TemplateContainer>()!;
        return c.SelectedBorder!.ActiveSelf && !c.UnSelectedBorder!.ActiveSelf;
    }

    public static string PhotoName(Sprite? s) => s?.Texture.Name ?? "none";

    public void Dispose()
    {
        P.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
