/*
 * Converts stored JSON into typed values and sets them on live components by reflection. Apply
 * finds each named member, Convert turns the value into the member's declared type, and the result
 * is assigned. Convert calls itself for array elements and nullable types, and goes through
 * ToRecord back to Apply for nested objects. References are looked up at the moment a field is
 * written, so the id map must already hold the tree's objects and components when Apply runs. The
 * member cache is shared by all writers; the other state is fixed per writer.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Versefold.Platform.Core;

namespace Versefold.Platform.Scenes;

/// <summary>
/// Writes stored JSON values into the public fields and settable properties of components and
/// records. The declared member type decides how a value reads; input never chooses a type.
/// </summary>
public sealed class FieldWriter
{
    /// <summary>
    /// A component's own fields are at depth 0 and each record adds one, so 32 nested records pass
    /// and the next throws. Arrays and lists add nothing.
    /// </summary>
    private const int MaxRecordDepth = 32;
    /// <summary>
    /// A null entry records that the type has no writable member of that name, so misses are not
    /// searched again either. The cache is static, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    private readonly string _blueprint;
    /// <summary>
    /// Maps an id to either a SceneObject or a Component; Resolve handles both.
    /// </summary>
    private readonly IReadOnlyDictionary<string, object> _ids;
    private readonly IAssetSource? _assets;

    private readonly bool _sceneReferences;

    /// <param name="sceneReferences">Whether a reference missing from the tree may name a live scene object.</param>
    public FieldWriter(string blueprint, IReadOnlyDictionary<string, object> ids, IAssetSource? assets, bool sceneReferences = true)
    {
        _blueprint = blueprint;
        _ids = ids;
        _assets = assets;
        _sceneReferences = sceneReferences;
    }

    /// <summary>
    /// Fields are written one at a time in the dictionary's order. A value that cannot be converted
    /// throws and leaves the earlier fields already set, whereas an unknown name is logged and
    /// skipped.
    /// </summary>
    public void Apply(object target, IReadOnlyDictionary<string, JsonElement> fields, int depth = 0)
    {
        foreach (var (name, value) in fields)
        {
            var member = FindMember(target.GetType(), name);
            if (member == null)
            {
                Log.Info($"{_blueprint}: {target.GetType().Name} has no field '{name}'; ignored");
                continue;
            }
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var converted = Convert(value, type, $"{target.GetType().Name}.{name}", depth);
            if (member is FieldInfo field)
                field.SetValue(target, converted);
            else
                ((PropertyInfo)member).SetValue(target, converted);
        }
    }

    /// <summary>
    /// Names are case-sensitive and a public field is tried before a property. A readonly field or
    /// a property without a public setter counts as not found, so stored data cannot write it.
    /// </summary>
    public static MemberInfo? FindMember(Type type, string name) =>
        Members.GetOrAdd((type, name), key =>
        {
            var (t, n) = key;
            var field = t.GetField(n, BindingFlags.Public | BindingFlags.Instance);
            if (field != null && !field.IsInitOnly)
                return field;
            var prop = t.GetProperty(n, BindingFlags.Public | BindingFlags.Instance);
            return prop is { CanWrite: true } && prop.SetMethod!.IsPublic ? prop : null;
        });

    private object? Convert(JsonElement v, Type t, string where, int depth)
    {
        // This must come before the nullable type is unwrapped: null for an int? member stays
        // null, while for an int member it becomes 0.
        if (v.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
            return Convert(v, underlying, where, depth);
        // The keys "asset" and "ref" are claimed before the target type is considered, so an
        // object holding either is never read as a record. With both present, "asset" wins.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var asset))
            return LoadAsset(asset, t, where);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var id))
            return Resolve(id.ToString(), t, where);

        // The JSON getters and Enum.Parse throw general exceptions, such as FormatException when
        // 1.5 is read as an int. The catch rethrows them with the blueprint and member named.
        try
        {
            if (t == typeof(string))
                return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString();
            if (t == typeof(bool))
                return v.ValueKind == JsonValueKind.Number ? v.GetDouble() != 0 : v.GetBoolean();
            if (t == typeof(float))
                return v.GetSingle();
            if (t == typeof(double))
                return v.GetDouble();
            if (t == typeof(int))
                return v.GetInt32();
            if (t == typeof(long))
                return v.GetInt64();
            if (t == typeof(byte))
                return v.GetByte();
            // Names must match in case; a number is taken as the underlying value.
            if (t.IsEnum)
                return v.ValueKind == JsonValueKind.String
                    ? Enum.Parse(t, v.GetString()!, ignoreCase: false)
                    : Enum.ToObject(t, v.GetInt32());
            // The "is var" pattern always matches and only gives the array a name, so the default
            // branch is not reached.
            if (t == typeof(Vector2))
                return ToVector(v, where, 2) is var a ? new Vector2(a[0], a[1]) : default;
            if (t == typeof(Vector3))
                return ToVector(v, where, 3) is var b ? new Vector3(b[0], b[1], b[2]) : default;
            if (t == typeof(Vector4))
                return ToVector(v, where, 4) is var c ? new Vector4(c[0], c[1], c[2], c[3]) : default;
            if (t == typeof(Color))
                return ToColor(v, where);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            throw new BlueprintException($"{_blueprint}: {where}: {e.Message}", e);
        }

        if (t.IsArray)
            return ToArray(v, t.GetElementType()!, where, depth);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            // The elements go through ToArray first, so lists and arrays share the same conversion
            // rules and error positions.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in ToArray(v, element, where, depth))
                list.Add(item);
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && IsRecord(t))
            return ToRecord(v, t, where, depth);
        // Lets a plain number stand for a richer type that has an implicit conversion from float.
        if (v.ValueKind == JsonValueKind.Number && FromFloat(t) is { } convert)
            return convert.Invoke(null, [v.GetSingle()]);
        throw new BlueprintException($"{_blueprint}: {where}: cannot read {v.ValueKind} as {t.Name}");
    }

    /// <summary>A type that converts implicitly from a float (a constant curve, a fixed range).</summary>
    public static MethodInfo? FromFloat(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m =>
            m.Name == "op_Implicit" && m.ReturnType == t && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(float));

    /// <summary>A type whose stored value is a nested object of its own fields.</summary>
    public static bool IsRecord(Type t) =>
        !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && !t.IsAbstract &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    private object ToRecord(JsonElement v, Type t, string where, int depth)
    {
        if (depth >= MaxRecordDepth)
            throw new BlueprintException($"{_blueprint}: {where}: records nested deeper than {MaxRecordDepth}");
        // A struct is boxed here, and Apply sets members on that same box, so the values survive
        // until the caller assigns it. Members the JSON leaves out keep what construction gave
        // them.
        var record = Activator.CreateInstance(t)!;
        var fields = new Dictionary<string, JsonElement>();
        foreach (var p in v.EnumerateObject())
            fields[p.Name] = p.Value;
        Apply(record, fields, depth + 1);
        return record;
    }

    private Array ToArray(JsonElement v, Type element, string where, int depth)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new BlueprintException($"{_blueprint}: {where}: expected an array");
        var array = Array.CreateInstance(element, v.GetArrayLength());
        var i = 0;
        // The index in the label is read before i++ runs, so an error in the third element names
        // [2].
        foreach (var item in v.EnumerateArray())
            array.SetValue(Convert(item, element, $"{where}[{i}]", depth), i++);
        return array;
    }

    private object? Resolve(string id, Type t, string where)
    {
        // The tree's own ids come first, so they hide a live scene object of the same name.
        if (!_ids.TryGetValue(id, out var found))
        {
            // Not in this tree: a live scene object of that name, where the blueprint may reach the scene.
            found = _sceneReferences ? SceneObject.Find(id)! : null!;
            if (found == null)
                throw new BlueprintException($"{_blueprint}: {where}: no object or component with id '{id}'");
        }
        if (t.IsInstanceOfType(found))
            return found;
        // A reference may name a neighbour of what the field needs: the id of one component can
        // fill a field of another component type, through the SceneObject they share.
        var obj = found as SceneObject ?? (found as Component)?.SceneObject;
        if (obj != null)
        {
            if (t == typeof(SceneObject))
                return obj;
            if (typeof(Transform).IsAssignableFrom(t) && t.IsInstanceOfType(obj.Transform))
                return obj.Transform;
            if (obj.GetComponent(t) is { } component)
                return component;
        }
        throw new BlueprintException($"{_blueprint}: {where}: '{id}' is not a {t.Name}");
    }

    private object LoadAsset(JsonElement path, Type t, string where)
    {
        if (_assets == null)
            throw new BlueprintException($"{_blueprint}: {where}: assets are not available here");
        if (path.ValueKind != JsonValueKind.String)
            throw new BlueprintException($"{_blueprint}: {where}: an asset is named by a text path");
        // A BlueprintException passes through unwrapped because it already carries its own
        // message; other failures gain the member and path.
        try
        {
            return _assets.Load(path.GetString() ?? "", t);
        }
        catch (Exception e) when (e is not BlueprintException)
        {
            throw new BlueprintException($"{_blueprint}: {where}: asset '{path}': {e.Message}", e);
        }
    }

    private float[] ToVector(JsonElement v, string where, int n)
    {
        var f = ReadFloats(v, _blueprint, where);
        // Two numbers up to n are accepted and the rest are zero: [1, 2] for a Vector4 gives (1,
        // 2, 0, 0).
        if (f.Length < 2 || f.Length > n)
            throw new BlueprintException($"{_blueprint}: {where}: expected {n} numbers");
        if (f.Length == n)
            return f;
        var padded = new float[n];
        f.CopyTo(padded, 0);
        return padded;
    }

    private Color ToColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.FromHex(v.GetString()!);
        var f = ReadFloats(v, _blueprint, where);
        return f.Length switch
        {
            3 => new Color(f[0], f[1], f[2]),
            4 => new Color(f[0], f[1], f[2], f[3]),
            _ => throw new BlueprintException($"{_blueprint}: {where}: a colour needs 3 or 4 numbers or #RRGGBB[AA]"),
        };
    }

    /// <summary>
    /// Static because BlueprintReader also calls it, before any writer exists. An empty array gives
    /// an empty result, so callers check the length themselves.
    /// </summary>
    internal static float[] ReadFloats(JsonElement v, string bp, string where)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new BlueprintException($"{bp}: {where}: expected an array of numbers");
        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw new BlueprintException($"{bp}: {where}: expected numbers");
            result[i++] = item.GetSingle();
        }
        return result;
    }
}
