using Versefold.Platform.Archives;
using Versefold.Templates;

namespace Versefold.Tests.App.Templates;

/// <summary>The built-in templates, packed from their sources, as (archive, blueprint) pairs.</summary>
public static class SampleTemplates
{
    private static readonly Lazy<IReadOnlyList<string>> Archives = new(BuiltInTemplates.EnsureBuilt);

    public static TheoryData<string, string> Blueprints()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in Archives.Value)
        {
            using var archive = AssetArchive.Open(path);
            foreach (var name in archive.BlueprintNames)
                data.Add(path, name);
        }
        return data;
    }

    /// <summary>The archive that holds a blueprint of that name.</summary>
    public static string ArchiveOf(string blueprint) =>
        Archives.Value.First(path =>
        {
            using var archive = AssetArchive.Open(path);
            return archive.BlueprintNames.Contains(blueprint);
        });
}
