using System.Diagnostics;
using System.Text;
using Versefold.Content;

// Makes the sample project's media: a song, its lyrics, photos and a short clip.
// Everything is synthesised here; nothing is downloaded.
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("sample");
Directory.CreateDirectory(output);

var song = new SongSynth(seed: 7).Render();
var wav = Path.Combine(output, "song.wav");
WaveFile.Write(wav, song, SongSynth.SampleRate);
Ffmpeg.Run("-i", "file:" + wav, "-c:a", "libmp3lame", "-b:a", "192k", "file:" + Path.Combine(output, "song.mp3"));
File.Delete(wav);

File.WriteAllText(Path.Combine(output, "lyrics.json"), SampleLyrics.Json(), new UTF8Encoding(false));
File.WriteAllText(Path.Combine(output, "lyrics.lrc"), SampleLyrics.Lrc(), new UTF8Encoding(false));

SamplePictures.Make(output);
Console.WriteLine(output);
