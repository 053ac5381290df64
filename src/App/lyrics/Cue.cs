namespace Versefold.Lyrics;

/// <summary>A timed line of an LRC or SRT file: shown from <see cref="Start"/>; SRT also gives its end.</summary>
internal readonly record struct Cue(double Start, double? End, string Text);
