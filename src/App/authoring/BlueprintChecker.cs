/*
 * Validates a blueprint's JSON before it is loaded. Check parses the bytes and descends through
 * CheckObject, CheckComponent, CheckFields and CheckValue, which add to one problem list through
 * ReportAt. Ids and references are only gathered on the way down and matched at the end by
 * CheckReferences, so a reference may name an object that comes later. The lists and counters are
 * never cleared, so an instance serves a single Check call, and Problems, Root and Name are
 * meaningful only after it.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// Checks one authored blueprint file against the component kinds and their fields, collecting
/// every problem with its line and column instead of stopping at the first: unknown kinds and
/// fields, values of the wrong shape, references to ids the tree does not hold, missing assets.
/// </summary>
public sealed class BlueprintChecker
{
    private static readonly string[] ObjectMembers = ["name", "id", "active", "rect", "position", "scale", "rotation", "components", "children"];
    private static readonly string[] RectMembers = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];

    private readonly string _file;
    private readonly byte[] _bytes;
    private readonly ComponentRegistry _kinds;
    private readonly AssetChecker _assets;
    private readonly List<TemplateProblem> _problems = [];
    /// <summary>
    /// Compared ordinally, so ids that differ only in case are different ids.
    /// </summary>
    private readonly Dictionary<string, IdTarget> _ids = new(StringComparer.Ordinal);
    private readonly List<(string Id, Type Type, SourceJson At, string Where)> _references = [];
    private int _objects;
    private bool _tooDeep;

    public BlueprintChecker(string file, byte[] bytes, ComponentRegistry kinds, AssetChecker assets)
    {
        _file = file;
        _bytes = bytes;
        _kinds = kinds;
        _assets = assets;
    }

    public IReadOnlyList<TemplateProblem> Problems => _problems;

    /// <summary>
    /// Stays true once reached, because the count only grows; CheckObject then returns early for
    /// whatever is left.
    /// </summary>
    private bool TooMany => _objects > BlueprintReader.MaxNodes;

    /// <summary>The first object tree, for the caller's own checks of what a template root carries.</summary>
    public SourceJson? Root { get; private set; }

    /// <summary>The blueprint's "name" when it is text; without one the file's name stands for it.</summary>
    public SourceJson? Name { get; private set; }

    public void Check()
    {
        SourceJson document;
        try
        {
            document = SourceJson.Parse(_bytes, _file);
        }
        catch (SourceJsonException e)
        {
            // Without a parsed document there is nothing to walk, so a syntax error is the only
            // problem reported.
            _problems.Add(e.Problem);
            return;
        }
        if (!document.IsObject)
        {
            Report(document, $"expected a JSON object {{\"name\": …, \"root\": {{…}}}}, found {document.Describe()}");
            return;
        }
        // The pattern matches only a name that is present and not text. A missing name takes the
        // else branch and leaves Name null, which is no problem.
        if (document["name"] is { IsString: false } name)
            Report(name, $"expected the blueprint's name as text, found {name.Describe()}");
        else
            Name = document["name"];
        if (document["root"] is { } root)
        {
            Root = root;
            CheckObject(root, 0);
        }
        else if (document["objects"] is { } objects)
        {
            if (Expect(objects, objects.IsArray, "a list of objects"))
                foreach (var o in objects.Items)
                    CheckObject(Root ??= o, 0);
        }
        else
            Report(document, "expected \"root\": {…} (the template's object tree)");
        // Past the object limit the ids of the objects left unread would all read as missing.
        if (!TooMany)
            CheckReferences();
    }

    /// <summary>
    /// Depth is 0 at the root, so an object at exactly MaxObjectDepth still passes. The depth test
    /// comes before the count, so an object that is too deep is neither counted nor read.
    /// </summary>
    private void CheckObject(SourceJson node, int depth)
    {
        // The loader's own limits, reported once, at the first object past them.
        if (depth > BlueprintReader.MaxObjectDepth)
        {
            if (!_tooDeep)
                Report(node, $"objects nested deeper than {BlueprintReader.MaxObjectDepth}; expected at most {BlueprintReader.MaxObjectDepth} levels of children under the root");
            _tooDeep = true;
            return;
        }
        // Testing for equality makes the report appear once: with a limit of 3, the fourth object
        // is reported, and the fifth and later ones only meet the TooMany return below.
        if (++_objects == BlueprintReader.MaxNodes + 1)
            Report(node, $"more than {BlueprintReader.MaxNodes} objects; expected at most {BlueprintReader.MaxNodes} in one blueprint");
        if (TooMany)
            return;
        if (!Expect(node, node.IsObject, "an object {\"name\": …, \"components\": […], \"children\": […]}"))
            return;
        UnknownMembers(node, ObjectMembers, "an object");
        // These optional members go through the Expect overload that takes a predicate, which lets
        // an absent member pass.
        Expect(node["name"], v => v.IsString, "the object's name as text");
        Expect(node["active"], v => v.IsBool, "true or false");
        Expect(node["position"], v => IsNumbers(v, 2, 3), "[x, y] or [x, y, z]");
        Expect(node["scale"], v => IsNumbers(v, 2, 3), "[x, y] or [x, y, z]");
        Expect(node["rotation"], v => v.IsNumber || IsNumbers(v, 2, 3), "degrees about z, or [x, y, z]");
        if (node["rect"] is { } rect)
            CheckRect(rect);

        // The id is recorded before the components are read, but the target holds the same list
        // that CheckComponent fills below, so it is complete by the time CheckReferences looks at
        // it.
        var target = new IdTarget(true, null, []);
        if (node["id"] is { } id)
            AddId(id, target);
        if (node["components"] is { } components && Expect(components, components.IsArray, "a list of components"))
            foreach (var c in components.Items)
                CheckComponent(c, target.Components);
        if (node["children"] is { } children && Expect(children, children.IsArray, "a list of objects"))
            foreach (var child in children.Items)
                CheckObject(child, depth + 1);
    }

    private void CheckRect(SourceJson rect)
    {
        if (rect.IsString && rect.Text == "stretch")
            return;
        if (!Expect(rect, rect.IsObject, "\"stretch\" or {\"anchorMin\": [x, y], …}"))
            return;
        UnknownMembers(rect, RectMembers, "a rect");
        // A rect member needs exactly two numbers, whatever its name.
        foreach (var m in rect.Members)
            Expect(m.Value, v => IsNumbers(v, 2, 2), "[x, y]");
    }

    /// <summary>
    /// Fields can be judged only against a known type, so a component with a missing or unknown
    /// kind is left after one report; its id and type are not recorded.
    /// </summary>
    private void CheckComponent(SourceJson c, List<Type> onObject)
    {
        if (!Expect(c, c.IsObject, "a component {\"kind\": …}"))
            return;
        var kindValue = c["kind"];
        if (kindValue == null)
        {
            Report(c, "the component has no \"kind\"; expected one of the kinds (see `versefold kinds`)");
            return;
        }
        if (!Expect(kindValue, kindValue.IsString, "the component's kind as text"))
            return;
        var kind = kindValue.Text!;
        if (_kinds.TypeOf(kind) is not { } type)
        {
            Report(kindValue, UnknownKind(kind));
            return;
        }
        onObject.Add(type);
        // The component's id keeps the list of all component types on its object, not just its
        // own, because Reaches also accepts a sibling component.
        if (c["id"] is { } id)
            AddId(id, new IdTarget(false, type, onObject));
        Expect(c["enabled"], v => v.IsBool, "true or false");
        CheckFields(c, type, kind, ["kind", "id", "enabled"]);
    }

    /// <summary>
    /// Serves both components and nested records. The reserved names are those the caller has dealt
    /// with itself; a record has none.
    /// </summary>
    private void CheckFields(SourceJson record, Type type, string owner, string[] reserved)
    {
        foreach (var m in record.Members)
        {
            if (reserved.Contains(m.Name))
                continue;
            // Names must match exactly, case included. When nothing matches, FirstOrDefault gives
            // a default entry whose Type is null, which the next test relies on.
            var member = FieldShapes.Settable(type).FirstOrDefault(f => f.Name == m.Name);
            if (member.Type == null)
            {
                var fields = FieldShapes.Settable(type).Select(f => f.Name).ToList();
                // Closest ignores case, so 'beats' written for the field 'Beats' is refused but
                // gets the right suggestion. The position is the member's own, not that of its
                // value.
                ReportAt(m.Offset, $"{owner} has no field '{m.Name}'" + (Closest(m.Name, fields) is { } near ? $" (did you mean '{near}'?)" : "") +
                    $"; its fields are: {(fields.Count > 0 ? string.Join(", ", fields) : "none")}");
                continue;
            }
            CheckValue(m.Value, member.Type, $"{owner}.{m.Name}");
        }
    }

    /// <summary>
    /// Null passes for any declared type, and a nullable type is checked as the type it wraps. The
    /// "asset" and "ref" forms are looked for before the shape, so they win over reading the object
    /// as a record.
    /// </summary>
    private void CheckValue(SourceJson v, Type declared, string where)
    {
        if (v.IsNull)
            return;
        var t = Nullable.GetUnderlyingType(declared) ?? declared;
        if (v.IsObject && v["asset"] is { } asset)
        {
            if (!asset.IsString)
                Report(asset, $"{where}: expected the asset's path as text, found {asset.Describe()}");
            else if (_assets.Problem(asset.Text!, t) is { } problem)
                Report(asset, $"{where}: {problem}");
            return;
        }
        if (v.IsObject && v["ref"] is { } reference)
        {
            // A reference cannot be resolved yet, as its target may come later in the tree. Text
            // and number ids are both keyed by their Text, the same key AddId uses.
            if (reference.IsString || reference.IsNumber)
                _references.Add((reference.Text!, t, reference, where));
            else
                Report(reference, $"{where}: expected an id, found {reference.Describe()}");
            return;
        }
        if (!Fits(v, t, where))
            Report(v, $"{where}: expected {FieldShapes.Describe(t, _kinds)}, found {v.Describe()}");
    }

    /// <summary>Whether <paramref name="v"/> converts to <paramref name="t"/>; lists and records check their parts (reporting their own problems).</summary>
    private bool Fits(SourceJson v, Type t, string where)
    {
        // Text fields also take numbers and booleans; only objects and lists are refused.
        if (t == typeof(string))
            return !v.IsObject && !v.IsArray;
        if (t == typeof(bool))
            return v.IsBool || v.IsNumber;
        if (t == typeof(float) || t == typeof(double))
            return v.IsNumber;
        if (t == typeof(int) || t == typeof(long) || t == typeof(byte))
            return v.IsNumber && v.IsInteger;
        // An enum value is a member name in its exact case, or a whole number.
        if (t.IsEnum)
            return v.IsString ? Enum.GetNames(t).Contains(v.Text) : v.IsNumber && v.IsInteger;
        if (t == typeof(Vector2))
            return IsNumbers(v, 2, 2);
        if (t == typeof(Vector3))
            return IsNumbers(v, 2, 3);
        if (t == typeof(Vector4))
            return IsNumbers(v, 2, 4);
        if (t == typeof(Color))
            return v.IsString ? IsHexColour(v.Text!) : IsNumbers(v, 3, 4);
        // An element type that differs from the type itself marks a list. This must come before
        // the reference test, so that a list of references is opened and its items are checked one
        // by one.
        if (FieldShapes.Element(t) is var element && element != t)
        {
            if (!v.IsArray)
                return false;
            // Items go back through CheckValue, so each may itself be null, an asset or a
            // reference. The index is added to the path, as in "owner.field[2]" for the third
            // item.
            for (var i = 0; i < v.Items.Count; i++)
                CheckValue(v.Items[i], element, $"{where}[{i}]");
            // True even when an item was bad: that item has been reported already, and false would
            // add a second problem for the whole list. The record case below does the same.
            return true;
        }
        if (FieldShapes.IsReference(t))
            return false; // only {"ref": id} reaches a scene object or component
        // Covers types that FieldWriter can build from a single number.
        if (v.IsNumber && FieldWriter.FromFloat(t) != null)
            return true;
        if (v.IsObject && FieldWriter.IsRecord(t))
        {
            CheckFields(v, t, where, []);
            return true;
        }
        return false;
    }

    private void CheckReferences()
    {
        foreach (var (id, t, at, where) in _references)
        {
            if (!_ids.TryGetValue(id, out var target))
            {
                // Sorted, so the message and the choice between equally close ids do not depend on
                // dictionary order.
                var known = _ids.Keys.Order(StringComparer.Ordinal).ToList();
                Report(at, $"{where}: no object or component has the id '{id}'" +
                    (Closest(id, known) is { } near ? $" (did you mean '{near}'?)" : "") +
                    (known.Count > 0 ? $"; the ids here are: {string.Join(", ", known)}" : "; nothing here has an id"));
                continue;
            }
            if (!Reaches(target, t))
                Report(at, $"{where}: '{id}' is {Describe(target)}; expected {FieldShapes.Describe(t, _kinds)}");
        }
    }

    /// <summary>
    /// An object or transform can be had from any id, so those types always pass, as do types that
    /// are not components. Otherwise the id must name a component of a fitting type, or one whose
    /// object carries such a component: a field of type Text accepts the id of an Image if a Text
    /// sits on the same object.
    /// </summary>
    private static bool Reaches(IdTarget target, Type t)
    {
        if (t == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(t) || !typeof(Component).IsAssignableFrom(t))
            return true;
        return target.Kind is { } own && t.IsAssignableFrom(own) || target.Components.Any(t.IsAssignableFrom);
    }

    /// <summary>
    /// Falls back to the type's own name when the registry has no kind name for it.
    /// </summary>
    private string Describe(IdTarget target) =>
        target.Kind is { } kind
            ? FieldShapes.Article(_kinds.KindOf(kind) ?? kind.Name)
            : target.Components.Count > 0
                ? "an object with " + string.Join(", ", target.Components.Select(c => _kinds.KindOf(c) ?? c.Name))
                : "an object with no components";

    private void AddId(SourceJson id, IdTarget target)
    {
        if (!Expect(id, id.IsString || id.IsNumber, "an id as text"))
            return;
        // The first holder keeps the id; the repeat is reported and references go on resolving to
        // the first.
        if (!_ids.TryAdd(id.Text!, target))
            Report(id, $"the id '{id.Text}' is used twice in this blueprint; expected each id once");
    }

    private string UnknownKind(string kind)
    {
        var all = _kinds.Kinds.Order(StringComparer.Ordinal).ToList();
        var near = Closest(kind, all);
        return $"unknown component kind '{kind}'" + (near != null ? $" (did you mean '{near}'?)" : "") +
            $"; the kinds are: {string.Join(", ", all)}";
    }

    private void UnknownMembers(SourceJson node, string[] known, string what)
    {
        foreach (var m in node.Members.Where(m => !known.Contains(m.Name)))
            ReportAt(m.Offset, $"'{m.Name}' is not a member of {what}; expected one of: {string.Join(", ", known)}");
    }

    /// <summary>
    /// Returns the verdict so that callers can stop before reading inside a value of the wrong
    /// shape.
    /// </summary>
    private bool Expect(SourceJson value, bool ok, string expected)
    {
        if (!ok)
            Report(value, $"expected {expected}, found {value.Describe()}");
        return ok;
    }

    private void Expect(SourceJson? value, Func<SourceJson, bool> ok, string expected)
    {
        if (value != null)
            Expect(value, ok(value), expected);
    }

    private void Report(SourceJson at, string message) => ReportAt(at.Offset, message);

    /// <summary>
    /// Every problem found after parsing comes through here. The line and column are worked out
    /// from the original bytes, so the offset must belong to this file.
    /// </summary>
    private void ReportAt(long offset, string message)
    {
        var (line, column) = SourceJson.Position(_bytes, offset);
        _problems.Add(new TemplateProblem(_file, line, column, message));
    }

    /// <summary>
    /// Both bounds are inclusive, and a single item that is not a number fails the whole list.
    /// </summary>
    private static bool IsNumbers(SourceJson v, int min, int max) =>
        v.IsArray && v.Items.Count >= min && v.Items.Count <= max && v.Items.All(i => i.IsNumber);

    private static bool IsHexColour(string text)
    {
        try
        {
            // Lets the colour parser itself decide, so the check accepts the same texts as
            // FromHex; exceptions of other types are not caught.
            Color.FromHex(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The candidate a typo most likely meant: within a third of its length in edits.</summary>
    private static string? Closest(string word, IEnumerable<string> candidates)
    {
        var best = candidates.Select(c => (c, d: Distance(word.ToLowerInvariant(), c.ToLowerInvariant()))).MinBy(x => x.d);
        // The allowance depends on the word as typed: 'restSise' has 8 letters, so up to 2 edits
        // are allowed, and 'restSize' at 1 edit is suggested. Words shorter than 6 letters still
        // get 1 edit.
        return best.c != null && best.d <= Math.Max(1, word.Length / 3) ? best.c : null;
    }

    /// <summary>
    /// Levenshtein distance: the fewest insertions, deletions and replacements that turn one word
    /// into the other. A single row is reused; after round i, row[j] is the distance between the
    /// first i letters of a and the first j of b. For "ab" and "b" the row goes from 0,1 to 1,1 to
    /// 2,1, so the result is 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            // Holds the previous round's value one column to the left, which is needed for a match
            // or replacement but is about to be overwritten.
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Saved before the overwrite, because it is the diagonal of the next column.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>What an id names: an object (with the kinds of its components) or one component.</summary>
    private sealed record IdTarget(bool IsObject, Type? Kind, List<Type> Components);
}
