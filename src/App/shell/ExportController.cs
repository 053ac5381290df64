/*
 * Carries the session's choices in plain public fields on an object kept across scene changes, so
 * a value set in one scene can be read in the next. Awake claims the instance; a later copy is
 * destroyed at once and the first one's values stay.
 */
using System.Numerics;
using Versefold.Lyrics;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Scenes;

namespace Versefold.Shell;

/// <summary>
/// The session state carried across scenes. Holds no logic besides the singleton rule: the
/// preview fills these fields and the export screen reads them.
/// </summary>
public sealed class ExportController : Component
{
    public static ExportController? instance;

    public int androidVersion;
    public float Beats;
    public float Smoothness;
    public Blueprint? _LyricsStyle;
    public string AudioPath = "";
    public int QualityWidth;
    /// <summary>
    /// Set by AddAudioLoding just before it loads the preview scene.
    /// </summary>
    public bool IsBackFromRecord;
    public Blueprint? _CurrentSingleMultipleTransaction;
    public Sprite? _UserImage;
    public List<Sprite> _UserImages = new();
    public bool _IsMultiTransaction;
    /// <summary>
    /// LoadTemplate sets this on its first report to the host, so later loads skip that first
    /// showing of the controls.
    /// </summary>
    public bool IsControlShowedOnce;
    public bool IsWatermarkRemoved;
    public string OriginalVidePath = "";
    public bool IsSelectedVideo;
    public string _ScaleMode = "";
    public Vector2 _VideoRendererHeightWight;
    public Vector2 _VideoRendererBackHeightWight;
    public Vector3 _VideoRendererBackScale;
    public float Transparensy;
    public float Grayscale;
    public float videoStartTime;
    public float videoEndTime;
    public bool IsExport;
    public AudioClip? audioClip;
    /// <summary>
    /// The open archive behind the current template. LoadTemplate destroys that template before
    /// closing this, since its pictures belong to the archive.
    /// </summary>
    public AssetArchive? _LyricsStyleAssetBundle;
    public LyricalData? _CurrentLyricalData;
    public RenderTextureFormat _TextureFormate;

    public override void Awake() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: true);
}
