using System.Text;

namespace Tallyfoss.Engine.Localization;

/// <summary>
/// Prepares right-to-left text for our left-to-right glyph renderer. FontStashSharp draws code
/// points one after another and does no shaping or reordering, so Arabic has to be turned into
/// its contextual presentation forms (Arabic Presentation Forms-B, lam-alef ligatures) and then
/// put into visual order before it is drawn.
/// Written by hand because .NET has no bidi or Arabic shaping API, and HarfBuzz would hand us glyph
/// ids (plus a native library) where FontStashSharp wants characters. The shaping half is table
/// driven; the ordering half is a reduced Unicode bidi algorithm (no explicit embeddings, isolates or
/// bracket pairs) which is all our short interface texts need.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    // Presentation forms per letter U+0621..U+064A: isolated, final, initial, medial (0 = no such form).
    // The isolated column is kept for completeness of the table; shaping leaves isolated letters alone.
    private static readonly ushort[,] Forms = BuildForms();

    private static ushort[,] BuildForms()
    {
        var f = new ushort[0x064A - 0x0621 + 1, 4];
        void Two(int cp, int iso) { f[cp - 0x0621, 0] = (ushort)iso; f[cp - 0x0621, 1] = (ushort)(iso + 1); }
        void Four(int cp, int iso)
        {
            for (int k = 0; k < 4; k++) f[cp - 0x0621, k] = (ushort)(iso + k);
        }

        f[0, 0] = 0xFE80; // hamza: isolated only
        Two(0x0622, 0xFE81); Two(0x0623, 0xFE83); Two(0x0624, 0xFE85); Two(0x0625, 0xFE87);
        Four(0x0626, 0xFE89); Two(0x0627, 0xFE8D); Four(0x0628, 0xFE8F); Two(0x0629, 0xFE93);
        Four(0x062A, 0xFE95); Four(0x062B, 0xFE99); Four(0x062C, 0xFE9D); Four(0x062D, 0xFEA1);
        Four(0x062E, 0xFEA5); Two(0x062F, 0xFEA9); Two(0x0630, 0xFEAB); Two(0x0631, 0xFEAD);
        Two(0x0632, 0xFEAF); Four(0x0633, 0xFEB1); Four(0x0634, 0xFEB5); Four(0x0635, 0xFEB9);
        Four(0x0636, 0xFEBD); Four(0x0637, 0xFEC1); Four(0x0638, 0xFEC5); Four(0x0639, 0xFEC9);
        Four(0x063A, 0xFECD); Four(0x0641, 0xFED1); Four(0x0642, 0xFED5); Four(0x0643, 0xFED9);
        Four(0x0644, 0xFEDD); Four(0x0645, 0xFEE1); Four(0x0646, 0xFEE5); Four(0x0647, 0xFEE9);
        Two(0x0648, 0xFEED); Four(0x064A, 0xFEF1);
        // Alef maksura joins on both sides; its initial and medial forms live in Forms-A.
        f[0x0649 - 0x0621, 0] = 0xFEEF; f[0x0649 - 0x0621, 1] = 0xFEF0;
        f[0x0649 - 0x0621, 2] = 0xFBE8; f[0x0649 - 0x0621, 3] = 0xFBE9;
        return f;
    }

    private static Joining JoiningOf(char c)
    {
        if (c >= 0x0621 && c <= 0x064A)
        {
            if (c == 0x0621) return Joining.None;
            if (c == 0x0640) return Joining.Causing; // tatweel
            if (c is >= (char)0x063B and <= (char)0x063F) return Joining.None;
            var f = Forms[c - 0x0621, 2];
            return f != 0 ? Joining.Dual : Joining.Right;
        }
        if (c == 0x200D) return Joining.Causing; // zero width joiner
        if (IsMark(c)) return Joining.Transparent;
        return Joining.None;
    }

    private static bool IsMark(char c) =>
        c is >= (char)0x064B and <= (char)0x065F
        || c == 0x0670
        || c is >= (char)0x0610 and <= (char)0x061A
        || c is >= (char)0x06D6 and <= (char)0x06DC
        || c is >= (char)0x06DF and <= (char)0x06E4
        || c is (char)0x06E7 or (char)0x06E8
        || c is >= (char)0x06EA and <= (char)0x06ED;

    private static bool JoinsForward(Joining j) => j is Joining.Dual or Joining.Causing;
    private static bool JoinsBackward(Joining j) => j is Joining.Dual or Joining.Right or Joining.Causing;

    private static bool IsRtlChar(char c) =>
        c is >= (char)0x0590 and <= (char)0x08FF
        || c is >= (char)0xFB1D and <= (char)0xFDFF
        || c is >= (char)0xFE70 and <= (char)0xFEFF;

    /// <summary>True when the text holds Hebrew or Arabic letters (base or presentation forms).</summary>
    public static bool ContainsRtl(string text)
    {
        foreach (var c in text)
            if (IsRtlChar(c)) return true;
        return false;
    }

    /// <summary>
    /// Shapes logical-order text and returns it in visual (left-to-right drawing) order.
    /// Lines (split at '\n') are handled one by one and keep their order. Text without
    /// right-to-left letters comes back unchanged.
    /// </summary>
    public static string Shape(string logical)
    {
        if (!ContainsRtl(logical)) return logical;
        var lines = logical.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            lines[i] = Reorder(Join(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>Replaces Arabic letters by their contextual forms; the result stays in logical order.</summary>
    internal static string Join(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var jt = JoiningOf(c);
            if (c < 0x0621 || c > 0x064A || jt == Joining.Causing)
            {
                sb.Append(c);
                continue;
            }

            int prev = Neighbour(s, i, -1);
            bool joinPrev = prev >= 0 && JoinsForward(JoiningOf(s[prev])) && JoinsBackward(jt);

            int next = Neighbour(s, i, +1);
            if (c == 0x0644 && next >= 0 && LamAlef(s[next]) is var lig && lig != 0)
            {
                sb.Append((char)(joinPrev ? lig + 1 : lig));
                // Marks between lam and alef stay, the alef itself is absorbed in the ligature.
                for (int k = i + 1; k < next; k++) sb.Append(s[k]);
                i = next;
                continue;
            }

            bool joinNext = next >= 0 && JoinsForward(jt) && JoinsBackward(JoiningOf(s[next]));
            int form = (joinPrev, joinNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            // The isolated form is the letter's own glyph in every font, so the letter stays as it is.
            ushort shaped = form == 0 ? (ushort)0 : Forms[c - 0x0621, form];
            if (shaped == 0 && form == 3) shaped = Forms[c - 0x0621, 1];
            sb.Append(shaped == 0 ? c : (char)shaped);
        }
        return sb.ToString();
    }

    // Nearest character that takes part in joining, skipping marks; -1 if none.
    private static int Neighbour(string s, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < s.Length; k += step)
            if (JoiningOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }

    // Isolated lam-alef ligature for the alef that follows lam (final form = isolated + 1), or 0.
    private static int LamAlef(char alef) => alef switch
    {
        (char)0x0622 => 0xFEF5,
        (char)0x0623 => 0xFEF7,
        (char)0x0625 => 0xFEF9,
        (char)0x0627 => 0xFEFB,
        _ => 0,
    };

    private enum Bidi : byte { L, R, AN, EN, ES, ET, CS, NSM, WS, ON }

    private static Bidi TypeOf(char c)
    {
        if (c is >= '0' and <= '9' || c is >= (char)0x06F0 and <= (char)0x06F9) return Bidi.EN;
        if (c is >= (char)0x0660 and <= (char)0x0669 || c is (char)0x066B or (char)0x066C) return Bidi.AN;
        if (IsMark(c)) return Bidi.NSM;
        if (c is (char)0x060C) return Bidi.CS;
        if (IsRtlChar(c)) return Bidi.R;
        if (c is '+' or '-') return Bidi.ES;
        if (c is '#' or '$' or '%' or (char)0x00B0 or (char)0x066A || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.CurrencySymbol)
            return Bidi.ET;
        if (c is ',' or '.' or ':' or '/' or (char)0x00A0) return Bidi.CS;
        if (char.IsWhiteSpace(c)) return Bidi.WS;
        if (char.IsLetter(c)) return Bidi.L;
        var cat = char.GetUnicodeCategory(c);
        if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark) return Bidi.NSM;
        if (cat is System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.LetterNumber
            or System.Globalization.UnicodeCategory.OtherNumber) return Bidi.L;
        return Bidi.ON;
    }

    /// <summary>Puts one line of logical-order text into visual order.</summary>
    internal static string Reorder(string s)
    {
        int n = s.Length;
        if (n == 0) return s;
        var t = new Bidi[n];
        for (int i = 0; i < n; i++) t[i] = TypeOf(s[i]);

        // Paragraph level from the first strong letter.
        int para = 0;
        foreach (var x in t)
        {
            if (x == Bidi.L) break;
            if (x == Bidi.R) { para = 1; break; }
        }
        var sos = para == 1 ? Bidi.R : Bidi.L;

        // W1: marks take the type of what they sit on.
        for (int i = 0; i < n; i++)
            if (t[i] == Bidi.NSM) t[i] = i == 0 ? sos : t[i - 1];

        // W2: European digits after Arabic letters are Arabic numbers; W3 is folded into R.
        var strong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.R) t[i] = Bidi.AN;
        }

        // W4: one separator between two numbers of the same kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN) t[i] = t[i - 1];
        }

        // W5: terminators next to European numbers belong to them.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Bidi.ET) continue;
            int j = i;
            while (j < n && t[j] == Bidi.ET) j++;
            bool touches = (i > 0 && t[i - 1] == Bidi.EN) || (j < n && t[j] == Bidi.EN);
            for (int k = i; k < j; k++) t[k] = touches ? Bidi.EN : Bidi.ON;
            i = j - 1;
        }

        // W6: what is left of separators and terminators is neutral.
        for (int i = 0; i < n; i++)
            if (t[i] is Bidi.ES or Bidi.CS or Bidi.ET) t[i] = Bidi.ON;

        // W7: European numbers in a Latin context are Latin.
        strong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.L) t[i] = Bidi.L;
        }

        // N1/N2: neutral runs take the direction around them if both sides agree, else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (t[i] is not (Bidi.WS or Bidi.ON)) continue;
            int j = i;
            while (j < n && t[j] is Bidi.WS or Bidi.ON) j++;
            var before = i == 0 ? sos : Strongish(t[i - 1]);
            var after = j == n ? sos : Strongish(t[j]);
            var dir = before == after ? before : (para == 1 ? Bidi.R : Bidi.L);
            for (int k = i; k < j; k++) t[k] = dir;
            i = j - 1;
        }

        // I1/I2: levels.
        var level = new int[n];
        for (int i = 0; i < n; i++)
        {
            level[i] = para == 0
                ? t[i] switch { Bidi.R => 1, Bidi.AN or Bidi.EN => 2, _ => 0 }
                : t[i] == Bidi.R ? 1 : 2;
        }

        // L1: trailing white space goes back to the paragraph level.
        for (int i = n - 1; i >= 0 && char.IsWhiteSpace(s[i]); i--) level[i] = para;

        // L2: reverse every run at or above each level, from the highest down to the lowest odd one.
        var chars = s.ToCharArray();
        int max = level.Max();
        int minOdd = int.MaxValue;
        foreach (var l in level) if ((l & 1) == 1 && l < minOdd) minOdd = l;
        if (minOdd == int.MaxValue) return s;

        // L4: mirrored characters in right-to-left runs.
        for (int i = 0; i < n; i++)
            if ((level[i] & 1) == 1) chars[i] = Mirror(chars[i]);

        for (int lv = max; lv >= minOdd; lv--)
        {
            for (int i = 0; i < n; i++)
            {
                if (level[i] < lv) continue;
                int j = i;
                while (j < n && level[j] >= lv) j++;
                Array.Reverse(chars, i, j - i);
                Array.Reverse(level, i, j - i);
                i = j - 1;
            }
        }
        return new string(chars);
    }

    // Numbers count as right-to-left when neutrals are resolved.
    private static Bidi Strongish(Bidi b) => b == Bidi.L ? Bidi.L : Bidi.R;

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => c,
    };
}
