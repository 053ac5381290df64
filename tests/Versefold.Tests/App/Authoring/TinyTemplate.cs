namespace Versefold.Tests.App.Authoring;

/// <summary>
/// A small template folder that packs and plays: a camera, a backdrop whose colour jumps on the
/// beat, and one lyric slot. Tests break one line of it and look at what the checker says.
/// </summary>
public static class TinyTemplate
{
    // Line numbers matter to the tests: keep one member a line as it is.
    public const string Blueprint = """
        { "name": "Tiny", "root": { "name": "Tiny", "id": "root", "components": [
          { "kind": "TemplateData", "IsBlackBackgroundTheme": true,
            "_Cameras": [ { "ref": "camera" } ],
            "_myLyricSynchronizer": { "ref": "lyrics" } } ],
          "children": [
          { "name": "Sampler", "components": [ { "kind": "AddInSpectrolizer", "speed": 18 } ] },
          { "name": "Camera", "id": "camera", "components": [ { "kind": "Camera", "BackgroundColor": "#000000" } ], "children": [
            { "name": "Canvas", "rect": {}, "components": [
              { "kind": "Canvas", "RenderMode": "ScreenSpaceCamera", "WorldCamera": { "ref": "camera" } }, { "kind": "CanvasScaler" } ], "children": [
              { "name": "Backdrop", "rect": "stretch", "components": [
                { "kind": "Image", "Color": "#2040ff" },
                { "kind": "SynchronizeColor", "Beats": 10, "beatColors": ["#ffffff"], "restColor": "#2040ff", "restSmoothTime": 15 } ] },
              { "name": "Lyrics", "rect": { "sizeDelta": [680, 400] }, "components": [
                { "kind": "Animator", "id": "lyricAnimator", "Controller": { "asset": "animators/lyrics.json" } },
                { "kind": "LyricalSync", "id": "lyrics", "TotalNoOfAnimation": 1, "_LyricalAnimator": { "ref": "lyricAnimator" },
                  "_LyricalTextData": [ { "_Text": [ { "ref": "line" } ], "_RichText": [] } ] } ], "children": [
                { "name": "Line", "rect": "stretch", "components": [
                  { "kind": "Text", "id": "line", "FontSize": 76, "Alignment": "MiddleCenter", "Color": "#ffffff" } ] } ] } ] } ] } ] } }
        """;

    public const string Animator = """
        {
          "DefaultState": "0",
          "States": [
            { "Name": "0", "Tracks": [ { "Path": "Line", "Property": "Alpha", "Keys": [[0, 1]] } ] },
            { "Name": "Final Out", "Tracks": [ { "Path": "Line", "Property": "Alpha", "Keys": [[0, 1]] } ],
              "Transitions": [ { "To": "0" } ] }
          ]
        }
        """;

    /// <summary>Writes the template into <paramref name="folder"/> (made if needed) and returns it.</summary>
    public static string WriteTo(string folder, string? blueprint = null, string manifest = """{ "name": "Tiny" }""")
    {
        Directory.CreateDirectory(Path.Combine(folder, "blueprints"));
        Directory.CreateDirectory(Path.Combine(folder, "animators"));
        File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
        File.WriteAllText(Path.Combine(folder, "blueprints", "Tiny.json"), blueprint ?? Blueprint);
        File.WriteAllText(Path.Combine(folder, "animators", "lyrics.json"), Animator);
        return folder;
    }
}
