namespace Versefold.Authoring;

/// <summary>The files of a template as its author wrote them: a folder, or the entries of a packed archive.</summary>
public interface ITemplateSource
{
    /// <summary>How messages name <paramref name="entry"/>: a file path, or the archive and the entry.</summary>
    string Display(string entry);

    bool Contains(string entry);

    /// <summary>The entry's bytes; throws (IO or archive errors) when it cannot be read within the caps.</summary>
    byte[] Read(string entry);

    /// <summary>Every entry name, '/'-separated, hidden files left out.</summary>
    IEnumerable<string> Entries { get; }
}
