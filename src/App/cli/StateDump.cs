/*
 * Takes a snapshot of the running app for a script's dump command. Capture walks the world's
 * components and Fields reads each one by reflection, with ToJson deciding field by field what can
 * be written. Write saves the result as indented JSON. ScriptDriver calls it between frames, so
 * the values belong to one moment.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Preview;

namespace Versefold.Cli;

/// <summary>
/// Writes the app's shared state as JSON: the scene, clock and loading panel, and every public
/// field of simple type of each live component of the app's own classes; sprites and textures
/// as their name and size.
/// </summary>
public static class StateDump
{
    public static JsonObject Capture(Engine engine)
    {
        var objects = new JsonObject();
        // SystemKinds serves only to find the app's assembly; components whose class comes from
        // another one are skipped.
        var own = typeof(SystemKinds).Assembly;
        foreach (var component in engine.World.Components)
        {
            var type = component.GetType();
            if (type.Assembly != own || component.IsDestroyed)
                continue;
            // Entries are keyed by the bare type name, and the last live component of a type fills
            // its entry.
            objects[type.Name] = Fields(component);
        }
        // False as well when there is no controller, when it has been destroyed, or when it has no
        // panel.
        var loading = SettingController.instance is { IsDestroyed: false } sc && sc.LoadingPanel is { } panel && panel.ActiveInHierarchy;
        return new JsonObject
        {
            ["scene"] = engine.Scenes.ActiveScene,
            ["timeScale"] = engine.TimeScale,
            ["frame"] = engine.FrameCount,
            ["time"] = Math.Round(engine.UnscaledTime, 4),
            ["LoadingPanel"] = loading,
            ["objects"] = objects,
        };
    }

    public static void Write(Engine engine, string path)
    {
        var full = Path.GetFullPath(path);
        // Creates missing parent folders and does nothing when they exist, so a script may dump
        // into a new folder.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, Capture(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static JsonObject Fields(object component)
    {
        var result = new JsonObject();
        // Public fields inherited from base classes are included; properties, static and private
        // fields are not.
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (ToJson(field.GetValue(component), field.FieldType, out var node))
                result[field.Name] = node;
        }
        return result;
    }

    /// <summary>A sprite or texture as a script can check it: placed or not, and at what size.</summary>
    private static JsonObject Picture(string name, int width, int height) =>
        new() { ["name"] = name, ["width"] = width, ["height"] = height };

    /// <summary>Simple values only; false for anything the dump leaves out.</summary>
    private static bool ToJson(object? value, Type type, out JsonNode? node)
    {
        node = null;
        switch (value)
        {
            // A null carries no type of its own, so the declared field type decides: an unset
            // string or sprite is written as null, while an empty int? is left out.
            case null:
                return type == typeof(string) || typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject)
                       || typeof(IList).IsAssignableFrom(type) || type == typeof(Sprite) || typeof(Texture).IsAssignableFrom(type);
            case string s: node = s; return true;
            case bool b: node = b; return true;
            case int i: node = i; return true;
            case long l: node = l; return true;
            // JSON has no NaN or infinity, so those are written as null and the field still
            // appears.
            case float f: node = float.IsFinite(f) ? f : null; return true;
            case double d: node = double.IsFinite(d) ? d : null; return true;
            case Enum e: node = e.ToString(); return true;
            case Vector2 v: node = new JsonArray(v.X, v.Y); return true;
            case Vector3 v: node = new JsonArray(v.X, v.Y, v.Z); return true;
            case Vector4 v: node = new JsonArray(v.X, v.Y, v.Z, v.W); return true;
            case Color c: node = new JsonArray(c.R, c.G, c.B, c.A); return true;
            // A destroyed object is written as null, just like an unset reference; a live one is
            // written by name, which keeps the dump from following references.
            case SceneObject o: node = o.IsDestroyed ? null : o.Name; return true;
            case Component c: node = c.IsDestroyed ? null : c.SceneObject.Name; return true;
            case Sprite sprite: node = Picture(sprite.Name, (int)sprite.Rect.Width, (int)sprite.Rect.Height); return true;
            // Must stand before the Texture case, which matches a Texture2D too and writes an
            // empty name.
            case Texture2D texture: node = Picture(texture.Name, texture.Width, texture.Height); return true;
            case Texture texture: node = Picture("", texture.Width, texture.Height); return true;
            // Collections are written as their count alone, so a script can check how many items
            // there are but not which.
            case ICollection list: node = list.Count; return true;
            default: return false;
        }
    }
}
