using System.Globalization;
using Versefold.Platform.Archives;

namespace Versefold.Host;

/// <summary>
/// The blueprints of an archive that can be offered: those whose name a template message can
/// carry, at most a given number of them; with what was left out, for the user.
/// </summary>
public sealed record TemplateListing(IReadOnlyList<string> Blueprints, IReadOnlyList<(string Name, string Problem)> Unloadable, int NotListed)
{
    public static TemplateListing Of(AssetArchive archive, int max = int.MaxValue)
    {
        var good = new List<string>();
        var odd = new List<(string, string)>();
        var notListed = 0;
        foreach (var name in archive.BlueprintNames)
        {
            if (ArchivePacker.BlueprintNameProblem(name) is { } problem)
                odd.Add((name, problem));
            else if (good.Count < max)
                good.Add(name);
            else
                notListed++;
        }
        return new TemplateListing(good, odd, notListed);
    }

    /// <summary>One line per thing left out of <paramref name="archive"/> (its file name).</summary>
    public IEnumerable<string> Notes(string archive)
    {
        if (Blueprints.Count == 0 && Unloadable.Count == 0)
            yield return $"{archive} holds no blueprints";
        // Short enough for a line of the host's panel.
        foreach (var (name, _) in Unloadable)
            yield return $"{archive}: '{name}' cannot load: {ShortProblem(name)}";
        if (NotListed > 0)
            yield return string.Create(CultureInfo.InvariantCulture, $"{archive}: {Blueprints.Count} of {Blueprints.Count + NotListed:N0} blueprints listed");
    }

    private static string ShortProblem(string name) =>
        name.Contains('?') ? "'?' in its name" : name.Any(char.IsControl) ? "a line break in its name" : "a blank name";
}
