using System.Runtime.InteropServices;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Typography.Unicode;

/// <summary>
/// The system's ICU library (the one .NET itself uses for globalisation), reached for the two
/// Unicode algorithms .NET keeps to itself: the bidirectional algorithm and line breaking with
/// the dictionaries that find word ends in Thai, Lao, Khmer, Burmese and CJK text. ICU suffixes
/// its exported names with its major version, so the library is probed by version.
/// </summary>
internal static unsafe class Icu
{
    private const int LineBreaks = 2;

    private static readonly Lazy<Api?> Loaded = new(Load);

    public static bool IsAvailable => Loaded.Value != null;

    /// <summary>The embedding level of every UTF-16 unit, and the paragraph's own level; null without ICU.</summary>
    public static (byte[] Levels, byte ParagraphLevel)? BidiLevels(string text, bool? rightToLeft = null)
    {
        if (Loaded.Value is not { } api || text.Length == 0)
            return null;
        var bidi = api.BidiOpen();
        if (bidi == null)
            return null;
        try
        {
            var error = 0;
            fixed (char* chars = text)
            {
                // 0xFE: take the direction from the first strong character, left to right when there is none.
                byte paragraph = rightToLeft switch { true => 1, false => 0, null => 0xFE };
                api.BidiSetPara(bidi, chars, text.Length, paragraph, null, &error);
                if (error > 0)
                    return null;
                var levels = api.BidiGetLevels(bidi, &error);
                if (error > 0 || levels == null)
                    return null;
                return (new ReadOnlySpan<byte>(levels, text.Length).ToArray(), api.BidiGetParaLevel(bidi));
            }
        }
        finally
        {
            api.BidiClose(bidi);
        }
    }

    /// <summary>The UTF-16 offsets where a line may end (the text's end included); null without ICU.</summary>
    public static List<int>? LineBreakOffsets(string text)
    {
        if (Loaded.Value is not { } api || text.Length == 0)
            return null;
        var error = 0;
        fixed (char* chars = text)
        fixed (byte* locale = "\0"u8)
        {
            var it = api.BreakOpen(LineBreaks, locale, chars, text.Length, &error);
            if (it == null || error > 0)
                return null;
            try
            {
                var offsets = new List<int>();
                api.BreakFirst(it);
                for (var at = api.BreakNext(it); at >= 0; at = api.BreakNext(it))
                    offsets.Add(at);
                return offsets;
            }
            finally
            {
                api.BreakClose(it);
            }
        }
    }

    private sealed class Api
    {
        public delegate* unmanaged<void*> BidiOpen;
        public delegate* unmanaged<void*, char*, int, byte, byte*, int*, void> BidiSetPara;
        public delegate* unmanaged<void*, int*, byte*> BidiGetLevels;
        public delegate* unmanaged<void*, byte> BidiGetParaLevel;
        public delegate* unmanaged<void*, void> BidiClose;
        public delegate* unmanaged<int, byte*, char*, int, int*, void*> BreakOpen;
        public delegate* unmanaged<void*, int> BreakFirst;
        public delegate* unmanaged<void*, int> BreakNext;
        public delegate* unmanaged<void*, void> BreakClose;
    }

    private static Api? Load()
    {
        for (var version = 90; version >= 50; version--)
        {
            if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var lib))
                continue;
            foreach (var suffix in new[] { $"_{version}", "" })
                if (Bind(lib, suffix) is { } api)
                    return api;
        }
        Log.Info("ICU was not found: right-to-left text and line breaks fall back to simple rules");
        return null;
    }

    private static Api? Bind(IntPtr lib, string suffix)
    {
        IntPtr F(string name) => NativeLibrary.TryGetExport(lib, name + suffix, out var f) ? f : IntPtr.Zero;
        var names = new[] { "ubidi_open", "ubidi_setPara", "ubidi_getLevels", "ubidi_getParaLevel", "ubidi_close", "ubrk_open", "ubrk_first", "ubrk_next", "ubrk_close" };
        var f = names.Select(F).ToArray();
        if (f.Any(p => p == IntPtr.Zero))
            return null;
        return new Api
        {
            BidiOpen = (delegate* unmanaged<void*>)f[0],
            BidiSetPara = (delegate* unmanaged<void*, char*, int, byte, byte*, int*, void>)f[1],
            BidiGetLevels = (delegate* unmanaged<void*, int*, byte*>)f[2],
            BidiGetParaLevel = (delegate* unmanaged<void*, byte>)f[3],
            BidiClose = (delegate* unmanaged<void*, void>)f[4],
            BreakOpen = (delegate* unmanaged<int, byte*, char*, int, int*, void*>)f[5],
            BreakFirst = (delegate* unmanaged<void*, int>)f[6],
            BreakNext = (delegate* unmanaged<void*, int>)f[7],
            BreakClose = (delegate* unmanaged<void*, void>)f[8],
        };
    }
}
