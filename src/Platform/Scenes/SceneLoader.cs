using Versefold.Platform.Core;

namespace Versefold.Platform.Scenes;

/// <summary>
/// Loads scenes by name from the scenes folder (NAME.json). A load requested during a frame
/// completes at the end of that frame: the old scene's objects go, except those marked to
/// survive, and the new scene's objects are built with their creation steps.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private string? _pending;

    internal SceneLoader(Engine engine, string? folder)
    {
        _engine = engine;
        Folder = folder ?? ContentPaths.Scenes;
    }

    public string Folder { get; }
    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }

    /// <summary>Called once per completed load with the scene's name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Where scenes' {"asset": …} values come from: the content folder unless set.</summary>
    public IAssetSource? Assets { get; set; } = new FolderAssetSource(ContentPaths.Content);

    public void Load(string name)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a scene name");
        _pending = name;
    }

    public bool IsLoadPending => _pending != null;

    internal void CompletePendingLoad()
    {
        if (_pending == null)
            return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the scene at once (used to boot and by completion of a request).</summary>
    public void LoadNow(string name)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a scene name");
        var path = Path.Combine(Folder, name + ".json");
        Blueprint blueprint;
        try
        {
            blueprint = BlueprintReader.Parse(File.ReadAllText(path), _engine.Kinds, name, Assets);
        }
        catch (IOException e)
        {
            Log.Info($"scene '{name}' cannot be read: {e.Message}");
            return;
        }
        catch (BlueprintException e)
        {
            Log.Info($"scene '{name}' cannot be loaded: {e.Message}");
            return;
        }
        _engine.World.ClearScene();
        ActiveScene = name;
        LoadCount++;
        try
        {
            blueprint.InstantiateAll();
        }
        catch (BlueprintException e)
        {
            Log.Info($"scene '{name}' cannot be built: {e.Message}");
        }
        Loaded?.Invoke(name);
    }

    private static bool IsValidName(string name) =>
        name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-');
}
