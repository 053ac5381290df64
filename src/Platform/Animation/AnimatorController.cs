using System.Text.Json;
using Versefold.Platform.Scenes;

namespace Versefold.Platform.Animation;

/// <summary>
/// A state machine of keyframed states, authored as JSON (inline in a blueprint's animator, or
/// as an asset): {"DefaultState", "Parameters": [names], "States": [...], "AnyState": [transitions]}.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Bool parameters, all false at the start (parameters set by name are added as needed).</summary>
    public List<string> Parameters { get; set; } = new();

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Transitions that may leave any state (never into the state already playing).</summary>
    public List<AnimatorTransition> AnyState { get; set; } = new();

    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);

    /// <summary>Reads a controller from its JSON.</summary>
    /// <exception cref="BlueprintException">malformed JSON or a field of the wrong type</exception>
    public static AnimatorController FromJson(string json, string name = "animator controller")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BlueprintException($"{name}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new BlueprintException($"{name}: the document is not a JSON object");
            var fields = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
            var controller = new AnimatorController();
            new FieldWriter(name, new Dictionary<string, object>(), null).Apply(controller, fields);
            return controller;
        }
    }
}
