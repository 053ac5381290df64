/*
 * Turns a field's declared type into the wording that tells an author what to write there.
 * Settable picks the fields and properties that FieldWriter finds on a type, Describe words one
 * type, and RecordOf finds the nested record type whose own fields need listing. KindReference
 * uses all three, following RecordOf down through nested records. Nothing is stored here, but the
 * answers for asset types follow the decoders ArchiveAssetDecoders knows at the time of the call.
 */
using System.Numerics;
using System.Reflection;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// What an authored value of a field looks like, read from the field's declared type the way the
/// blueprint reader converts it: the words the checker's messages and the kind reference use.
/// </summary>
public static class FieldShapes
{
    /// <summary>The fields a blueprint may set on <paramref name="type"/>, in declaration order (base class first).</summary>
    public static IReadOnlyList<(string Name, Type Type)> Settable(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front puts the base class first; the walk stops at Component or object,
        // so members those declare are left out.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            chain.Insert(0, t);
        var result = new List<(string, Type)>();
        // FindMember is asked about the most derived type, so a name declared twice in the chain
        // is kept only at the level it resolves to. Within one class, metadata tokens put fields
        // ahead of properties.
        foreach (var t in chain)
            foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(m => m.MetadataToken))
                if (m is FieldInfo or PropertyInfo && FieldWriter.FindMember(type, m.Name) is { } member && member.DeclaringType == t)
                    result.Add((m.Name, member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType));
        return result;
    }

    /// <summary>Record types (nested objects of their own fields) a field of <paramref name="type"/> holds, itself included.</summary>
    public static Type? RecordOf(Type type)
    {
        var t = Element(Nullable.GetUnderlyingType(type) ?? type);
        return IsValue(t) || IsReference(t) || ArchiveAssetDecoders.CanDecode(t) || !FieldWriter.IsRecord(t) ? null : t;
    }

    public static string Describe(Type type, ComponentRegistry kinds)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string))
            return "text";
        if (t == typeof(bool))
            return "true or false";
        if (t == typeof(float) || t == typeof(double))
            return "a number";
        if (t == typeof(int) || t == typeof(long) || t == typeof(byte))
            return "a whole number";
        if (t.IsEnum)
            return "one of " + string.Join(", ", Enum.GetNames(t).Select(n => $"\"{n}\""));
        if (t == typeof(Vector2))
            return "[x, y]";
        if (t == typeof(Vector3))
            return "[x, y, z]";
        if (t == typeof(Vector4))
            return "[x, y, z, w]";
        if (t == typeof(Color))
            return "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        // Element returns the type itself for anything but an array or List, so a difference means
        // a list: float[] gives "a list, each a number".
        if (t != Element(t))
            return "a list, each " + Describe(Element(t), kinds);
        // Stands before the Component test so that a Transform is asked for as an object, not by a
        // component kind.
        if (t == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(t))
            return "{\"ref\": ID} of an object";
        if (typeof(Component).IsAssignableFrom(t))
            return "{\"ref\": ID} of " + Article(kinds.KindOf(t) ?? t.Name);
        // Depends on the registered decoders, which is why KindReference.Markdown registers the
        // standard ones first.
        if (ArchiveAssetDecoders.CanDecode(t))
            return $"{{\"asset\": PATH}}, a {AssetWord(t)} in the template folder";
        if (FieldWriter.FromFloat(t) != null)
            return $"a number, or {Article(t.Name)} record";
        if (FieldWriter.IsRecord(t))
            return $"{Article(t.Name)} record";
        return t.Name;
    }

    public static Type Element(Type t) =>
        t.IsArray ? t.GetElementType()!
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : t;

    public static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static bool IsValue(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color);

    private static string AssetWord(Type t) => t.Name switch
    {
        "Texture2D" or "Texture" or "Sprite" => "picture (PNG or JPEG)",
        "Font" => "font file (TTF or OTF)",
        "AnimatorController" => "JSON animator",
        "JsonElement" => "JSON file",
        "String" => "text file",
        _ => t.Name + " file",
    };

    /// <summary>
    /// Only a capital first letter counts as a vowel, and an empty word would throw.
    /// </summary>
    public static string Article(string word) => ("AEIOU".Contains(word[0]) ? "an " : "a ") + word;
}
