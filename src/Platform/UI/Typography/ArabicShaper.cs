namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Contextual shaping of Arabic (and the Persian letters) into presentation forms, so a font's
/// cmap alone draws joined script: each letter takes its isolated, final, initial or medial form
/// from its neighbours, and lam followed by alef becomes one ligature. Works in logical order.
/// </summary>
public static class ArabicShaper
{
    private const int Lam = 0x0644;

    /// <summary>Letter → (isolated, final, initial, medial); 0 where the form does not exist.</summary>
    private static readonly Dictionary<int, (int Isolated, int Final, int Initial, int Medial)> Forms = BuildForms();

    /// <summary>Alef kinds after lam → (isolated, final) ligature.</summary>
    private static readonly Dictionary<int, (int Isolated, int Final)> LamAlef = new()
    {
        [0x0622] = (0xFEF5, 0xFEF6),
        [0x0623] = (0xFEF7, 0xFEF8),
        [0x0625] = (0xFEF9, 0xFEFA),
        [0x0627] = (0xFEFB, 0xFEFC),
    };

    public static bool IsArabic(int cp) => cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>Shapes the codepoints; the result may be shorter (ligatures). Keeps a map to source indices.</summary>
    public static List<int> Shape(IReadOnlyList<int> cps, List<int>? sourceIndex = null)
    {
        var output = new List<int>(cps.Count);
        sourceIndex?.Clear();
        for (var i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            if (!Forms.TryGetValue(cp, out var forms))
            {
                Emit(output, sourceIndex, cp, i);
                continue;
            }
            var prev = Neighbour(cps, i, -1);
            var next = Neighbour(cps, i, +1);
            var joinsPrev = prev >= 0 && JoinsForward(cps[prev]) && forms.Final != 0;
            if (cp == Lam && next >= 0 && LamAlef.TryGetValue(cps[next], out var ligature))
            {
                Emit(output, sourceIndex, joinsPrev ? ligature.Final : ligature.Isolated, i);
                for (var k = i + 1; k < next; k++)
                    Emit(output, sourceIndex, cps[k], k);
                i = next;
                continue;
            }
            var joinsNext = next >= 0 && forms.Initial != 0 && JoinsBackward(cps[next]);
            var shaped = (joinsPrev, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            Emit(output, sourceIndex, shaped != 0 ? shaped : cp, i);
        }
        return output;
    }

    private static void Emit(List<int> output, List<int>? sourceIndex, int cp, int source)
    {
        output.Add(cp);
        sourceIndex?.Add(source);
    }

    /// <summary>The nearest letter in a direction, skipping vowel marks; -1 if none.</summary>
    private static int Neighbour(IReadOnlyList<int> cps, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < cps.Count; k += step)
            if (!IsTransparent(cps[k]))
                return k;
        return -1;
    }

    private static bool IsTransparent(int cp) => cp is >= 0x064B and <= 0x065F or 0x0670;

    /// <summary>Can join the letter after it (dual-joining letters and tatweel).</summary>
    private static bool JoinsForward(int cp) => cp == 0x0640 || (Forms.TryGetValue(cp, out var f) && f.Initial != 0);

    /// <summary>Can join the letter before it.</summary>
    private static bool JoinsBackward(int cp) => cp == 0x0640 || (Forms.TryGetValue(cp, out var f) && f.Final != 0);

    private static Dictionary<int, (int, int, int, int)> BuildForms()
    {
        // Arabic Presentation Forms-B lists the letters 0621..064A in order, each with 1, 2 or 4 forms.
        (int Letter, int Count)[] letters =
        [
            (0x0621, 1), (0x0622, 2), (0x0623, 2), (0x0624, 2), (0x0625, 2), (0x0626, 4), (0x0627, 2), (0x0628, 4),
            (0x0629, 2), (0x062A, 4), (0x062B, 4), (0x062C, 4), (0x062D, 4), (0x062E, 4), (0x062F, 2), (0x0630, 2),
            (0x0631, 2), (0x0632, 2), (0x0633, 4), (0x0634, 4), (0x0635, 4), (0x0636, 4), (0x0637, 4), (0x0638, 4),
            (0x0639, 4), (0x063A, 4), (0x0641, 4), (0x0642, 4), (0x0643, 4), (0x0644, 4), (0x0645, 4), (0x0646, 4),
            (0x0647, 4), (0x0648, 2), (0x0649, 2), (0x064A, 4),
        ];
        var forms = new Dictionary<int, (int, int, int, int)>();
        var at = 0xFE80;
        foreach (var (letter, count) in letters)
        {
            forms[letter] = count switch
            {
                1 => (at, 0, 0, 0),
                2 => (at, at + 1, 0, 0),
                _ => (at, at + 1, at + 2, at + 3),
            };
            at += count;
        }
        // Persian letters, from Presentation Forms-A.
        forms[0x067E] = (0xFB56, 0xFB57, 0xFB58, 0xFB59);
        forms[0x0686] = (0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D);
        forms[0x0698] = (0xFB8A, 0xFB8B, 0, 0);
        forms[0x06A9] = (0xFB8E, 0xFB8F, 0xFB90, 0xFB91);
        forms[0x06AF] = (0xFB92, 0xFB93, 0xFB94, 0xFB95);
        forms[0x06CC] = (0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF);
        return forms;
    }
}
